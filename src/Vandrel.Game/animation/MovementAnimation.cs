using System.Numerics;
using Kestrow.Common;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Animations;

/// <summary>Moves its target (world or local position) to an end point, or by a distance along one axis.</summary>
public class MovementAnimation : KAnimation
{
    public Axis _axis = Axis.X;
    public Vector3 _endPoint;
    /// <summary>The other corner of the box the end point is drawn from, with randomness.</summary>
    public Vector3 _endPoint2;
    /// <summary>Starts half-way back: the first play moves the target back by the destination first.</summary>
    public bool _isHalf;
    /// <summary>End-point mode (on) or axis mode (off: <see cref="KAnimation.CalculatedTo"/> along <see cref="_axis"/>).</summary>
    public bool isEndPointModee = true;
    private Vector3? _calculatedDestination;
    private bool _isCustomDestination;

    /// <summary>Where the move goes, drawn once and kept until the next tween is built.</summary>
    public Vector3 CalculatedDestination
    {
        get
        {
            if (_calculatedDestination is { } stored) return stored;
            Vector3 d;
            if (isEndPointModee) d = isRandomnessSupported ? KMath.RandomPointInsideBox(_endPoint, _endPoint2) : _endPoint;
            else d = AxisVector(_axis, CalculatedTo);
            _calculatedDestination = d;
            return d;
        }
    }

    internal static Vector3 AxisVector(Axis axis, float value) => axis switch
    {
        Axis.Y => new Vector3(0f, value, 0f),
        Axis.Z => new Vector3(0f, 0f, value),
        _ => new Vector3(value, 0f, 0f),
    };

    public override KAnimation SetEndPoint(Vector3 point)
    {
        _calculatedDestination = point;
        isEndPointModee = true;
        _isCustomDestination = true;
        return this;
    }

    protected override void OnBeforeFirstPlayAndInit()
    {
        if (!_isHalf) return;
        var d = CalculatedDestination;
        var t = Target;
        if (_isLocal) t.LocalPosition -= d;
        else t.Position -= d;
        _calculatedDestination = d * 2f;
        CalculatedDuration = CalculatedDuration * 2f;
    }

    protected override Tween CreateTween()
    {
        if (!_isCustomDestination) _calculatedDestination = null;
        var t = Target;
        var tweens = t.Entity.World.Tweens;
        return _isLocal
            ? tweens.LocalMove(t, CalculatedDestination, CalculatedDuration)
            : tweens.Move(t, CalculatedDestination, CalculatedDuration);
    }
}
