using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// A physics body: moves its entity by velocity, gravity and forces every physics step and is pushed
/// out of the colliders it runs into. The colliders on its entity and on descendants (up to the next
/// body) belong to it. A kinematic body is moved only by its transform or <see cref="MovePosition"/>,
/// pushes dynamic bodies without being pushed, and lets its colliders report trigger contacts.
/// Forces and impulses are gathered and applied at the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;

    internal int BodyIndex = -1;
    internal int[] Proxies = new int[2];
    internal int ProxyCount;

    internal Vector3 PendingForce, PendingAcceleration, PendingImpulse, PendingVelocityChange;
    internal Vector3 PendingTorque, PendingAngularAcceleration, PendingAngularImpulse, PendingAngularVelocityChange;
    internal bool HasMoveTarget, HasRotationTarget;
    internal Vector3 MoveTarget;
    internal Quaternion RotationTarget;
    internal int LowSpeedSteps;
    internal int SupportId = -1;
    internal int SupportStamp;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            CheckFinite(value, nameof(Velocity));
            _velocity = ApplyPositionConstraints(value);
            WakeUp();
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            CheckFinite(value, nameof(AngularVelocity));
            _angularVelocity = ApplyRotationConstraints(value);
            WakeUp();
        }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(Mass), value, $"Rigidbody on '{Entity?.Name}': mass must be positive and finite.");
            _mass = value;
        }
    }

    /// <summary>Linear damping per second: each step keeps 1 − drag × dt of the velocity.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = CheckDamping(value, nameof(Drag));
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = CheckDamping(value, nameof(AngularDrag));
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            WakeUp();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            IsSleeping = false;
            LowSpeedSteps = 0;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            _velocity = ApplyPositionConstraints(_velocity);
            _angularVelocity = ApplyRotationConstraints(_angularVelocity);
        }
    }

    /// <summary>A sleeping body is skipped by the simulation until a force, a velocity, a move or a change under it wakes it.</summary>
    public bool IsSleeping { get; private set; }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>Adds a force (or acceleration, impulse, velocity change) applied at the next physics step. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
        WakeUp();
    }

    /// <summary>Adds a torque about the world axes, read like <see cref="AddForce"/>.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(torque, nameof(torque));
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: PendingAngularVelocityChange += torque; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
        WakeUp();
    }

    /// <summary>A force at a world point: the force itself plus the torque it makes about the body's position.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Transform.Position, force), mode);
    }

    /// <summary>
    /// A push away from an explosion at <paramref name="position"/>: full <paramref name="force"/> at the centre,
    /// falling linearly to nothing at <paramref name="radius"/> (no falloff when the radius is 0). The direction
    /// is taken from a point <paramref name="upwardsModifier"/> below the centre, which lifts bodies.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force)) throw new ArgumentOutOfRangeException(nameof(force), force, "Explosion force must be finite.");
        if (!float.IsFinite(radius) || radius < 0f) throw new ArgumentOutOfRangeException(nameof(radius), radius, "Explosion radius must be zero or positive.");
        if (!float.IsFinite(upwardsModifier)) throw new ArgumentOutOfRangeException(nameof(upwardsModifier), upwardsModifier, "Upwards modifier must be finite.");
        CheckFinite(position, nameof(position));
        var body = Transform.Position;
        float distance = Vector3.Distance(body, position);
        if (radius > 0f && distance > radius) return;
        float falloff = radius > 0f ? 1f - distance / radius : 1f;
        var from = position - new Vector3(0f, upwardsModifier, 0f);
        var dir = MathUtil.SafeNormalize(body - from);
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        AddForce(dir * (force * falloff), mode);
    }

    /// <summary>Moves the body to <paramref name="position"/> at the next physics step (the way to drive a kinematic body).</summary>
    public void MovePosition(Vector3 position)
    {
        CheckFinite(position, nameof(position));
        MoveTarget = position;
        HasMoveTarget = true;
        WakeUp();
    }

    public void MoveRotation(Quaternion rotation)
    {
        RotationTarget = Quaternion.Normalize(rotation);
        HasRotationTarget = true;
        WakeUp();
    }

    public void Sleep()
    {
        if (_isKinematic) return;
        IsSleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        SupportId = -1;
    }

    public void WakeUp()
    {
        IsSleeping = false;
        LowSpeedSteps = 0;
    }

    internal void SetVelocities(Vector3 v, Vector3 w)
    {
        _velocity = v;
        _angularVelocity = w;
    }

    internal void ClearPending()
    {
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularAcceleration = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
    }

    internal void FallAsleep(int supportId, int supportStamp)
    {
        Sleep();
        SupportId = supportId;
        SupportStamp = supportStamp;
    }

    internal Vector3 ApplyPositionConstraints(Vector3 v)
    {
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    internal Vector3 ApplyRotationConstraints(Vector3 w)
    {
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        return w;
    }

    internal void AddProxy(int id)
    {
        if (ProxyCount == Proxies.Length) Array.Resize(ref Proxies, ProxyCount * 2);
        Proxies[ProxyCount++] = id;
    }

    internal void RemoveProxy(int id)
    {
        for (int i = 0; i < ProxyCount; i++)
        {
            if (Proxies[i] != id) continue;
            Proxies[i] = Proxies[--ProxyCount];
            return;
        }
    }

    private float CheckDamping(float v, string what)
    {
        if (!float.IsFinite(v) || v < 0f)
            throw new ArgumentOutOfRangeException(what, v, $"Rigidbody on '{Entity?.Name}': {what} must be zero or positive.");
        return v;
    }

    private void CheckFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(what, v, $"Rigidbody on '{Entity?.Name}': {what} must be finite.");
    }

    protected internal override void OnEnabled() => World.Physics.RegisterBody(this);
    protected internal override void OnDisabled() => World.Physics.UnregisterBody(this);
}
