using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Vandrel.Engine;

// Destinations and routes. Agents steer straight whenever the line to the destination is clear;
// only a blocked line asks for a grid search, and a moving destination keeps the route it has as
// long as the route's last leg still sees the new end. A few searches run per frame (at once when
// the budget allows, else from a queue), so a crowd re-targeting at once spreads them over frames.
public sealed partial class NavWorld
{
    /// <summary>Least time between two searches of the same agent for ends closer than <see cref="ReplanDistance"/>.</summary>
    private const float MinReplanInterval = 0.25f;
    private const float ReplanDistance = 1f;
    /// <summary>How far (in cells) to look for a reachable stand-in for an unreachable goal.</summary>
    private const int UnreachableRings = 128;

    private readonly NavGrid _grid = new();
    private int _gridVersion = -1;
    private NavAgent[] _queue = new NavAgent[32];
    private int _queueHead, _queueCount;
    private int[] _route = new int[256];
    private Vector2[] _points = new Vector2[256];
    /// <summary>Searches run, and cells they expanded, since the last movement update: the budget is shared by the queue and by destinations set during the frame.</summary>
    private int _searchesThisFrame, _nodesThisFrame;

    internal bool SetAgentDestination(NavAgent a, Vector3 target)
    {
        FetchNextCallers(a.Slot);
        RefreshObstacles();
        if (_areaCount == 0) return false;
        // Nothing below adds or removes an agent, so the reference into the crowd's array holds.
        ref var s = ref _state[a.Slot];
        SyncFromTransform(ref s, _bodies[a.Slot]);
        var d = NearestWalkableKept(target, out var q) ? q : target;
        s.Dest = d;
        s.HasPath = true;
        if (_trivial)
        {
            s.Direct = true;
            a.CornerCount = 0;
            return true;
        }
        float now = World.Time.Time;
        s.CheckedSurface = _surfaceVersion;
        s.NextCheck = now + RecheckDelay(a);
        var end = new Vector2(d.X, d.Z);
        if (!Blocked(s.Pos, end))
        {
            s.Direct = true;
            a.CornerCount = 0;
            return true;
        }
        if (!s.Direct && a.CornerCount > 0)
        {
            // A moving target: keep the route while its last leg still reaches the new end.
            int last = a.CornerCount - 1;
            var from = last >= 1 ? a.Corners[last - 1] : s.Pos;
            if (!Blocked(from, end))
            {
                // The lengths left after each corner follow from the corners alone: the same end
                // (a target standing still) leaves them as they are.
                bool same = SameBits(a.Corners[last], end);
                a.Corners[last] = end;
                a.Partial = false;
                if (same) SeeCorner(a);
                else ComputeRest(a);
                return true;
            }
        }
        RequestPlan(a, now);
        return true;
    }

    // A crowd sets its destinations in the order of its components' calls, which stays the same from
    // one round to the next but has nothing to do with the slots: each call notes the slot that came
    // after the one before it, and asks the memory for what the agents expected to come next will
    // read (their state, their transform and its entity, the agent and its route), so those reads do
    // not wait in turn. A wrong guess (an agent gone, the order changed) fetches in vain and changes
    // nothing else.
    /// <summary>By slot: the slot whose destination was set after this one's last time, or -1.</summary>
    private int[] _nextCaller = [];
    private int _lastCaller = -1;

