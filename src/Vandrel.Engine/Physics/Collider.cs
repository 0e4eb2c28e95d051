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

    /// <summary>Placement of the entity as the shapes read it: the matrix, the world scale along each local axis, and the unit local axes in world space.</summary>
    internal struct Frame
    {
        public Matrix4x4 Matrix;
        public Vector3 Scale;
        public Vector3 AxisX, AxisY, AxisZ;
    }

    /// <summary>Writes the local values the world shape is made from.</summary>
    internal abstract void Describe(ref LocalShape shape);

    internal void BuildWorldShape(ref Shape shape)
    {
        LocalShape local = default;
        Describe(ref local);
        BuildWorldShape(Transform, local, ref shape);
    }

    /// <summary>The world shape of <paramref name="local"/> for an entity placed by <paramref name="t"/>.</summary>
    internal static void BuildWorldShape(Transform t, in LocalShape local, ref Shape shape)
    {
        var f = FrameOf(t);
        local.Build(f, ref shape);
    }

    private static Frame FrameOf(Transform t)
    {
        var f = new Frame { Matrix = t.LocalToWorldMatrix };
        ref var m = ref f.Matrix;
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float sx = rx.Length(), sy = ry.Length(), sz = rz.Length();
        f.Scale = new Vector3(sx, sy, sz);
        bool fromRows = sx > 1e-9f && sy > 1e-9f && sz > 1e-9f;
        if (fromRows)
        {
            f.AxisX = rx / sx;
            f.AxisY = ry / sy;
            f.AxisZ = rz / sz;
            // A non-uniform parent scale under a turn shears the rows; then the rotation gives true axes.
            fromRows = MathF.Abs(Vector3.Dot(f.AxisX, f.AxisY)) + MathF.Abs(Vector3.Dot(f.AxisY, f.AxisZ)) + MathF.Abs(Vector3.Dot(f.AxisZ, f.AxisX)) < 1e-4f;
        }
        if (!fromRows)
        {
            var q = t.Rotation;
            f.AxisX = Vector3.Transform(Vector3.UnitX, q);
            f.AxisY = Vector3.Transform(Vector3.UnitY, q);
            f.AxisZ = Vector3.Transform(Vector3.UnitZ, q);
        }
        return f;
    }

    internal Shape BuildWorldShape()
    {
        Shape s = default;
        BuildWorldShape(ref s);
        return s;
    }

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
