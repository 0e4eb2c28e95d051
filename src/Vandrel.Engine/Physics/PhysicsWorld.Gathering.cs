using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vandrel.Engine;

/// <summary>Query gathering: the candidates of a query from the grid cells its shape covers, tested exactly, each once (stamped).</summary>
public sealed partial class PhysicsWorld
{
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
                if (n == 0 || (cell.Layers & mask) == 0) continue;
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
                // A crowd of enemies asking for squad members skips the cells of enemies only.
                if (n == 0 || (gc.Layers & mask) == 0) continue;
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
}
