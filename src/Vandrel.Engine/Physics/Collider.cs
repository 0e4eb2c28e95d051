using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// Base of the collider shapes. A collider takes part in physics while it is enabled and its entity is
/// active: it is found by queries, blocks bodies (unless it is a trigger) and reports trigger contacts.
/// Its shape follows the entity's transform, world scale included.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    internal int ProxyId = -1;

    /// <summary>A trigger reports contacts but blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (ProxyId >= 0) World.Physics.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Centre of the shape in the entity's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            CheckFinite(value, nameof(Center));
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Whether the collider is in the physics world now (enabled, active, not destroyed).</summary>
    public bool IsRegistered => ProxyId >= 0;

    /// <summary>The nearest enabled body on this entity or an ancestor, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => IsDestroyed ? null : World.Physics.AttachedBodyOf(this);

    /// <summary>World-space bounds of the shape.</summary>
    public Bounds Bounds => World.Physics.BoundsOf(this);

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => Narrowphase.ClosestPoint(World.Physics.ShapeOf(this), point);

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f)) return false;
        var shape = World.Physics.ShapeOf(this);
        if (!Narrowphase.Raycast(shape, ray.Origin, ray.Direction, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { Collider = this, Distance = t, Normal = n, Point = ray.GetPoint(t) };
        return true;
    }

    internal abstract Shape BuildShape(in Matrix4x4 localToWorld, Quaternion rotation);

    internal Shape BuildWorldShape()
    {
        var t = Transform;
        return BuildShape(t.LocalToWorldMatrix, t.Rotation);
    }

    /// <summary>World scale along each local axis, read from the matrix rows.</summary>
    internal static Vector3 ScaleOf(in Matrix4x4 m) => new(
        MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13),
        MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
        MathF.Sqrt(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));

    /// <summary>Tells the physics world that a shape value changed.</summary>
    protected void ShapeChanged()
    {
        if (ProxyId >= 0) World.Physics.OnShapeChanged(this);
    }

    protected void CheckFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(what, v, $"{GetType().Name} on '{Entity?.Name}': {what} must be finite.");
    }

    protected void CheckSize(float v, string what)
    {
        if (!float.IsFinite(v) || v < 0f)
            throw new ArgumentOutOfRangeException(what, v, $"{GetType().Name} on '{Entity?.Name}': {what} must be zero or positive and finite.");
    }

    protected internal override void OnEnabled() => World.Physics.Register(this);
    protected internal override void OnDisabled() => World.Physics.Unregister(this);
}
