using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Common;

/// <summary>
/// Keeps its entity on a target: on each followed axis (a <see cref="_followAxes"/> component of 1) the
/// target's coordinate plus the offset it had when hooked, jumping there or smoothing with
/// <see cref="followSmoothness"/> seconds; optionally copies the target's rotation. It removes itself when
/// the target it followed is gone (while <see cref="destroyOnParentNull"/>).
/// </summary>
public class TransformHook : SmartScript
{
    public Transform? target;
    protected float followSmoothness = -1f;
    public bool hookRotation;
    public bool deattachParentOnStart = true;
    public bool useInitialSwift = true;
    public bool destroyOnParentNull = true;
    public bool _isEditor;
    public Vector3 _followAxes = Vector3.One;
    public UpdateType _updateType = UpdateType.EveryFrame;
    public Vector3 _initialSwift;
    public Vector3 _followVelocity;
    private bool _hadTarget;

    /// <summary>Smoothing time in seconds; negative jumps straight to the target.</summary>
    public float FollowSmoothness
    {
        get => followSmoothness;
        set => followSmoothness = value;
    }

    public bool HasTarget => target != null && !target.Entity.IsDestroyed;

    /// <summary>Hooks onto <paramref name="value"/>; none is ignored.</summary>
    public Transform? Target
    {
        get => target;
        set
        {
            if (value == null) return;
            target = value;
            _hadTarget = true;
            if (deattachParentOnStart) Transform.SetParent(null, true);
            if (useInitialSwift) _initialSwift = Transform.Position - value.Position;
        }
    }

    protected override void OnStart() => Target = target;

    protected override void OnUpdate()
    {
        if (_updateType == UpdateType.EveryFrame) Follow();
    }

    protected override void OnPhysicsStep()
    {
        if (_updateType == UpdateType.EveryPhysicsStep) Follow();
    }

    protected override void OnLateUpdate()
    {
        if (_updateType == UpdateType.AfterEveryFrame) Follow();
    }

    private void Follow()
    {
        if (!HasTarget)
        {
            if (_hadTarget && destroyOnParentNull) World.Destroy(Entity);
            return;
        }
        var current = Transform.Position;
        var goal = target!.Position + _initialSwift;
        var wanted = new Vector3(
            Followed(_followAxes.X) ? goal.X : current.X,
            Followed(_followAxes.Y) ? goal.Y : current.Y,
            Followed(_followAxes.Z) ? goal.Z : current.Z);
        Transform.Position = followSmoothness >= 0f
            ? SmoothDamp(current, wanted, ref _followVelocity, followSmoothness, World.Time.DeltaTime)
            : wanted;
        if (hookRotation) Transform.Rotation = target.Rotation;
    }

    private static bool Followed(float axis) => MathF.Abs(axis - 1f) <= 0.01f;

    /// <summary>A critically damped spring towards <paramref name="goal"/> that settles in about <paramref name="smoothTime"/> seconds.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        if (deltaTime <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - goal;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var result = goal + (change + temp) * exp;
        // Never overshoot the goal.
        if (Vector3.Dot(goal - current, result - goal) > 0f)
        {
            result = goal;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
