/*
 * Finds what a ray hits, either the single nearest collider or a buffer sorted by distance. The
 * caller tests oversized colliders from their own list first, then asks BeginWalk whether to step
 * a CellWalker through the grid or to loop over ids. Both routes end in the same candidate tests,
 * which share the per-collider Mark: an id already carrying the cast's stamp is skipped, so each
 * cast needs a fresh stamp. Directions must have unit length, because t is reported as a distance.
 * The walk uses X and Z alone; height matters only in the narrowphase.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vandrel.Engine;

/// <summary>The ray walker: cells visited in the order the ray crosses them, nearest hit first.</summary>
public sealed partial class PhysicsWorld
{
    private void RayOversized(SpatialHash grid, Vector3 o, Vector3 d, int mask, int stamp, ref float best, ref int bestId, ref Vector3 bestNormal)
    {
        var over = grid.Oversized;
        for (int i = 0; i < grid.OversizedCount; i++) RayCandidate(over[i], o, d, mask, stamp, ref best, ref bestId, ref bestNormal);
    }

    /// <summary>
    /// A collider listed in several cells turns up again as the ray advances; its Mark makes the
    /// repeats cheap. A negative slot means there is nothing to test at that cell.
    /// </summary>
    private void RayBucket(SpatialHash grid, int cx, int cz, Vector3 o, Vector3 d, int mask, int stamp, ref float best, ref int bestId, ref Vector3 bestNormal)
    {
        // The walked rectangle may come from the other grid alone, so this one can be empty here.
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
        // The first hit is taken even at exactly the cast's maximum distance; later ones must be
        // strictly nearer, so on a tie the collider tested first stays.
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
        // Insertion from the end: a full buffer gives up its farthest hit, otherwise the count
        // grows. With 2, 5, 9 in a full buffer and t = 4, the 5 moves over the 9 and 4 lands
        // between 2 and 5. Equal distances keep the order they were found in.
        int at = count == results.Length ? count - 1 : count++;
        while (at > 0 && results[at - 1].Distance > t)
        {
            results[at] = results[at - 1];
            at--;
        }
        results[at] = new RaycastHit { Collider = _colliders[id]!, Distance = t, Normal = normal, Point = o + d * t };
    }

    /// <summary>
    /// Returns false when the asked grids have no occupied cells or the ray misses their rectangle;
    /// the oversized results then stand alone.
    /// </summary>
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
            // One walk serves both grids, so it must span the union of their rectangles.
            clip = new CellRange { X0 = Math.Min(a.X0, b.X0), Z0 = Math.Min(a.Z0, b.Z0), X1 = Math.Max(a.X1, b.X1), Z1 = Math.Max(a.Z1, b.Z1) };
        }
        else clip = solids ? _solids.Occupied : _triggers.Occupied;
        if (!walker.Begin(o, d, maxT, _cellSize, clip, out long cells)) return false;
        int members = _solids.CellMembers + (useTriggers ? _triggers.CellMembers : 0);
        // A long ray through a sparse world would visit mostly empty cells. With 100 members, more
        // than 216 cells makes the loop over ids the choice.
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
            // Cell ranges include their last index, so the far edge lies at X1 + 1.
            if (!ClipAxis(o.X, d.X, clip.X0 * cell, (clip.X1 + 1) * cell, ref t0, ref t1)) return false;
            if (!ClipAxis(o.Z, d.Z, clip.Z0 * cell, (clip.Z1 + 1) * cell, ref t0, ref t1)) return false;
            float inv = 1f / cell;
            var p = o + d * t0;
            // An entry point on the far edge floors one cell too high: with cell size 2 and X1 =
            // 4, x = 10 gives 5, clamped to 4.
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
                // Each step changes one axis by one, so going from (0, 0) to (3, 2) visits 6
                // cells.
                cells = Math.Abs(ex - _x) + Math.Abs(ez - _z) + 1L;
            }
            else cells = 1; // straight up or down: one column of cells
            return true;
        }

        private static bool ClipAxis(float o, float d, float min, float max, ref float t0, ref float t1)
        {
            // A ray parallel to this axis's edges never crosses them: it is inside for its whole
            // length or not at all, and dividing by d is avoided.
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
            // Measured from the ray's origin, not from the clipped entry, so it compares directly
            // with t. For o = 7, d = -0.5, cell size 2 and c = 3, the boundary is 6, tMax 2 and
            // tDelta 4.
            tMax = (boundary - o) / d;
            tDelta = cell / MathF.Abs(d);
        }

        public bool Next(out int cx, out int cz, out float tEnter, out float tExit)
        {
            // Hands out the current cell, then advances, so the state already describes the
            // following one.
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
                // On an exact corner Z steps first, and the next call visits the cell between with
                // zero length before X steps.
                _z += _stepZ;
                _t = _tMaxZ;
                _tMaxZ += _tDeltaZ;
            }
            // Leaving the rectangle ends the walk only after this cell, which is still returned.
            if (_x < _clip.X0 || _x > _clip.X1 || _z < _clip.Z0 || _z > _clip.Z1) _done = true;
            return true;
        }
    }
}
