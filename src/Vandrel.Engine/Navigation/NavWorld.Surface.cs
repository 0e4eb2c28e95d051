using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vandrel.Engine;

// The walkable surface: areas, obstacles and the queries on them. All geometry is on the XZ plane;
// heights come from the areas.
public sealed partial class NavWorld
{
    private const float EdgeTolerance = 1e-4f;

    private NavArea[] _areas = new NavArea[4];
    private int _areaCount;
    private NavObstacle[] _obstacles = new NavObstacle[8];
    private ObstacleBox[] _boxes = new ObstacleBox[8];
    private int _obstacleCount;
    private int _carvedCount;
    private int _surfaceVersion;
    /// <summary>One area and nothing carved: every straight line between walkable points is clear.</summary>
    private bool _trivial;

    public int WalkableAreaCount => _areaCount;
    public NavArea GetWalkableArea(int index) =>
        (uint)index < (uint)_areaCount ? _areas[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"NavWorld has {_areaCount} walkable areas.");

    /// <summary>Enabled obstacles.</summary>
    public int ObstacleCount => _obstacleCount;

    /// <summary>Replaces the walkable surface with <paramref name="areas"/> (touching or overlapping areas join up).</summary>
    public void SetWalkableAreas(params NavArea[] areas)
    {
        ArgumentNullException.ThrowIfNull(areas);
        if (_areas.Length < areas.Length) _areas = new NavArea[areas.Length];
        Array.Copy(areas, _areas, areas.Length);
        _areaCount = areas.Length;
        SurfaceChanged();
    }

    public void AddWalkableArea(NavArea area)
    {
        if (_areaCount == _areas.Length) Array.Resize(ref _areas, _areaCount * 2);
        _areas[_areaCount++] = area;
        SurfaceChanged();
    }

    /// <summary>Removes every walkable area: agents then stay where they are and destinations are refused.</summary>
    public void ClearWalkableAreas()
    {
        _areaCount = 0;
        SurfaceChanged();
    }

    // ------------------------------------------------------------------ obstacles

    internal void AddObstacle(NavObstacle o)
    {
        if (o.Slot >= 0) return;
        if (_obstacleCount == _obstacles.Length)
        {
            Array.Resize(ref _obstacles, _obstacleCount * 2);
            Array.Resize(ref _boxes, _obstacleCount * 2);
        }
        o.Slot = _obstacleCount;
        _obstacles[_obstacleCount] = o;
        o.Refresh();
        _boxes[_obstacleCount] = o.Box;
        _obstacleCount++;
        _boxesChanged++;
        SurfaceChanged();
    }

    internal void RemoveObstacle(NavObstacle o)
    {
        int slot = o.Slot;
        if (slot < 0) return;
        int last = --_obstacleCount;
        if (slot != last)
        {
            _obstacles[slot] = _obstacles[last];
            _boxes[slot] = _boxes[last];
            _obstacles[slot].Slot = slot;
        }
        _boxesChanged++;
        _obstacles[last] = null!;
        o.Slot = -1;
        SurfaceChanged();
    }

    internal void ObstacleChanged(NavObstacle o)
    {
        if (o.Slot < 0) return;
        o.Refresh();
        _boxes[o.Slot] = o.Box;
        _boxesChanged++;
        SurfaceChanged();
    }

    /// <summary>Takes the footprint again of every obstacle whose transform changed.</summary>
    private void RefreshObstacles()
    {
        bool carvedChanged = false;
        for (int i = 0; i < _obstacleCount; i++)
        {
            var o = _obstacles[i];
            if (o.Transform.Version == o.SeenVersion) continue;
            var old = _boxes[i];
            o.Refresh();
            var box = o.Box;
            _boxes[i] = box;
            _boxesChanged++;
            if ((old.Carve || box.Carve) && !SameBox(old, box)) carvedChanged = true;
        }
        if (carvedChanged) SurfaceChanged();
    }

    private static bool SameBox(in ObstacleBox a, in ObstacleBox b) =>
        a.X == b.X && a.Z == b.Z && a.Ux == b.Ux && a.Uz == b.Uz && a.HalfX == b.HalfX && a.HalfZ == b.HalfZ && a.Carve == b.Carve;

