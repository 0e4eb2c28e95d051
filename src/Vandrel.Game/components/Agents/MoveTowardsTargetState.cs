using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.AI.Hunter;

/// <summary>
/// Turns the agent level towards its target (or away from it, with direction −1) and walks it
/// forward at a speed drawn from a range on each entry. The target is asked for on entry and again
/// while there is none.
/// </summary>
public class MoveTowardsTargetState : AIState
{
    public const string FaceToYourselfMessage = "Face to yourself!";

    private readonly Transform _transform;
    private readonly CharacterController? _cc;
    private readonly Rigidbody? _rb;
    private readonly Func<Transform?> _getNearestTarget;
    private readonly Vector2 _runSpeedRange;
    private readonly int _direction;
    private Transform? _target;
    private float _runSpeed;

    public MoveTowardsTargetState(Transform transform, CharacterController? cc, Func<Transform?> getNearestTarget,
        Vector2 runSpeedRange, int direction = 1, string commentary = "")
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(getNearestTarget);
        _transform = transform;
        _cc = cc;
        _getNearestTarget = getNearestTarget;
        _runSpeedRange = runSpeedRange;
        _direction = direction;
        Commentary = commentary;
    }

    public MoveTowardsTargetState(Transform transform, Rigidbody? rb, Func<Transform?> getNearestTarget,
        Vector2 runSpeedRange, int direction = 1)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(getNearestTarget);
        _transform = transform;
        _rb = rb;
        _getNearestTarget = getNearestTarget;
        _runSpeedRange = runSpeedRange;
        _direction = direction;
    }

    /// <summary>The target of the current visit, if any.</summary>
    public Transform? Target => _target;

    /// <summary>The speed drawn on the last entry.</summary>
    public float RunSpeed => _runSpeed;

    /// <summary>The controller's velocity when there is one, else the body's; writing moves the controller, else sets the body's velocity.</summary>
    public Vector3 Velocity
    {
        get => _cc != null ? _cc.Velocity : _rb?.Velocity ?? Vector3.Zero;
        set
        {
            if (_cc != null) _cc.SimpleMove(value);
            else if (_rb != null) _rb.Velocity = value;
        }
    }

    public override void OnEnter()
    {
        _target = _getNearestTarget();
        _runSpeed = KMath.RandomFloat(_runSpeedRange);
    }

    public override void Tick()
    {
        if (!HasTarget) OnEnter();
        if (!HasTarget) return;
        FaceTarget();
        Walk(_transform.Forward * _runSpeed);
    }

    public override void OnExit() => Walk(Vector3.Zero);

    private bool HasTarget => _target != null && !_target.Entity.IsDestroyed;

    // A body-driven agent has no controller to walk with; it walks by its body's velocity instead,
    // keeping the vertical part so that it still falls.
    private void Walk(Vector3 velocity)
    {
        if (_cc != null) _cc.SimpleMove(velocity);
        else if (_rb != null) _rb.Velocity = new Vector3(velocity.X, _rb.Velocity.Y, velocity.Z);
    }

    private void FaceTarget()
    {
        var target = _target!;
        if (ReferenceEquals(target, _transform) || Vector3.Distance(_transform.Position, target.Position) < 0.01f)
            throw new InvalidOperationException(FaceToYourselfMessage);
        var flat = new Vector3(target.Position.X - _transform.Position.X, 0f, target.Position.Z - _transform.Position.Z) * _direction;
        // A target straight above or below gives no level direction: keep the current facing.
        if (flat.LengthSquared() > 1e-10f) _transform.Forward = flat;
    }
}
