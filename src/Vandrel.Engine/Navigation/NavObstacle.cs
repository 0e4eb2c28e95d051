using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// A box that navigation agents keep out of. Its footprint on the ground is the box at the entity's
/// position, turned by the entity's yaw and sized by <see cref="Size"/> times the entity's scale;
/// its height is ignored (it blocks like a column). A carving obstacle is also cut out of the
/// walkable surface, so queries and paths go around it; a non-carving one (something that moves
/// often) only pushes agents out of itself.
/// </summary>
public sealed class NavObstacle : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _carve = true;
    private NavWorld? _nav;

    internal int Slot = -1;
    internal int SeenVersion = int.MinValue;
    internal ObstacleBox Box;

    /// <summary>Centre of the box in the entity's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"NavObstacle on '{Name}' needs a finite centre.");
            _center = value;
            Changed();
        }
    }

    /// <summary>Size of the box in the entity's local space (before scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0) || !(value.Z >= 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"NavObstacle on '{Name}' needs a finite size of zero or more.");
            _size = value;
            Changed();
        }
    }

    /// <summary>Whether the box is cut out of the walkable surface (default) or only keeps agents out.</summary>
    public bool Carve
    {
        get => _carve;
        set
        {
            if (_carve == value) return;
            _carve = value;
            Changed();
        }
    }

    protected internal override void OnEnabled()
    {
        _nav = NavWorld.Of(World);
        _nav.AddObstacle(this);
    }

    protected internal override void OnDisabled() => _nav?.RemoveObstacle(this);

    private void Changed()
    {
        // Forces the footprint to be taken again at the next check.
        SeenVersion = int.MinValue;
        _nav?.ObstacleChanged(this);
    }

    /// <summary>Recomputes the footprint from the transform.</summary>
    internal void Refresh()
    {
        var t = Transform;
        var c = t.TransformPoint(_center);
        var right = t.Right;
        float ux = right.X, uz = right.Z;
        float l = MathF.Sqrt(ux * ux + uz * uz);
        if (l < 1e-6f) { ux = 1; uz = 0; } else { ux /= l; uz /= l; }
        var s = t.LossyScale;
        Box = new ObstacleBox
        {
            X = c.X,
            Z = c.Z,
            Ux = ux,
            Uz = uz,
            HalfX = MathF.Abs(_size.X * s.X) * 0.5f,
            HalfZ = MathF.Abs(_size.Z * s.Z) * 0.5f,
            Carve = _carve,
        };
        Box.Bound = MathF.Sqrt(Box.HalfX * Box.HalfX + Box.HalfZ * Box.HalfZ);
        SeenVersion = t.Version;
    }
}

/// <summary>Footprint of an obstacle on the ground: centre, local X axis (unit, in XZ) and half sizes.</summary>
internal struct ObstacleBox
{
    public float X, Z, Ux, Uz, HalfX, HalfZ;
    /// <summary>Radius of the circle around the box, for a quick miss.</summary>
    public float Bound;
    public bool Carve;

    public readonly void ToLocal(float x, float z, out float lx, out float lz)
    {
        float dx = x - X, dz = z - Z;
        lx = dx * Ux + dz * Uz;
        lz = -dx * Uz + dz * Ux;
    }

    public readonly void ToWorld(float lx, float lz, out float x, out float z)
    {
        x = X + lx * Ux - lz * Uz;
        z = Z + lx * Uz + lz * Ux;
    }

    /// <summary>Local direction to world direction.</summary>
    public readonly Vector2 DirToWorld(float lx, float lz) => new(lx * Ux - lz * Uz, lx * Uz + lz * Ux);

    /// <summary>Whether the point lies strictly inside the box grown by <paramref name="margin"/> on every side.</summary>
    public readonly bool Contains(float x, float z, float margin)
    {
        ToLocal(x, z, out float lx, out float lz);
        return MathF.Abs(lx) < HalfX + margin && MathF.Abs(lz) < HalfZ + margin;
    }