    private void SurfaceChanged()
    {
        int carved = 0;
        for (int i = 0; i < _obstacleCount; i++) if (_boxes[i].Carve) carved++;
        _carvedCount = carved;
        _trivial = _areaCount == 1 && carved == 0;
        _surfaceVersion++;
    }

    // ------------------------------------------------------------------ queries

    /// <summary>Whether an agent centre may stand at the point (its height is not looked at).</summary>
    public bool IsWalkable(Vector3 point)
    {
        RefreshObstacles();
        return InAreas(point.X, point.Z) && !InCarved(point.X, point.Z);
    }

    /// <summary>
    /// The walkable point nearest <paramref name="point"/> (distance in 3D, heights from the areas).
    /// Returns false, with <paramref name="nearest"/> = <paramref name="point"/>, when there is none
    /// within <paramref name="maxDistance"/>.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 nearest)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
            throw new ArgumentOutOfRangeException(nameof(point), point, "NavWorld.SamplePosition needs a finite point.");
        if (!(maxDistance >= 0)) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "NavWorld.SamplePosition needs a max distance of zero or more.");
        RefreshObstacles();
        if (NearestWalkable(point, out var q) && Vector3.DistanceSquared(q, point) <= maxDistance * maxDistance)
        {
            nearest = q;
            return true;
        }
        nearest = point;
        return false;
    }

    /// <summary>The walkable point nearest <paramref name="point"/>; the point itself when the surface is empty.</summary>
    public Vector3 ClampToWalkable(Vector3 point)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
            throw new ArgumentOutOfRangeException(nameof(point), point, "NavWorld.ClampToWalkable needs a finite point.");
        RefreshObstacles();
        return NearestWalkable(point, out var q) ? q : point;
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> over the surface.
    /// Returns true when an edge of the walkable area or a carving obstacle stops it first;
    /// <paramref name="hit"/> tells where. A start off the surface stops at once. A start within an
    /// obstacle's clearance (but outside the box) is allowed to walk away from it.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        if (!float.IsFinite(from.X) || !float.IsFinite(from.Z) || !float.IsFinite(to.X) || !float.IsFinite(to.Z))
            throw new ArgumentOutOfRangeException(nameof(from), $"NavWorld.Raycast needs finite points, got {from} to {to}.");
        RefreshObstacles();
        bool blocked = RaycastCore(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), out float t, out var normal);
        var p = Vector2.Lerp(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), t);
        hit = new NavHit
        {
            Hit = blocked,
            Position = new Vector3(p.X, HeightAt(p.X, p.Y, from.Y), p.Y),
            Normal = new Vector3(normal.X, 0f, normal.Y),
            Distance = t * Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z)),
        };
        return blocked;
    }

    /// <summary>
    /// Line test used by steering and routes: true when the segment a→b is blocked. The answer of
    /// <see cref="RaycastCore"/>, which it stops looking for at the first thing in the way.
    /// </summary>
    private bool Blocked(Vector2 a, Vector2 b)
    {
        if (_areaCount == 0) return true;
        if (!(_areaCount == 1 && _areas[0].Contains(a.X, a.Y) && _areas[0].Contains(b.X, b.Y)) && ExitParam(a, b, out _) < 1f) return true;
        if (_carvedCount == 0) return false;
        var reach = CarvedReaches();
        float minX = MathF.Min(a.X, b.X), maxX = MathF.Max(a.X, b.X), minZ = MathF.Min(a.Y, b.Y), maxZ = MathF.Max(a.Y, b.Y);
        float dx = b.X - a.X, dz = b.Y - a.Y, length2 = dx * dx + dz * dz;
        for (int k = 0; k < reach.Length; k++)
        {
            ref readonly var r = ref reach[k];
            if (r.Misses(a, minX, minZ, maxX, maxZ, dx, dz, length2)) continue;
            float e = BoxEntry(_boxes[r.Box], a, b, out _, out bool inside);
            if (inside || e >= 0f && e < 1f) return true;
        }
        return false;
    }

    /// <summary>
    /// Where the segment a→b enters the carving box's clearance, as a fraction of it (negative: it does
    /// not), and its normal there; <paramref name="inside"/> when a lies in the box itself, which stops
    /// the segment at its start.
    /// </summary>
    private float BoxEntry(in ObstacleBox box, Vector2 a, Vector2 b, out Vector2 normal, out bool inside)
    {
        inside = false;
        float margin = _agentRadius;
        if (box.Contains(a.X, a.Y, margin))
        {
            // Inside the clearance: only the part of it the start has not entered blocks.
            box.ToLocal(a.X, a.Y, out float lx, out float lz);
            float outside = MathF.Max(MathF.Abs(lx) - box.HalfX, MathF.Abs(lz) - box.HalfZ);
            if (outside <= 0f)
            {
                inside = true;
                normal = default;
                return 0f;
            }
            margin = outside - 1e-4f;
        }
        return box.Entry(a.X, a.Y, b.X, b.Y, margin, out normal);
    }

    private bool RaycastCore(Vector2 a, Vector2 b, out float t, out Vector2 normal)
    {
        t = 1f;
        normal = default;
        if (_areaCount == 0) { t = 0f; return true; }
        if (!(_areaCount == 1 && _areas[0].Contains(a.X, a.Y) && _areas[0].Contains(b.X, b.Y)))
        {
            float exit = ExitParam(a, b, out var n);
            if (exit < 1f) { t = exit; normal = n; }
        }
        if (_carvedCount == 0) return t < 1f;
        var reach = CarvedReaches();
        float minX = MathF.Min(a.X, b.X), maxX = MathF.Max(a.X, b.X), minZ = MathF.Min(a.Y, b.Y), maxZ = MathF.Max(a.Y, b.Y);
        float dx = b.X - a.X, dz = b.Y - a.Y, length2 = dx * dx + dz * dz;
        for (int k = 0; k < reach.Length; k++)
        {
            ref readonly var r = ref reach[k];
            if (r.Misses(a, minX, minZ, maxX, maxZ, dx, dz, length2)) continue;
            float e = BoxEntry(_boxes[r.Box], a, b, out var n, out bool inside);
            if (inside) { t = 0f; normal = default; return true; }
            if (e >= 0f && e < t) { t = e; normal = n; }
        }
        return t < 1f;
    }

    // The carving boxes as the line tests see them, in slot order (the order of the boxes, which
    // settles ties between equal entries): each with the circle round the box grown by the clearance
    // and a slack far above rounding, so a segment that passes outside it cannot enter the box.
    // Remade when the surface changes (every change of a carving box changes it).
    private CarvedReach[] _carvedReach = [];
    private int _carvedReachCount;
    private int _carvedReachVersion = -1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ReadOnlySpan<CarvedReach> CarvedReaches()
    {
        if (_carvedReachVersion != _surfaceVersion) BuildCarvedReaches();
        return new ReadOnlySpan<CarvedReach>(_carvedReach, 0, _carvedReachCount);
    }

    private void BuildCarvedReaches()
    {
        if (_carvedReach.Length < _carvedCount) _carvedReach = new CarvedReach[Math.Max(_carvedCount, 2 * _carvedReach.Length)];
        int k = 0;
        for (int i = 0; i < _obstacleCount; i++)
        {
            ref readonly var b = ref _boxes[i];
            if (!b.Carve) continue;
            // The box grown by m on every side lies within √2·m of its circle of radius Bound.
            float r = b.Bound + 1.4143f * _agentRadius;
            r += CarvedReach.Slack + 1e-5f * (MathF.Abs(b.X) + MathF.Abs(b.Z) + r);
            _carvedReach[k++] = new CarvedReach { X = b.X, Z = b.Z, R = r, R2 = r * r, Box = i };
        }
        _carvedReachCount = k;
        _carvedReachVersion = _surfaceVersion;
    }

    /// <summary>How far along a→b the segment stays on the union of the areas (1 when all the way); 0 when the start is off them.</summary>
    private float ExitParam(Vector2 a, Vector2 b, out Vector2 normal)
    {
        float t = 0f;
        normal = default;
        bool onSurface = false;
        for (int pass = 0; pass <= _areaCount; pass++)
        {
            bool progressed = false;
            for (int k = 0; k < _areaCount; k++)
            {
                if (!Clip(_areas[k], a, b, out float t0, out float t1, out var n)) continue;
                if (t0 <= t + 1e-5f && (t1 > t + 1e-6f || !onSurface))
                {
                    onSurface = true;
                    if (t1 > t) { t = t1; normal = n; progressed = true; }
                }
            }
            if (t >= 1f) { normal = default; return 1f; }
            if (!progressed) break;
        }
        return onSurface ? t : 0f;
    }

    /// <summary>Liang–Barsky clip of a→b to the area (edges count as inside); n is the inward normal of the side it leaves through.</summary>
    private static bool Clip(in NavArea r, Vector2 a, Vector2 b, out float t0, out float t1, out Vector2 n)
    {
        t0 = 0f; t1 = 1f; n = default;
        float dx = b.X - a.X, dz = b.Y - a.Y;
        if (!ClipAxis(-dx, a.X - (r.MinX - EdgeTolerance), ref t0, ref t1, new Vector2(1, 0), ref n)) return false;
        if (!ClipAxis(dx, (r.MaxX + EdgeTolerance) - a.X, ref t0, ref t1, new Vector2(-1, 0), ref n)) return false;
        if (!ClipAxis(-dz, a.Y - (r.MinZ - EdgeTolerance), ref t0, ref t1, new Vector2(0, 1), ref n)) return false;
        if (!ClipAxis(dz, (r.MaxZ + EdgeTolerance) - a.Y, ref t0, ref t1, new Vector2(0, -1), ref n)) return false;
        return t0 <= t1;
    }

    private static bool ClipAxis(float p, float q, ref float t0, ref float t1, Vector2 inward, ref Vector2 n)
    {
        if (p == 0f) return q >= 0f;
        float r = q / p;
        if (p < 0f)
        {
            if (r > t1) return false;
            if (r > t0) t0 = r;
        }
        else
        {
            if (r < t0) return false;
            if (r < t1) { t1 = r; n = inward; }
        }
        return true;
    }

    private bool InAreas(float x, float z)
    {
        for (int i = 0; i < _areaCount; i++) if (_areas[i].Contains(x, z)) return true;
        return false;
    }

    private bool InCarved(float x, float z)
    {
        if (_carvedCount == 0) return false;
        for (int i = 0; i < _obstacleCount; i++)
            if (_boxes[i].Carve && _boxes[i].Contains(x, z, _agentRadius)) return true;
        return false;
    }

    /// <summary>Height of the surface at (x, z): of the area there nearest to <paramref name="preferY"/>, else of the nearest area.</summary>
    private float HeightAt(float x, float z, float preferY)
    {
        float best = float.MaxValue, h = preferY;
        for (int i = 0; i < _areaCount; i++)
        {
            ref readonly var r = ref _areas[i];
            float d = r.Contains(x, z) ? MathF.Abs(r.Height - preferY) : 1e6f + OutsideDistance2(r, x, z);
            if (d < best) { best = d; h = r.Height; }
        }
        return h;
    }

    private static float OutsideDistance2(in NavArea r, float x, float z)
    {
        float dx = x < r.MinX ? r.MinX - x : x > r.MaxX ? x - r.MaxX : 0f;
        float dz = z < r.MinZ ? r.MinZ - z : z > r.MaxZ ? z - r.MaxZ : 0f;
        return dx * dx + dz * dz;
    }

    /// <summary>Nearest point on an area and outside every carving obstacle's clearance.</summary>
    private bool NearestWalkable(Vector3 p, out Vector3 q)
    {
        q = p;
        float best = float.MaxValue;
        bool needGrid = false;
        for (int k = 0; k < _areaCount; k++)
        {
            ref readonly var r = ref _areas[k];
            float x = Math.Clamp(p.X, r.MinX, r.MaxX), z = Math.Clamp(p.Z, r.MinZ, r.MaxZ);
            if (InCarved(x, z))
            {
                // Step out through the nearest face; a few rounds settle touching obstacles.
                for (int round = 0; round < 4 && InCarved(x, z); round++)
                    for (int i = 0; i < _obstacleCount; i++)
                        if (_boxes[i].Carve && _boxes[i].Contains(x, z, _agentRadius)) _boxes[i].PushPointOut(ref x, ref z, _agentRadius);
                if (InCarved(x, z) || !InAreas(x, z)) { needGrid = true; continue; }
            }
            float h = HeightAt(x, z, r.Height);
            float d = (x - p.X) * (x - p.X) + (z - p.Z) * (z - p.Z) + (h - p.Y) * (h - p.Y);
            if (d < best) { best = d; q = new Vector3(x, h, z); }
        }
        if (best == float.MaxValue && needGrid)
        {
            // Boxed in: fall back to the nearest open cell of the route grid.
            EnsureGrid();
            int c = _grid.NearestOpen(p.X, p.Z, 256);
            if (c < 0) return false;
            float x = _grid.CenterX(c), z = _grid.CenterZ(c);
            q = new Vector3(x, HeightAt(x, z, p.Y), z);
            return true;
        }
        return best < float.MaxValue;
    }

    /// <summary>
    /// Keeps a body of radius <paramref name="r"/> out of every obstacle and its centre on the areas,
    /// sliding to the nearest allowed point. Updates <paramref name="ground"/> to the surface height there.
    /// </summary>
    private void ConstrainBody(ref Vector2 p, ref float ground, float r)
    {
        for (int round = 0; round < 2; round++)
        {
            PushOutOfObstacles(ref p, r);
            if (ClampToAreas(ref p, ref ground) || _obstacleCount == 0) return;
        }
    }

    /// <summary>
    /// Pushes the circle out of each obstacle in turn. An obstacle whose reach does not cover the
    /// point's cell of <see cref="_reachGrid"/> would leave it where it is, so it is passed over
    /// until a push moves the point; from there on every obstacle left is tried.
    /// </summary>
    private void PushOutOfObstacles(ref Vector2 p, float r)
    {
        int n = _obstacleCount;
        if (n == 0) return;
        if (_reachGridVersion != _boxesChanged) BuildReachGrid();
        if (_reachGrid == null || r > ReachGridRadius)
        {
            for (int i = 0; i < n; i++) _boxes[i].PushCircleOut(ref p.X, ref p.Y, r);
            return;
        }
        ulong mask = ReachAt(p);
        while (mask != 0)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(mask);
            mask &= mask - 1;
            if (!_boxes[i].PushCircleOut(ref p.X, ref p.Y, r)) continue;
            for (int k = i + 1; k < n; k++) _boxes[k].PushCircleOut(ref p.X, ref p.Y, r);
            return;
        }
    }

    // The obstacles that may push a body, by cell of a grid round them: bit i of a cell is set when
    // obstacle i's circle, grown by ReachGridRadius and a margin well above rounding, touches the cell.
    // Rebuilt when a box changes; left out (null) with more obstacles than bits.
    private const float ReachGridRadius = 1.5f;
    private const float ReachGridMargin = 0.01f;
    private const int ReachGridMaxSide = 64;
    private ulong[]? _reachGrid;
    private int _reachGridVersion = -1, _boxesChanged;
    private int _reachNx, _reachNz;
    private float _reachX0, _reachZ0, _reachInv, _reachCell;

    private void BuildReachGrid()
    {
        _reachGridVersion = _boxesChanged;
        int n = _obstacleCount;
        if (n == 0 || n > 64)
        {
            _reachGrid = null;
            return;
        }
        float grow = ReachGridRadius + 2f * ReachGridMargin;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            ref readonly var b = ref _boxes[i];
            float reach = b.Bound + grow;
            minX = MathF.Min(minX, b.X - reach); maxX = MathF.Max(maxX, b.X + reach);
            minZ = MathF.Min(minZ, b.Z - reach); maxZ = MathF.Max(maxZ, b.Z + reach);
        }
        if (!float.IsFinite(minX) || !float.IsFinite(maxX) || !float.IsFinite(minZ) || !float.IsFinite(maxZ))
        {
            _reachGrid = null;
            return;
        }
        float cell = MathF.Max(1f, MathF.Max(maxX - minX, maxZ - minZ) / (ReachGridMaxSide - 1));
        int nx = Math.Min(ReachGridMaxSide, (int)MathF.Ceiling((maxX - minX) / cell) + 1);
        int nz = Math.Min(ReachGridMaxSide, (int)MathF.Ceiling((maxZ - minZ) / cell) + 1);
        if (_reachGrid == null || _reachGrid.Length < nx * nz) _reachGrid = new ulong[nx * nz];
        else Array.Clear(_reachGrid, 0, nx * nz);
        _reachNx = nx;
        _reachNz = nz;
        _reachX0 = minX;
        _reachZ0 = minZ;
        _reachCell = cell;
        _reachInv = 1f / cell;
        for (int i = 0; i < n; i++)
        {
            ref readonly var b = ref _boxes[i];
            float reach = b.Bound + ReachGridRadius + ReachGridMargin;
            ulong bit = 1ul << i;
            for (int cz = 0; cz < nz; cz++)
            {
                // The cell's rectangle, widened by the margin: a point near a cell's edge may be
                // counted in the cell beside it.
                float z0 = minZ + cz * cell - ReachGridMargin, z1 = minZ + (cz + 1) * cell + ReachGridMargin;
                float dz = b.Z < z0 ? z0 - b.Z : b.Z > z1 ? b.Z - z1 : 0f;
                for (int cx = 0; cx < nx; cx++)
                {
                    float x0 = minX + cx * cell - ReachGridMargin, x1 = minX + (cx + 1) * cell + ReachGridMargin;
                    float dx = b.X < x0 ? x0 - b.X : b.X > x1 ? b.X - x1 : 0f;
                    if (dx * dx + dz * dz <= reach * reach) _reachGrid[cz * nx + cx] |= bit;
                }
            }
        }
    }

    /// <summary>The obstacles that may reach a body of radius up to <see cref="ReachGridRadius"/> at <paramref name="p"/>: none off the grid.</summary>
    private ulong ReachAt(Vector2 p)
    {
        float fx = (p.X - _reachX0) * _reachInv, fz = (p.Y - _reachZ0) * _reachInv;
        // Also false for NaN.
        if (!(fx >= 0f && fz >= 0f && fx < _reachNx && fz < _reachNz)) return 0ul;
        return _reachGrid![(int)fz * _reachNx + (int)fx];
    }

    /// <summary>Moves the point onto the nearest area when it is off all of them; returns true when it had to move.</summary>
    private bool ClampToAreas(ref Vector2 p, ref float ground)
    {
        if (_areaCount == 1)
        {
            ref readonly var r = ref _areas[0];
            ground = r.Height;
            if (r.Contains(p.X, p.Y)) return false;
            p = new Vector2(Math.Clamp(p.X, r.MinX, r.MaxX), Math.Clamp(p.Y, r.MinZ, r.MaxZ));
            return true;
        }
        int inside = -1;
        float bestH = float.MaxValue;
        for (int i = 0; i < _areaCount; i++)
        {
            ref readonly var r = ref _areas[i];
            if (!r.Contains(p.X, p.Y)) continue;
            float d = MathF.Abs(r.Height - ground);
            if (d < bestH) { bestH = d; inside = i; }
        }
        if (inside >= 0) { ground = _areas[inside].Height; return false; }
        float best = float.MaxValue;
        Vector2 q = p;
        for (int i = 0; i < _areaCount; i++)
        {
            ref readonly var r = ref _areas[i];
            var c = new Vector2(Math.Clamp(p.X, r.MinX, r.MaxX), Math.Clamp(p.Y, r.MinZ, r.MaxZ));
            float d = Vector2.DistanceSquared(c, p);
            if (d < best) { best = d; q = c; ground = r.Height; }
        }
        p = q;
        return true;
    }
}

/// <summary>A carving box's reach for the line tests: the circle round it, grown by the clearance and a slack.</summary>
internal struct CarvedReach
{
    /// <summary>Distance kept on top of the clearance: thousands of times the rounding of the box's own tests.</summary>
    public const float Slack = 0.01f;

    public float X, Z, R, R2;
    /// <summary>The box's slot.</summary>
    public int Box;

    /// <summary>
    /// Whether the segment from <paramref name="a"/> (bounds min/max, direction d, |d|² given) surely
    /// passes outside the circle: its bounds miss the circle's square, or the line through it passes
    /// farther than the radius from the centre. False when in doubt (NaN included).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Misses(Vector2 a, float minX, float minZ, float maxX, float maxZ, float dx, float dz, float length2)
    {
        if (maxX < X - R || minX > X + R || maxZ < Z - R || minZ > Z + R) return true;
        float cross = dx * (Z - a.Y) - dz * (X - a.X);
        return cross * cross > R2 * length2;
    }
}
