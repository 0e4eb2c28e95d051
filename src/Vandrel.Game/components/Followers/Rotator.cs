/*
 * Turns an entity a little on each tick. OnCreate caches the speed and a unit vector for the axis,
 * then the update callback that matches _updateType calls Turn. Later changes to _speed, speed,
 * isRandom or _axis do nothing until RecalculateSpeed or InitTorqueVector runs again, while
 * speedFactor is read at every step.
 */
using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Common;

/// <summary>
/// Spins its entity about one axis at a speed in degrees a second, fixed or drawn from a range (optionally
/// with a random sign), through its physics body or its transform.
/// </summary>
public class Rotator : SmartScript
{
    public float _speed;
    public Vector2 speed;
    public bool _randomizeSign;
    public bool _isLocal;
    public Axis _axis = Axis.Z;
    public UpdateType _updateType = UpdateType.EveryFrame;
    public bool _useRigidbody;
    public float speedFactor = 1f;
    public bool isRandom;
    public Vector3 _torqueVector;
    public Rigidbody? _physicsBody;

    public float CalculatedSpeed { get; private set; }

    /// <summary>
    /// A fixed speed becomes a range with equal ends, so RecalculateSpeed can draw from either
    /// kind.
    /// </summary>
    public Vector2 Speed => isRandom ? speed : new Vector2(_speed, _speed);

    public void RecalculateSpeed()
    {
        CalculatedSpeed = KMath.RandomFloat(Speed);
        if (_randomizeSign) CalculatedSpeed *= KMath.RandomSign();
    }

    public void SwitchRandomness() => isRandom = !isRandom;

    public void InitTorqueVector() => _torqueVector = _axis switch
    {
        Axis.X => Vector3.UnitX,
        Axis.Y => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    protected override void OnCreate()
    {
        _physicsBody = GetComponent<Rigidbody>();
        RecalculateSpeed();
        InitTorqueVector();
    }

    protected override void OnUpdate()
    {
        if (_updateType == UpdateType.EveryFrame) Turn();
    }

    protected override void OnPhysicsStep()
    {
        if (_updateType == UpdateType.EveryPhysicsStep) Turn();
    }

    protected override void OnLateUpdate()
    {
        if (_updateType == UpdateType.AfterEveryFrame) Turn();
    }

    private void Turn()
    {
        // With Axis.Z, 90 degrees a second, factor 1 and a 0.02 second tick, the step is (0, 0,
        // 1.8).
        var step = _torqueVector * CalculatedSpeed * speedFactor * World.Time.DeltaTime;
        // On this path _isLocal is ignored, and without a live body nothing turns.
        if (_useRigidbody)
        {
            if (_physicsBody.IsAlive()) _physicsBody!.MoveRotation(_physicsBody.Rotation * MathUtil.FromEuler(step));
            return;
        }
        if (_isLocal) Transform.EulerAngles += step;
        else Transform.Rotate(step);
    }
}
