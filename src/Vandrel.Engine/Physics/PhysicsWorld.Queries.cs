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
        if (ListedSphere(center, radius, layerMask, triggers == QueryTriggers.Collide, out var only))
        {
            if (only == null) return 0;
            new ResultWriter(results).Add(only);
            return 1;
        }
        CollectSphere(center, radius, layerMask, triggers, results.Length);
        int n = Math.Min(_candidateCount, results.Length);
        var writer = new ResultWriter(results);
        for (int i = 0; i < n; i++) writer.Add(_colliders[_candidates[i]]!);
        return n;
    }

    /// <summary>
    /// False when no collider on the asked layers can touch the sphere, judged only from where the world
    /// keeps those layers: for a layer of a few colliders (at most <see cref="ListedLayerLimit"/>), whether
    /// one's bounds meet the sphere's box; for a larger one, the cells its members may cover and the bounds
    /// of its oversized colliders. True when one may. Far cheaper than a query, and never false when a query
    /// would find something: a crowd's sensors ask it first and skip their query when nothing of their layers is near.
    /// </summary>
    public bool MayOverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        CheckPoint(center, nameof(center));
        CheckRadius(radius, nameof(radius));
        SyncPending();
        bool withTriggers = triggers == QueryTriggers.Collide;
        if (ListedMayTouch(center, radius, layerMask, withTriggers, out int unlisted)) return true;
        if (unlisted == 0) return false;
        if (MayTouch(_solids, center, radius, unlisted)) return true;
        return withTriggers && MayTouch(_triggers, center, radius, unlisted);
    }

    /// <summary>The same reach as the sphere walk's: the oversized colliders' bounds, then the asked layers' cells.</summary>
    private bool MayTouch(SpatialHash grid, Vector3 c, float r, int mask)
    {
        var over = grid.Oversized;
        for (int i = 0; i < grid.OversizedCount; i++)
        {
            ref var h = ref _hot[over[i]];
            if ((h.LayerBit & mask) != 0 && BoundsTouchSphere(h, c, r)) return true;
        }
        if (grid.CellMembers == 0 || !grid.HasOccupied || !grid.OccupiedFor(mask, out var occ)) return false;
        var rv = new Vector3(r);
        var range = grid.RangeOf(new Bounds(c - rv, c + rv));
        return Math.Max(range.X0, occ.X0) <= Math.Min(range.X1, occ.X1) && Math.Max(range.Z0, occ.Z0) <= Math.Min(range.Z1, occ.Z1);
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
