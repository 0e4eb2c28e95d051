using System.Numerics;
using Kestrow.Common;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Animations;

/// <summary>Turns its target (world or local rotation) to Euler angles by the full angle: 720 on an axis turns twice.</summary>
public class RotateAnimation : KAnimation
{
    public Axis _axis = Axis.Z;
    public Vector3 _endPoint;
    public Vector3 _endPoint2;
    /// <summary>End-point mode (on) or axis mode (off: <see cref="KAnimation.CalculatedTo"/> degrees about <see cref="_axis"/>).</summary>
    public bool isEndPointMode = true;
    private Vector3? _calculatedDestination;
    private bool _isCustomDestination;

    /// <summary>The Euler angles turned to, drawn once and kept until the next tween is built.</summary>
    public Vector3 CalculatedDestination
    {
        get
        {
            if (_calculatedDestination is { } stored) return stored;
            var d = MovementAnimation.AxisVector(_axis, CalculatedTo);
            if (isEndPointMode) d = _endPoint;
            if (isRandomnessSupported) d = KMath.RandomPointInsideBox(_endPoint, _endPoint2);
            _calculatedDestination = d;
            return d;
        }
    }

    public override KAnimation SetEndPoint(Vector3 point)
    {
        _calculatedDestination = point;
        isEndPointMode = true;
        _isCustomDestination = true;
        return this;
    }

    protected override Tween CreateTween()
    {
        if (!_isCustomDestination) _calculatedDestination = null;
        var t = Target;
        var tweens = t.Entity.World.Tweens;
        return _isLocal
            ? tweens.LocalRotate(t, CalculatedDestination, CalculatedDuration, RotateMode.Full)
            : tweens.Rotate(t, CalculatedDestination, CalculatedDuration, RotateMode.Full);
    }
}