    private void FetchNextCallers(int slot)
    {
        var next = _nextCaller;
        if (next.Length < _state.Length)
        {
            int old = next.Length;
            Array.Resize(ref _nextCaller, _state.Length);
            next = _nextCaller;
            Array.Fill(next, -1, old, next.Length - old);
        }
        int last = _lastCaller;
        if ((uint)last < (uint)next.Length) next[last] = slot;
        _lastCaller = slot;
        int count = _agentCount;
        int n1 = next[slot];
        if ((uint)n1 >= (uint)count) return;
        // The next agent's transform and agent were asked for one call ago: what they point to can be asked for now.
        var b1 = _bodies[n1];
        CacheHint.Fetch(b1.Entity, 1);
        var a1 = _agents[n1];
        if (a1.CornerCount != 0) { CacheHint.Fetch(a1.Corners, 1); CacheHint.Fetch(a1.CornerRest, 1); }
        int n2 = next[n1];
        if ((uint)n2 >= (uint)count) return;
        FetchLines(ref _state[n2], 3);
        CacheHint.Fetch(_bodies[n2], 3);
        CacheHint.Fetch(_agents[n2], 2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void FetchLines(ref AgentState s, int lines)
    {
        if (!Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.AsPointer(ref s);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(p + 64 * i);
    }

    // The last destination asked for and its nearest walkable point, on the surface of _keptVersion.
    private Vector3 _keptAsked, _keptFound;
    private bool _keptOk;
    private int _keptVersion = -1;
    private float _keptRadius;

    /// <summary>
    /// <see cref="NearestWalkable"/>, answered from the last call while it asks for the very same point
    /// on the same surface: a crowd sent to one point (the squad's centre) asks it for every agent.
    /// </summary>
    private bool NearestWalkableKept(Vector3 p, out Vector3 q)
    {
        if (_keptVersion == _surfaceVersion && _keptRadius == _agentRadius && SameBits(p, _keptAsked))
        {
            q = _keptFound;
            return _keptOk;
        }
        _keptOk = NearestWalkable(p, out q);
        _keptAsked = p;
        _keptFound = q;
        _keptVersion = _surfaceVersion;
        _keptRadius = _agentRadius;
        return _keptOk;
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>Spreads the agents' periodic checks so they do not all fall in one frame.</summary>
    private float RecheckDelay(NavAgent a) => _recheckInterval * (0.75f + 0.5f * a.CheckPhase);

    /// <summary>Periodic check: take a shortcut when the destination came into view, plan again when the way ahead got blocked.</summary>
    private void Recheck(NavAgent a, float now)
    {
        a.CheckedSurface = _surfaceVersion;
        a.NextCheck = now + RecheckDelay(a);
        if (a.PlanQueued) return;
        var end = new Vector2(a.Dest.X, a.Dest.Z);
        if (a.Direct)
        {
            if (Blocked(a.Pos, end)) RequestPlan(a, now);
            return;
        }
        if (!Blocked(a.Pos, end))
        {
            a.Direct = true;
            a.CornerCount = 0;
            return;
        }
        // Pushed along by others, the next corner may already be in view.
        while (a.CornerIndex < a.CornerCount - 1 && !Blocked(a.Pos, a.Corners[a.CornerIndex + 1])) a.CornerIndex++;
        SeeCorner(a);
        if (Blocked(a.Pos, a.Corners[a.CornerIndex])) RequestPlan(a, now);
    }

    /// <summary>Searches at once while the frame's budget lasts, else queues the agent for the next frames.</summary>
    private void RequestPlan(NavAgent a, float now)
    {
        if (a.PlanQueued) return;
        if (now < a.NextPlanAllowed && Vector2.DistanceSquared(new Vector2(a.Dest.X, a.Dest.Z), a.PlannedFor) < ReplanDistance * ReplanDistance)
        {
            // Soon after a search for nearly the same end (a chased point creeping on): look again once allowed.
            a.NextCheck = MathF.Min(a.NextCheck, a.NextPlanAllowed);
            return;
        }
        if (_queueCount == 0 && BudgetLeft)
        {
            Plan(a, now);
            return;
        }
        if (_queueCount == _queue.Length)
        {
            var bigger = new NavAgent[_queue.Length * 2];
            for (int i = 0; i < _queueCount; i++) bigger[i] = _queue[(_queueHead + i) % _queue.Length];
            _queue = bigger;
            _queueHead = 0;
        }
        _queue[(_queueHead + _queueCount) % _queue.Length] = a;
        _queueCount++;
        a.PlanQueued = true;
    }

    private bool BudgetLeft => _searchesThisFrame < _maxPathSearchesPerFrame && _nodesThisFrame < _maxSearchNodesPerFrame;

    private void RunPlans(float now)
    {
        _searchesThisFrame = 0;
        _nodesThisFrame = 0;
        while (_queueCount > 0 && BudgetLeft)
        {
            var a = _queue[_queueHead];
            _queue[_queueHead] = null!;
            _queueHead = (_queueHead + 1) % _queue.Length;
            _queueCount--;
            // Agents that were disabled or reset since they asked are skipped for free.
            if (!a.PlanQueued || a.Slot < 0 || !a.HasPathFlag) { a.PlanQueued = false; continue; }
            a.PlanQueued = false;
            Plan(a, now);
        }
    }

    private void EnsureGrid()
    {
        if (_gridVersion == _surfaceVersion) return;
        _grid.Build(_areas, _areaCount, _boxes, _obstacleCount, _agentRadius, _cellSize);
        _gridVersion = _surfaceVersion;
    }

    /// <summary>Searches the grid from the agent to its destination and smooths the cell chain into a few corners.</summary>
    private void Plan(NavAgent a, float now)
    {
        PathSearchCount++;
        _searchesThisFrame++;
        a.NextPlanAllowed = now + MinReplanInterval;
        var end = new Vector2(a.Dest.X, a.Dest.Z);
        a.PlannedFor = end;
        if (!Blocked(a.Pos, end))
        {
            a.Direct = true;
            a.CornerCount = 0;
            return;
        }
        EnsureGrid();
        int start = _grid.NearestOpen(a.Pos.X, a.Pos.Y, 8);
        int goal = start < 0 ? -1 : _grid.NearestOpen(end.X, end.Y, 16, _grid.RegionOf(start));
        // Not reachable nearby: aim for the reachable cell nearest the goal instead of searching in vain.
        if (start >= 0 && goal < 0) goal = _grid.NearestOpen(end.X, end.Y, UnreachableRings, _grid.RegionOf(start));
        if (start < 0 || goal < 0)
        {
            a.Direct = true;
            a.CornerCount = 0;
            return;
        }
        int n = _grid.FindPath(start, goal, _maxSearchNodes, ref _route, out bool reached, out int expanded);
        _nodesThisFrame += expanded;
        // A stand-in goal is reached only in the grid's sense: the route still stops short.
        if (reached && _grid.CellAt(end.X, end.Y) != goal && Blocked(new Vector2(_grid.CenterX(goal), _grid.CenterZ(goal)), end)) reached = false;

        int m = 0;
        if (_points.Length < n + 3) _points = new Vector2[n + 3];
        _points[m++] = a.Pos;
        int first = _grid.CellAt(a.Pos.X, a.Pos.Y) == start ? 1 : 0;
        for (int k = first; k < n; k++) _points[m++] = new Vector2(_grid.CenterX(_route[k]), _grid.CenterZ(_route[k]));
        if (reached) _points[m++] = end;
        else
        {
            // The grid keeps a cell's margin; walk on from the last cell towards the goal as far as the surface allows.
            var last = _points[m - 1];
            RaycastCore(last, end, out float t, out _);
            if (t > 1e-3f) _points[m++] = Vector2.Lerp(last, end, t * 0.999f);
        }
        if (m < 2) _points[m++] = end;

        // String pulling: from each corner jump to the farthest point still in plain view.
        a.CornerCount = 0;
        int i = 0;
        while (i < m - 1)
        {
            int best = i + 1;
            for (int k = i + 2; k < m; k++)
            {
                if (Blocked(_points[i], _points[k])) break;
                best = k;
            }
            AddCorner(a, _points[best]);
            i = best;
        }
        a.CornerIndex = 0;
        a.Direct = false;
        a.Partial = !reached;
        ComputeRest(a);
    }

    private static void AddCorner(NavAgent a, Vector2 p)
    {
        if (a.CornerCount == a.Corners.Length)
        {
            Array.Resize(ref a.Corners, a.CornerCount * 2);
            Array.Resize(ref a.CornerRest, a.CornerCount * 2);
        }
        a.Corners[a.CornerCount++] = p;
    }

    /// <summary>Route length left after each corner, for the remaining distance and braking.</summary>
    private static void ComputeRest(NavAgent a)
    {
        float rest = 0f;
        for (int k = a.CornerCount - 1; k >= 0; k--)
        {
            a.CornerRest[k] = rest;
            if (k > 0) rest += Vector2.Distance(a.Corners[k], a.Corners[k - 1]);
        }
        SeeCorner(a);
    }

    /// <summary>Copies the corner the agent heads for, and the route after it, into its state: a step reads only that.</summary>
    private static void SeeCorner(NavAgent a)
    {
        ref var s = ref a.State;
        if (a.CornerCount == 0)
        {
            s.MoreCorners = false;
            return;
        }
        s.Corner = a.Corners[a.CornerIndex];
        s.Rest = a.CornerRest[a.CornerIndex];
        s.MoreCorners = a.CornerIndex < a.CornerCount - 1;
    }
}
