using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// A camera placement that a <see cref="CameraBrain"/> may put the real camera in: the enabled virtual
/// camera with the highest <see cref="Priority"/> drives it.
/// </summary>
/// <remarks>
/// Each update produces a <see cref="State"/>:
/// <list type="number">
/// <item>Position. Without a <see cref="Follow"/> target it is the entity's own position. With one, it
/// is the followed point plus <see cref="FollowOffset"/> (world axes), moved back by
/// <see cref="CameraDistance"/> along the entity's own forward: the entity's rotation sets the viewing
/// angle, so turning the entity orbits the camera round the target. When the followed entity carries
/// a <see cref="CameraTargetGroup"/>, the followed point is the group's centre and the distance grows
/// when needed so that the group's bounding sphere fills at most <see cref="GroupFramingSize"/> of
/// the narrower side of the view.</item>
/// <item>Rotation. The entity's own rotation, or aimed at <see cref="LookAt"/> (a group's centre when
/// it carries one), keeping the entity's up as near up as possible.</item>
/// <item>Damping: position and aim close the gap to their goals so that 1 % of it is left after
/// <see cref="PositionDamping"/> and <see cref="AimDamping"/> seconds (0 follows at once). A camera
/// that was not updated in the previous frame (not live, or just enabled) starts at its goal.</item>
/// <item><see cref="Noise"/> is added on top, in camera space, and is not damped.</item>
/// </list>
/// The entity's transform is read, never written: the brain moves the real camera.
/// </remarks>
public sealed class VirtualCamera : Component
{
    private const float NegligibleResidualLog = -4.6051702f; // ln(0.01)

    private int _priority = 10;
    private bool _hasState;
    private int _lastFrame;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;

    /// <summary>Whom the camera follows; null keeps it at its entity's position.</summary>
    public Transform? Follow;
    /// <summary>What the camera aims at; null keeps its entity's rotation.</summary>
    public Transform? LookAt;
    /// <summary>Added to the followed point, in world axes.</summary>
    public Vector3 FollowOffset;
    /// <summary>How far the camera stays behind the followed point, along its entity's forward.</summary>
    public float CameraDistance = 10f;
    /// <summary>Largest part (0..1) of the narrower side of the view a followed group's bounding sphere may fill.</summary>
    public float GroupFramingSize = 0.8f;
    /// <summary>Seconds until 1 % of a position change is left to cover; 0 for none.</summary>
    public float PositionDamping;
    /// <summary>Seconds until 1 % of an aim change is left to cover; 0 for none.</summary>
    public float AimDamping;
    /// <summary>Vertical field of view in degrees that the real camera takes from this one.</summary>
    public float FieldOfView = 60f;
    /// <summary>The shake stage. Its gains are 0 (still) until set.</summary>
    public readonly CameraNoise Noise = new();

    internal long Activation;

    /// <summary>
    /// Higher wins. Setting a different value counts as an activation: of equal priorities, the camera
    /// enabled or re-prioritised most recently wins.
    /// </summary>
    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority == value) return;
            _priority = value;
            if (Entity != null) Activation = CameraRegistry.Of(World).NextActivation();
        }
    }

    /// <summary>The placement of the last update (position and rotation with noise, field of view).</summary>
    public CameraState State { get; private set; }

    /// <summary>Whether some brain has this camera as its live one.</summary>
    public bool IsLive => Entity != null && CameraRegistry.Of(World).IsLive(this);

    protected internal override void OnCreate()
    {
        if (Noise.Seed == 0) Noise.Seed = (int)Sequence;
    }

    protected internal override void OnEnabled()
    {
        var registry = CameraRegistry.Of(World);
        Activation = registry.NextActivation();
        registry.Add(this);
    }

    protected internal override void OnDisabled() => CameraRegistry.Of(World).Remove(this);

    /// <summary>
    /// Distance at which a sphere of <paramref name="radius"/> on the view axis fills
    /// <see cref="GroupFramingSize"/> of the narrower side of a view of this field of view and
    /// <paramref name="aspect"/>.
    /// </summary>
    public float FramingDistance(float radius, float aspect)
    {
        if (radius <= 0f) return 0f;
        float fov = Math.Clamp(FieldOfView, 1f, 179f);
        float size = Math.Clamp(GroupFramingSize, 0.01f, 1f);
        float tanFit = MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad) * MathF.Min(1f, aspect > 0f ? aspect : 1f) * size;
        // The sphere's tangent cone has half-angle asin(r / d); it must equal atan(tanFit).
        return radius * MathF.Sqrt(1f + tanFit * tanFit) / tanFit;
    }

    /// <summary>Brings <see cref="State"/> up to date for frame <paramref name="frame"/>; a second call in the same frame does nothing.</summary>
    internal void Tick(int frame, float deltaTime, float aspect)
    {
        if (_hasState && _lastFrame == frame) return;
        bool continuous = _hasState && _lastFrame == frame - 1;
        _lastFrame = frame;
        _hasState = true;

        var own = Transform.Rotation;
        Vector3 goal;
        if (TryGetTargetPoint(Follow, out var followPoint, out float groupRadius))
        {
            float distance = CameraDistance;
            if (groupRadius > 0f) distance = MathF.Max(distance, FramingDistance(groupRadius, aspect));
            goal = followPoint + FollowOffset - Vector3.Transform(Vector3.UnitZ, own) * distance;
        }
        else goal = Transform.Position;

        _position = continuous ? Vector3.Lerp(_position, goal, DampFactor(PositionDamping, deltaTime)) : goal;

        var aim = own;
        if (TryGetTargetPoint(LookAt, out var lookPoint, out _))
        {
            var dir = lookPoint - _position;
            if (dir.LengthSquared() > 1e-10f) aim = MathUtil.LookRotation(dir, Vector3.Transform(Vector3.UnitY, own));
        }
        _rotation = continuous ? Quaternion.Normalize(Quaternion.Slerp(_rotation, aim, DampFactor(AimDamping, deltaTime))) : aim;

        Noise.Advance(deltaTime);
        Noise.Sample(out var shakePosition, out var shakeRotation);
        var position = _position + Vector3.Transform(shakePosition, _rotation);
        var rotation = shakeRotation == Vector3.Zero ? _rotation : Quaternion.Normalize(_rotation * MathUtil.FromEuler(shakeRotation));
        State = new CameraState(position, rotation, FieldOfView);
    }

    /// <summary>Part of the remaining gap covered in one frame of <paramref name="deltaTime"/>.</summary>
    internal static float DampFactor(float damping, float deltaTime)
    {
        if (damping <= 0f) return 1f;
        if (deltaTime <= 0f) return 0f;
        return 1f - MathF.Exp(NegligibleResidualLog * deltaTime / damping);
    }

    private static bool TryGetTargetPoint(Transform? target, out Vector3 point, out float groupRadius)
    {
        groupRadius = 0f;
        if (target == null || target.Entity.IsDestroyed)
        {
            point = default;
            return false;
        }
        var group = target.Entity.GetComponent<CameraTargetGroup>();
        if (group != null) group.GetBounds(out point, out groupRadius);
        else point = target.Position;
        return true;
    }
}