    /// <summary>
    /// Entry parameter of the segment a→b into the box grown by <paramref name="margin"/>, in [0, 1],
    /// or -1 when the segment misses it. A start already inside counts as entry at 0.
    /// </summary>
    public readonly float Entry(float ax, float az, float bx, float bz, float margin, out Vector2 normal)
    {
        ToLocal(ax, az, out float px, out float pz);
        ToLocal(bx, bz, out float qx, out float qz);
        float hx = HalfX + margin, hz = HalfZ + margin;
        float dx = qx - px, dz = qz - pz;
        float t0 = 0f, t1 = 1f;
        float nx = 0, nz = 0;
        if (MathF.Abs(dx) < 1e-12f)
        {
            if (px <= -hx || px >= hx) { normal = default; return -1f; }
        }
        else
        {
            float inv = 1f / dx;
            float e = (-hx - px) * inv, f = (hx - px) * inv;
            float sign = -1f;
            if (e > f) { (e, f) = (f, e); sign = 1f; }
            if (e > t0) { t0 = e; nx = sign; nz = 0; }
            if (f < t1) t1 = f;
            if (t0 >= t1) { normal = default; return -1f; }
        }
        if (MathF.Abs(dz) < 1e-12f)
        {
            if (pz <= -hz || pz >= hz) { normal = default; return -1f; }
        }
        else
        {
            float inv = 1f / dz;
            float e = (-hz - pz) * inv, f = (hz - pz) * inv;
            float sign = -1f;
            if (e > f) { (e, f) = (f, e); sign = 1f; }
            if (e > t0) { t0 = e; nx = 0; nz = sign; }
            if (f < t1) t1 = f;
            if (t0 >= t1) { normal = default; return -1f; }
        }
        normal = nx == 0 && nz == 0 ? default : DirToWorld(nx, nz);
        return t0;
    }

    /// <summary>
    /// Pushes a circle of radius <paramref name="r"/> out of the box (the true rounded shape).
    /// Returns false when the circle does not overlap the box.
    /// </summary>
    public readonly bool PushCircleOut(ref float x, ref float z, float r)
    {
        float ex = x - X, ez = z - Z, br = Bound + r;
        if (ex * ex + ez * ez >= br * br) return false;
        ToLocal(x, z, out float lx, out float lz);
        float ax = MathF.Abs(lx), az = MathF.Abs(lz);
        if (ax >= HalfX + r || az >= HalfZ + r) return false;
        float ox, oz;
        if (ax <= HalfX && az <= HalfZ)
        {
            // Centre inside the box: leave through the nearest face.
            if (HalfX - ax < HalfZ - az) { ox = (lx < 0 ? -1 : 1) * (HalfX + r); oz = lz; }
            else { ox = lx; oz = (lz < 0 ? -1 : 1) * (HalfZ + r); }
        }
        else
        {
            float cx = Math.Clamp(lx, -HalfX, HalfX), cz = Math.Clamp(lz, -HalfZ, HalfZ);
            float dx = lx - cx, dz = lz - cz;
            float d2 = dx * dx + dz * dz;
            if (d2 >= r * r) return false;
            float d = MathF.Sqrt(d2);
            ox = cx + dx / d * r;
            oz = cz + dz / d * r;
        }
        ToWorld(ox, oz, out x, out z);
        return true;
    }

    /// <summary>Moves a point inside the box grown by <paramref name="margin"/> to its nearest face, just outside.</summary>
    public readonly void PushPointOut(ref float x, ref float z, float margin)
    {
        ToLocal(x, z, out float lx, out float lz);
        float hx = HalfX + margin, hz = HalfZ + margin;
        const float skin = 1e-3f;
        if (hx - MathF.Abs(lx) < hz - MathF.Abs(lz)) lx = (lx < 0 ? -1 : 1) * (hx + skin);
        else lz = (lz < 0 ? -1 : 1) * (hz + skin);
        ToWorld(lx, lz, out x, out z);
    }

    /// <summary>Axis-aligned bounds of the box grown by <paramref name="margin"/>.</summary>
    public readonly void Bounds(float margin, out float minX, out float minZ, out float maxX, out float maxZ)
    {
        float hx = HalfX + margin, hz = HalfZ + margin;
        float ex = MathF.Abs(Ux) * hx + MathF.Abs(Uz) * hz;
        float ez = MathF.Abs(Uz) * hx + MathF.Abs(Ux) * hz;
        minX = X - ex; maxX = X + ex; minZ = Z - ez; maxZ = Z + ez;
    }
}
