/*
 * Builds the hopping tween that KAnimation delays, eases, loops and chains; hop height and count
 * come from Power and Steps here, not from the base's To range.
 */
using System.Numerics;
using Kestrow.Animations;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Jumps its target (world or local position) to a point in one or more hops.</summary>
public class JumpAnimation : KAnimation
{
    public float power = 1f;
    public Vector2 _power = new(1f, 1f);
    public int steps = 1;
    public Vector2 _steps = new(1f, 1f);
    public Vector3 _endPoint;
    public Vector3 _endPoint2;
    private bool _isCustomEndPoint;

    /// <summary>Hop height range in use.</summary>
    public Vector2 Power => isRandomnessSupported ? _power : new Vector2(power, power);
    /// <summary>Hop count range in use.</summary>
    public Vector2 Steps => isRandomnessSupported ? _steps : new Vector2(steps, steps);

    public override KAnimation SetEndPoint(Vector3 point)
    {
        _endPoint = point;
        _isCustomEndPoint = true;
        // Rebuilds the tween at once through CreateTween, which reads both fields, so they must be
        // set first; false lets a jump still playing run on.
        ReInit(false);
        return this;
    }

    protected override Tween CreateTween()
    {
        // Once SetEndPoint has been called, its point replaces the random box in later builds too,
        // while height and hop count are still drawn per build.
        var point = !_isCustomEndPoint && isRandomnessSupported ? KMath.RandomPointInsideBox(_endPoint, _endPoint2) : _endPoint;
        float jumpPower = KMath.RandomFloat(Power);
        int jumps = KMath.RandomInt(Steps);
        var t = Target;
        var tweens = t.Entity.World.Tweens;
        return _isLocal
            ? tweens.LocalJump(t, point, jumpPower, jumps, CalculatedDuration)
            : tweens.Jump(t, point, jumpPower, jumps, CalculatedDuration);
    }
}
