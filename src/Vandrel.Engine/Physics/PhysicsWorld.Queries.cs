using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vandrel.Engine;

public sealed partial class PhysicsWorld
{
    // ------------------------------------------------------------------ overlaps

    /// <summary>
    /// Writes the colliders touching the sphere into <paramref name="results"/> and returns how many it
    /// wrote, at most the buffer's length. Allocates nothing.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckPoint(center, nameof(center));
        CheckRadius(radius, nameof(radius));
        SyncPending();
        if (results.Length == 0) return 0;
        CollectSphere(center, radius, layerMask, triggers, results.Length);
        int n = Math.Min(_candidateCount, results.Length);
        var writer = new ResultWriter(results);
        for (int i = 0; i < n; i++) writer.Add(_colliders[_candidates[i]]!);
        return n;
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        CheckPoint(center, nameof(center));
        CheckRadius(radius, nameof(radius));
        SyncPending();
        CollectSphere(center, radius, layerMask, triggers, 1);
        return _candidateCount > 0;
    }

    /// <summary>Like <see cref="OverlapSphere"/> for a box with half extents <paramref name="halfExtents"/>, turned by <paramref name="rotation"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckPoint(center, nameof(center));
        CheckRadius(halfExtents.X, nameof(halfExtents));
        CheckRadius(halfExtents.Y, nameof(halfExtents));
        CheckRadius(halfExtents.Z, nameof(halfExtents));
        SyncPending();
        if (results.Length == 0) return 0;
        var rot = rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        var query = Shape.Box(center, halfExtents, rot);
        CollectCandidates(query.ComputeBounds(), layerMask, triggers);
        var writer = new ResultWriter(results);
        for (int i = 0; i < _candidateCount; i++)
        {
            int id = _candidates[i];
            if (!Narrowphase.Overlaps(query, _shapes[id])) continue;
            if (writer.Add(_colliders[id]!)) break;
        }
        return writer.Count;
    }

    /// <summary>Like <see cref="OverlapSphere"/> for a capsule around the segment from <paramref name="point0"/> to <paramref name="point1"/>.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckPoint(point0, nameof(point0));
        CheckPoint(point1, nameof(point1));
        CheckRadius(radius, nameof(radius));
        SyncPending();
        if (results.Length == 0) return 0;
        var query = Shape.Capsule(point0, point1, radius);
        CollectCandidates(query.ComputeBounds(), layerMask, triggers);
        var writer = new ResultWriter(results);
        for (int i = 0; i < _candidateCount; i++)
        {
            int id = _candidates[i];
            if (!Narrowphase.CapsuleOverlaps(point0, point1, radius, _shapes[id])) continue;
            if (writer.Add(_colliders[id]!)) break;
        }
        return writer.Count;
    }

    // ------------------------------------------------------------------ rays

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>. Colliders the ray starts inside are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        if (!PrepareCast(origin, ref direction, maxDistance)) return false;
        SyncPending();
        int stamp = NextStamp();
        float best = maxDistance;
        int bestId = -1;
        Vector3 bestNormal = default;
        bool useTriggers = triggers == QueryTriggers.Collide;

        // Oversized colliders first: a hit on the ground bounds the walk through the cells.
        RayOversized(_solids, origin, direction, layerMask, stamp, ref best, ref bestId, ref bestNormal);
        if (useTriggers) RayOversized(_triggers, origin, direction, layerMask, stamp, ref best, ref bestId, ref bestNormal);

        if (BeginWalk(origin, direction, best, useTriggers, out var walker, out bool linear))
        {
            if (linear)
            {
                for (int id = 0; id < _idHigh; id++)
                {
                    if (!InWalkGrids(id, useTriggers)) continue;
                    RayCandidate(id, origin, direction, layerMask, stamp, ref best, ref bestId, ref bestNormal);
                }
            }
            else
            {
                while (walker.Next(out int cx, out int cz, out float tEnter, out float tExit))
                {
                    if (tEnter > best) break;
                    RayBucket(_solids, cx, cz, origin, direction, layerMask, stamp, ref best, ref bestId, ref bestNormal);
                    if (useTriggers) RayBucket(_triggers, cx, cz, origin, direction, layerMask, stamp, ref best, ref bestId, ref bestNormal);
                    if (bestId >= 0 && best <= tExit) break;
                }
            }
        }

        if (bestId < 0) return false;
        hit = new RaycastHit { Collider = _colliders[bestId]!, Distance = best, Normal = bestNormal, Point = origin + direction * best };
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Whether the ray hits anything within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Every collider along the ray within <paramref name="maxDistance"/>, nearest first, written into
    /// <paramref name="results"/>; returns the count. When more are hit than the buffer holds, the nearest are kept.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!PrepareCast(origin, ref direction, maxDistance)) return 0;
        SyncPending();
        if (results.Length == 0) return 0;
        int stamp = NextStamp();
        bool useTriggers = triggers == QueryTriggers.Collide;
        int count = 0;
        RayAllList(_solids.Oversized, _solids.OversizedCount, origin, direction, maxDistance, layerMask, stamp, results, ref count);
        if (useTriggers) RayAllList(_triggers.Oversized, _triggers.OversizedCount, origin, direction, maxDistance, layerMask, stamp, results, ref count);

        if (BeginWalk(origin, direction, maxDistance, useTriggers, out var walker, out bool linear))
        {
            if (linear)
            {
                for (int id = 0; id < _idHigh; id++)
                {
                    if (!InWalkGrids(id, useTriggers)) continue;
                    RayAllCandidate(id, origin, direction, maxDistance, layerMask, stamp, results, ref count);
                }
            }
            else
            {
                while (walker.Next(out int cx, out int cz, out _, out float tExit))
                {
                    RayAllCell(_solids, cx, cz, origin, direction, maxDistance, layerMask, stamp, results, ref count);
                    if (useTriggers) RayAllCell(_triggers, cx, cz, origin, direction, maxDistance, layerMask, stamp, results, ref count);
                    if (count == results.Length && results[count - 1].Distance <= tExit) break;
                }
            }
        }
        return count;
    }

    public int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        RaycastAll(ray.Origin, ray.Direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along the direction and
    /// reports the first collider it touches; colliders it overlaps at the start are not reported.
    /// <see cref="RaycastHit.Point"/> is the touching point, <see cref="RaycastHit.Distance"/> how far the centre travelled.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        CheckRadius(radius, nameof(radius));
        if (!PrepareCast(origin, ref direction, maxDistance)) return false;
        SyncPending();
        // Unbounded sweeps are cut where the world's colliders end.
        float reach = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        var r = new Vector3(radius);
        var end = origin + direction * reach;
        CollectCandidates(new Bounds(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r), layerMask, triggers);
        float best = maxDistance;
        int bestId = -1;
        Vector3 bestNormal = default;
        for (int i = 0; i < _candidateCount; i++)
        {
            int id = _candidates[i];
            if (!Narrowphase.SphereCast(_shapes[id], origin, direction, radius, best, out float t, out var n)) continue;
            if (bestId >= 0 && t >= best) continue;
            best = t;
            bestId = id;
            bestNormal = n;
        }
        if (bestId < 0) return false;
        hit = new RaycastHit
        {
            Collider = _colliders[bestId]!,
            Distance = best,
            Normal = bestNormal,
            Point = origin + direction * best - bestNormal * radius,
        };
        return true;
    }

    // ------------------------------------------------------------------ broad phase

    /// <summary>Fills a caller's result buffer; skips the per-store type check when the buffer is a plain collider array.</summary>
    private ref struct ResultWriter
    {
        private readonly Collider[] _results;
        private readonly bool _exact;
        public int Count;

        public ResultWriter(Collider[] results)
        {
            _results = results;
            // A covariant buffer (say a SphereCollider[] passed as Collider[]) still gets checked stores.
            _exact = results.GetType() == typeof(Collider[]);
            Count = 0;
        }

        /// <summary>Adds one result; true when the buffer is now full.</summary>
        public bool Add(Collider c)
        {
            if (_exact) Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_results), Count) = c;
            else _results[Count] = c;
            return ++Count == _results.Length;
        }
    }

    /// <summary>Lists the colliders touching the sphere as candidates, at most about <paramref name="limit"/> (the first ones in grid order).</summary>
    private void CollectSphere(Vector3 center, float radius, int mask, QueryTriggers triggers, int limit)
    {
        int stamp = NextStamp();
        _candidateCount = 0;
        SphereGather(_solids, center, radius, mask, stamp, limit);
        if (triggers == QueryTriggers.Collide && _candidateCount < limit) SphereGather(_triggers, center, radius, mask, stamp, limit);
    }

    private int NextStamp()
    {
        if (++_queryStamp == int.MaxValue)
        {
            for (int id = 0; id < _hot.Length; id++) _hot[id].Mark = 0;
            _queryStamp = 1;
        }
        return _queryStamp;
    }

    private void CollectCandidates(in Bounds box, int mask, QueryTriggers triggers)
    {
        int stamp = NextStamp();
        _candidateCount = 0;
        Gather(_solids, box, mask, stamp);
        if (triggers == QueryTriggers.Collide) Gather(_triggers, box, mask, stamp);
    }

    /// <summary>Appends to the candidate list every member of the grid whose layer is in the mask and whose bounds meet the box.</summary>
    private void Gather(SpatialHash grid, in Bounds box, int mask, int stamp)
    {
        var over = grid.Oversized;
        for (int i = 0; i < grid.OversizedCount; i++) TryCandidate(over[i], box, mask, stamp);
        if (grid.CellMembers == 0 || !grid.HasOccupied) return;
        var r = grid.RangeOf(box);
        var occ = grid.Occupied;
        if (r.X0 < occ.X0) r.X0 = occ.X0;
        if (r.Z0 < occ.Z0) r.Z0 = occ.Z0;
        if (r.X1 > occ.X1) r.X1 = occ.X1;
        if (r.Z1 > occ.Z1) r.Z1 = occ.Z1;
        if (r.X0 > r.X1 || r.Z0 > r.Z1) return;
        long cells = (long)(r.X1 - r.X0 + 1) * (r.Z1 - r.Z0 + 1);
        if (cells > grid.CellMembers * 2L + 16)
        {
            // A query wider than the crowd: walking the members beats walking the cells.
            for (int id = 0; id < _idHigh; id++)
                if (grid.InCells(id)) TryCandidate(id, box, mask, stamp);
            return;
        }
        var cellsOf = grid.Cells;
        ref var hot0 = ref MemoryMarshal.GetArrayDataReference(_hot);
        for (int z = r.Z0; z <= r.Z1; z++)
        {
            for (int x = r.X0; x <= r.X1; x++)
            {
                int b = grid.SlotOf(x, z);
                if (b < 0) continue;
                ref var cell = ref cellsOf[b];
                int n = cell.Count;
                if (n == 0) continue;
                if (_candidateCount + n > _candidates.Length) Array.Resize(ref _candidates, Math.Max(_candidates.Length * 2, _candidateCount + n));
                ref int cand0 = ref MemoryMarshal.GetArrayDataReference(_candidates);
                _candidateCount = ScanBox(cell.Head, ref hot0, ref cand0, _candidateCount, box, mask, stamp);
                if (n > GridCell.InlineIds) _candidateCount = ScanBox(cell.Tail, ref hot0, ref cand0, _candidateCount, box, mask, stamp);
            }
        }
    }

    /// <summary>
    /// Lists the ids of one cell that are in the mask, not seen yet in this query, and whose bounds meet
    /// the box. Room for every id is made by the caller; the ids all come from the grid, so they index the hot array.
    /// </summary>
    private static int ScanBox(ReadOnlySpan<int> ids, ref Hot hot0, ref int cand0, int count, in Bounds box, int mask, int stamp)
    {
        Vector3 bMin = box.Min, bMax = box.Max;
        for (int i = 0; i < ids.Length; i++)
        {
            int id = ids[i];
            ref var h = ref Unsafe.Add(ref hot0, id);
            if ((h.LayerBit & mask) == 0 || h.Mark == stamp) continue;
            h.Mark = stamp;
            if (h.Min.X > bMax.X || h.Max.X < bMin.X || h.Min.Z > bMax.Z || h.Max.Z < bMin.Z ||
                h.Min.Y > bMax.Y || h.Max.Y < bMin.Y) continue;
            Unsafe.Add(ref cand0, count++) = id;
        }
        return count;
    }

    /// <summary>
    /// The sphere queries' walk: appends to the candidate list, in grid order, every collider of the grid
    /// in the mask that touches the sphere, and stops once <paramref name="limit"/> are listed. Only the
    /// cells of each row that the sphere reaches on the ground plane are visited. Spheres and capsules are
    /// tested exactly from their segment in <see cref="Hot"/>; boxes are listed when in the mask and then
    /// sorted out through the narrow phase, so the inner loop has no calls and no data-dependent branches.
    /// </summary>
    private void SphereGather(SpatialHash grid, Vector3 c, float r, int mask, int stamp, int limit)
    {
        int start = _candidateCount;
        int deferred = 0; // listed boxes, still to be tested exactly
        var over = grid.Oversized;
        for (int i = 0; i < grid.OversizedCount; i++)
        {
            ref var h = ref _hot[over[i]];
            if ((h.LayerBit & mask) == 0 || h.Mark == stamp) continue;
            h.Mark = stamp;
            if (h.SegmentRadius < 0f) deferred++;
            else if (!SphereTouchesSegment(h, c, r)) continue;
            AddCandidate(over[i]);
        }
        if (_candidateCount - deferred < limit && grid.CellMembers > 0 && grid.HasOccupied)
            SphereWalk(grid, c, r, mask, stamp, limit, ref deferred);
        if (deferred > 0) SettleDeferred(start, c, r);
    }

    private void SphereWalk(SpatialHash grid, Vector3 c, float r, int mask, int stamp, int limit, ref int deferred)
    {
        var rv = new Vector3(r);
        var range = grid.RangeOf(new Bounds(c - rv, c + rv));
        var occ = grid.Occupied;
        int z0 = Math.Max(range.Z0, occ.Z0), z1 = Math.Min(range.Z1, occ.Z1);
        int x0 = Math.Max(range.X0, occ.X0), x1 = Math.Min(range.X1, occ.X1);
        if (x0 > x1 || z0 > z1) return;
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > grid.CellMembers * 2L + 16)
        {
            // A query wider than the crowd: walking the members beats walking the cells.
            for (int id = 0; id < _idHigh && _candidateCount - deferred < limit; id++)
            {
                if (!grid.InCells(id)) continue;
                ref var h = ref _hot[id];
                if ((h.LayerBit & mask) == 0 || h.Mark == stamp) continue;
                h.Mark = stamp;
                if (h.SegmentRadius < 0f) deferred++;
                else if (!SphereTouchesSegment(h, c, r)) continue;
                AddCandidate(id);
            }
            return;
        }
        var cellsOf = grid.Cells;
        float cell = grid.CellSize;
        int cz = grid.Cell(c.Z);
        float r2 = r * r;
        // A cell is visited when the sphere comes within this margin of it, so rounding never drops a touching cell.
        float slack = cell * 1e-3f + r * 1e-5f;
        ref var hot0 = ref MemoryMarshal.GetArrayDataReference(_hot);
        // The ids of a few rows are copied out first and tested together after: the table reads of one
        // phase and the hot reads of the other do not wait on each other, so the processor overlaps them.
        int pending = _candidateCount;
        for (int z = z0; z <= z1; z++)
        {
            int rx0 = x0, rx1 = x1;
            if (z != cz)
            {
                // Distance along Z from the centre to the near edge of this row of cells.
                float dz = z > cz ? z * cell - c.Z : c.Z - (z + 1) * cell;
                if (dz > 0f)
                {
                    float w = MathF.Sqrt(MathF.Max(0f, r2 - dz * dz)) + slack;
                    rx0 = Math.Max(x0, grid.Cell(c.X - w));
                    rx1 = Math.Min(x1, grid.Cell(c.X + w));
                }
            }
            for (int x = rx0; x <= rx1; x++)
            {
                int b = grid.SlotOf(x, z);
                if (b < 0) continue;
                ref var gc = ref cellsOf[b];
                int n = gc.Count;
                if (n == 0) continue;
                if (pending + n + GridCell.InlineIds > _candidates.Length)
                    Array.Resize(ref _candidates, Math.Max(_candidates.Length * 2, pending + n + GridCell.InlineIds));
                ref int at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_candidates), pending);
                // All inline places are copied (a fixed small copy); only the used ones count.
                Unsafe.As<int, CellIds>(ref at) = gc.Ids;
                if (n > GridCell.InlineIds)
                    gc.Tail.CopyTo(MemoryMarshal.CreateSpan(ref Unsafe.Add(ref at, GridCell.InlineIds), n - GridCell.InlineIds));
                pending += n;
            }
            if (pending - _candidateCount >= 64 || z == z1)
            {
                _candidateCount = TestSpheres(ref MemoryMarshal.GetArrayDataReference(_candidates), _candidateCount, pending, ref hot0, c, r, mask, stamp, ref deferred);
                pending = _candidateCount;
                if (_candidateCount - deferred >= limit) return;
            }
        }
    }

    /// <summary>
    /// Tests the ids copied to the candidate list at [<paramref name="from"/>, <paramref name="to"/>) and
    /// keeps, in place and in order, those in the mask, not seen yet in this query, and either touching
    /// the sphere or boxes (those are counted in <paramref name="deferred"/>); returns the new end.
    /// The ids all come from the grid, so they index the hot array.
    /// </summary>
    private static int TestSpheres(ref int cand0, int from, int to, ref Hot hot0, Vector3 c, float r, int mask, int stamp, ref int deferred)
    {
        int count = from, other = 0;
        for (int i = from; i < to; i++)
        {
            int id = Unsafe.Add(ref cand0, i);
            ref var h = ref Unsafe.Add(ref hot0, id);
            bool fresh = h.Mark != stamp;
            h.Mark = stamp;
            bool box = h.SegmentRadius < 0f;
            bool take = fresh & (h.LayerBit & mask) != 0 & (box | SphereTouchesSegment(h, c, r));
            Unsafe.Add(ref cand0, count) = id;
            count += take ? 1 : 0;
            other += take & box ? 1 : 0;
        }
        deferred += other;
        return count;
    }

    /// <summary>Drops from the candidates listed since <paramref name="start"/> the boxes that miss the sphere, keeping the order.</summary>
    private void SettleDeferred(int start, Vector3 c, float r)
    {
        int kept = start;
        for (int i = start; i < _candidateCount; i++)
        {
            int id = _candidates[i];
            ref var h = ref _hot[id];
            if (h.SegmentRadius < 0f && !(BoundsTouchSphere(h, c, r) && Narrowphase.SphereOverlaps(c, r, _shapes[id]))) continue;
            _candidates[kept++] = id;
        }
        _candidateCount = kept;
    }

    /// <summary>
    /// Whether the query sphere touches a sphere or capsule kept as a segment with a radius: the narrow
    /// phase's sums in the same order (closest point on the segment, then the squared distance).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SphereTouchesSegment(in Hot h, Vector3 c, float r)
    {
        float rr = r + h.SegmentRadius;
        float ax = h.SegmentA.X, ay = h.SegmentA.Y, az = h.SegmentA.Z;
        float l2 = h.SegmentLengthSq;
        if (l2 >= 1e-12f)
        {
            // A capsule: its closest point to the centre first. A crowd is mostly one kind, so this
            // branch is well predicted, and spheres skip the division.
            float bx = h.SegmentAB.X, by = h.SegmentAB.Y, bz = h.SegmentAB.Z;
            float t = ((c.X - ax) * bx + (c.Y - ay) * by + (c.Z - az) * bz) / l2;
            t = t < 0f ? 0f : t;
            t = t > 1f ? 1f : t;
            ax += bx * t;
            ay += by * t;
            az += bz * t;
        }
        float dx = c.X - ax, dy = c.Y - ay, dz = c.Z - az;
        return dx * dx + dy * dy + dz * dz <= rr * rr;
    }

    private static bool BoundsTouchSphere(in Hot h, Vector3 c, float r) =>
        !(h.Min.X > c.X + r || h.Max.X < c.X - r || h.Min.Y > c.Y + r || h.Max.Y < c.Y - r || h.Min.Z > c.Z + r || h.Max.Z < c.Z - r);

    private void TryCandidate(int id, in Bounds box, int mask, int stamp)
    {
        ref var h = ref _hot[id];
        if ((h.LayerBit & mask) == 0 || h.Mark == stamp) return;
        h.Mark = stamp;
        if (h.Min.X > box.Max.X || h.Max.X < box.Min.X || h.Min.Y > box.Max.Y || h.Max.Y < box.Min.Y ||
            h.Min.Z > box.Max.Z || h.Max.Z < box.Min.Z) return;
        AddCandidate(id);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddCandidate(int id)
    {
        if (_candidateCount == _candidates.Length) Array.Resize(ref _candidates, _candidateCount * 2);
        _candidates[_candidateCount++] = id;
    }

    private bool InWalkGrids(int id, bool useTriggers) => _solids.InCells(id) || (useTriggers && _triggers.InCells(id));

    private void RayOversized(SpatialHash grid, Vector3 o, Vector3 d, int mask, int stamp, ref float best, ref int bestId, ref Vector3 bestNormal)
    {
        var over = grid.Oversized;
        for (int i = 0; i < grid.OversizedCount; i++) RayCandidate(over[i], o, d, mask, stamp, ref best, ref bestId, ref bestNormal);
    }

    private void RayBucket(SpatialHash grid, int cx, int cz, Vector3 o, Vector3 d, int mask, int stamp, ref float best, ref int bestId, ref Vector3 bestNormal)
    {
        if (grid.CellMembers == 0) return;
        int b = grid.SlotOf(cx, cz);
        if (b < 0) return;
        ref var cell = ref grid.Cells[b];
        foreach (int id in cell.Head) RayCandidate(id, o, d, mask, stamp, ref best, ref bestId, ref bestNormal);
        foreach (int id in cell.Tail) RayCandidate(id, o, d, mask, stamp, ref best, ref bestId, ref bestNormal);
    }

    private void RayCandidate(int id, Vector3 o, Vector3 d, int mask, int stamp, ref float best, ref int bestId, ref Vector3 bestNormal)
    {
        ref var h = ref _hot[id];
        if ((h.LayerBit & mask) == 0 || h.Mark == stamp) return;
        h.Mark = stamp;
        if (!Narrowphase.Raycast(_shapes[id], o, d, best, out float t, out var n)) return;
        if (bestId >= 0 && t >= best) return;
        best = t;
        bestId = id;
        bestNormal = n;
    }

    private void RayAllList(int[] items, int n, Vector3 o, Vector3 d, float maxT, int mask, int stamp, RaycastHit[] results, ref int count)
    {
        for (int i = 0; i < n; i++) RayAllCandidate(items[i], o, d, maxT, mask, stamp, results, ref count);
    }

    private void RayAllCell(SpatialHash grid, int cx, int cz, Vector3 o, Vector3 d, float maxT, int mask, int stamp, RaycastHit[] results, ref int count)
    {
        int b = grid.SlotOf(cx, cz);
        if (b < 0) return;
        ref var cell = ref grid.Cells[b];
        foreach (int id in cell.Head) RayAllCandidate(id, o, d, maxT, mask, stamp, results, ref count);
        foreach (int id in cell.Tail) RayAllCandidate(id, o, d, maxT, mask, stamp, results, ref count);
    }

    private void RayAllCandidate(int id, Vector3 o, Vector3 d, float maxT, int mask, int stamp, RaycastHit[] results, ref int count)
    {
        ref var h = ref _hot[id];
        if ((h.LayerBit & mask) == 0 || h.Mark == stamp) return;
        h.Mark = stamp;
        // With a full buffer only hits nearer than the farthest kept one matter.
        float limit = count == results.Length ? results[count - 1].Distance : maxT;
        if (!Narrowphase.Raycast(_shapes[id], o, d, limit, out float t, out var normal)) return;
        if (count == results.Length && t >= results[count - 1].Distance) return;
        int at = count == results.Length ? count - 1 : count++;
        while (at > 0 && results[at - 1].Distance > t)
        {
            results[at] = results[at - 1];
            at--;
        }
        results[at] = new RaycastHit { Collider = _colliders[id]!, Distance = t, Normal = normal, Point = o + d * t };
    }

    private bool BeginWalk(Vector3 o, Vector3 d, float maxT, bool useTriggers, out CellWalker walker, out bool linear)
    {
        walker = default;
        linear = false;
        bool solids = _solids.CellMembers > 0 && _solids.HasOccupied;
        bool trig = useTriggers && _triggers.CellMembers > 0 && _triggers.HasOccupied;
        if (!solids && !trig) return false;
        CellRange clip;
        if (solids && trig)
        {
            var a = _solids.Occupied;
            var b = _triggers.Occupied;
            clip = new CellRange { X0 = Math.Min(a.X0, b.X0), Z0 = Math.Min(a.Z0, b.Z0), X1 = Math.Max(a.X1, b.X1), Z1 = Math.Max(a.Z1, b.Z1) };
        }
        else clip = solids ? _solids.Occupied : _triggers.Occupied;
        if (!walker.Begin(o, d, maxT, _cellSize, clip, out long cells)) return false;
        int members = _solids.CellMembers + (useTriggers ? _triggers.CellMembers : 0);
        linear = cells > members * 2L + 16;
        return true;
    }

    /// <summary>Visits the grid cells a ray crosses on the ground plane, in order, within a rectangle of cells.</summary>
    private struct CellWalker
    {
        private int _x, _z, _stepX, _stepZ;
        private CellRange _clip;
        private float _t, _tEnd, _tMaxX, _tMaxZ, _tDeltaX, _tDeltaZ;
        private bool _done;

        public bool Begin(Vector3 o, Vector3 d, float maxT, float cell, CellRange clip, out long cells)
        {
            cells = 0;
            _clip = clip;
            float t0 = 0f, t1 = maxT;
            if (!ClipAxis(o.X, d.X, clip.X0 * cell, (clip.X1 + 1) * cell, ref t0, ref t1)) return false;
            if (!ClipAxis(o.Z, d.Z, clip.Z0 * cell, (clip.Z1 + 1) * cell, ref t0, ref t1)) return false;
            float inv = 1f / cell;
            var p = o + d * t0;
            _x = Math.Clamp((int)MathF.Floor(p.X * inv), clip.X0, clip.X1);
            _z = Math.Clamp((int)MathF.Floor(p.Z * inv), clip.Z0, clip.Z1);
            _t = t0;
            _tEnd = t1;
            _done = false;
            Setup(o.X, d.X, _x, cell, out _stepX, out _tMaxX, out _tDeltaX);
            Setup(o.Z, d.Z, _z, cell, out _stepZ, out _tMaxZ, out _tDeltaZ);
            if (float.IsFinite(t1))
            {
                var q = o + d * t1;
                int ex = Math.Clamp((int)MathF.Floor(q.X * inv), clip.X0, clip.X1);
                int ez = Math.Clamp((int)MathF.Floor(q.Z * inv), clip.Z0, clip.Z1);
                cells = Math.Abs(ex - _x) + Math.Abs(ez - _z) + 1L;
            }
            else cells = 1; // straight up or down: one column of cells
            return true;
        }

        private static bool ClipAxis(float o, float d, float min, float max, ref float t0, ref float t1)
        {
            if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
            float a = (min - o) / d, b = (max - o) / d;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            return t0 <= t1;
        }

        private static void Setup(float o, float d, int c, float cell, out int step, out float tMax, out float tDelta)
        {
            if (MathF.Abs(d) < 1e-12f)
            {
                step = 0;
                tMax = float.PositiveInfinity;
                tDelta = float.PositiveInfinity;
                return;
            }
            step = d > 0 ? 1 : -1;
            float boundary = (d > 0 ? c + 1 : c) * cell;
            tMax = (boundary - o) / d;
            tDelta = cell / MathF.Abs(d);
        }

        public bool Next(out int cx, out int cz, out float tEnter, out float tExit)
        {
            cx = _x;
            cz = _z;
            tEnter = _t;
            tExit = MathF.Min(MathF.Min(_tMaxX, _tMaxZ), _tEnd);
            if (_done) return false;
            if (tExit >= _tEnd) _done = true;
            else if (_tMaxX < _tMaxZ)
            {
                _x += _stepX;
                _t = _tMaxX;
                _tMaxX += _tDeltaX;
            }
            else
            {
                _z += _stepZ;
                _t = _tMaxZ;
                _tMaxZ += _tDeltaZ;
            }
            if (_x < _clip.X0 || _x > _clip.X1 || _z < _clip.Z0 || _z > _clip.Z1) _done = true;
            return true;
        }
    }

    // ------------------------------------------------------------------ argument checks

    private static bool PrepareCast(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        CheckPoint(origin, nameof(origin));
        CheckPoint(direction, nameof(direction));
        if (float.IsNaN(maxDistance)) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "Cast distance must be a number.");
        if (maxDistance < 0f) return false;
        float l = direction.Length();
        if (l < 1e-9f) return false; // a zero direction hits nothing
        direction /= l;
        return true;
    }

    private static void CheckPoint(Vector3 p, string name)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            throw new ArgumentOutOfRangeException(name, p, $"Physics query {name} must be finite.");
    }

    private static void CheckRadius(float r, string name)
    {
        if (!float.IsFinite(r) || r < 0f)
            throw new ArgumentOutOfRangeException(name, r, $"Physics query {name} must be zero or positive and finite.");
    }
}
