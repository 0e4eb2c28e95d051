using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vandrel.Engine;

// The movement of the crowd: steering, acceleration, avoidance of neighbours, separation and the
// surface constraint. Everything works on the crowd's arrays indexed by agent slot, which hold the
// enabled agents' state from frame to frame; the agents themselves are visited only for a route.
public sealed partial class NavWorld
{
    /// <summary>Extra distance in which neighbours are looked at, beyond touching.</summary>
    private const float NeighbourSkin = 0.05f;
    /// <summary>Below this speed an agent does not turn.</summary>
    private const float TurnSpeedThreshold = 0.1f;

    private readonly AgentHash _hash = new();
    /// <summary>By slot: the velocity steering asks for, before the neighbours limit it.</summary>
    private Vector2[] _vel = new Vector2[64];
    /// <summary>By entry of the neighbour grid: the velocity and push the neighbours leave.</summary>
    private Vector2[] _entryVel = new Vector2[64];
    private Vector2[] _entryPush = new Vector2[64];
    private float _maxRadius, _maxSpeed;
    /// <summary>The length of the step the passes are running.</summary>
    private float _stepH;

    /// <summary>Crowds from this many agents share the neighbour and movement passes with the workers.</summary>
    internal const int DefaultParallelFrom = 1000;
    private PoolChoice _workers;
    private NeighbourPass? _neighbourPass;
    private MovePass? _movePass;

    /// <summary>The pool the passes of a large crowd run on: the process's (<see cref="WorkerPool.Shared"/>) unless set; null runs them serially.</summary>
    internal WorkerPool? Workers
    {
        get => _workers.Current;
        set => _workers.Set(value);
    }

    /// <summary>The smallest crowd whose passes use the workers.</summary>
    internal int ParallelFrom { get; set; } = DefaultParallelFrom;

    /// <summary>Room for <paramref name="n"/> agents; the state and bodies of the enabled ones are kept.</summary>
    private void EnsureCrowdCapacity(int n)
    {
        if (_state.Length >= n) return;
        int size = _state.Length;
        while (size < n) size *= 2;
        Array.Resize(ref _state, size);
        Array.Resize(ref _bodies, size);
        _vel = new Vector2[size];
        _entryVel = new Vector2[size];
        _entryPush = new Vector2[size];
    }

    /// <summary>The pool for a crowd of <paramref name="n"/>, or null to step it on this thread alone.</summary>
    private WorkerPool? PoolFor(int n) => _workers.For(n, ParallelFrom);

    /// <summary>
    /// Pieces a pass over <paramref name="count"/> items is cut into: small, so that the last piece
    /// a worker takes keeps the caller waiting little, and not so small that taking them costs.
    /// </summary>
    private static int Pieces(WorkerPool pool, int count) => Math.Clamp(count / 48, 1, pool.Workers * 16);

    private void StepCrowd(float h, float now)
    {
        int n = _agentCount;
        var pool = PoolFor(n);
        // The workers wake while the serial part below runs, and are looking for work when it ends.
        pool?.Wake();
        var state = _state;
        float maxR = 0f, maxV = 0f;
        for (int i = 0; i < n; i++)
        {
            ref readonly var a = ref state[i];
            if (a.Radius > maxR) maxR = a.Radius;
            float v = MathF.Max(a.Speed, a.Vel.Length());
            if (v > maxV) maxV = v;
        }
        _maxRadius = maxR;
        _maxSpeed = maxV;
        // Half the reach of the widest pair that could touch within this step: a query then covers
        // about five by five of these cells, less ground than three by three cells of the full reach.
        float cell = MathF.Max(0.025f, (2f * maxR + 2f * maxV * h + NeighbourSkin) * 0.5f);
        _hash.Build(n, state, cell);

        // Steering first, in slot order (it may plan routes, and the frame's search budget goes in
        // that order). Then the neighbours, in the grid's order, so that one query after another
        // reads the same few rows of it instead of jumping over the whole crowd: each query reads
        // the step's starting state only (the grid's entries and its own steered velocity) and
        // writes its own entry's result. Then turning, moving and the surface, each agent on its
        // own. So the last two passes give the same result in any order and however they are cut
        // between threads.
        var vel = _vel;
        for (int i = 0; i < n; i++) vel[i] = Steer(ref state[i], i, h, now);
        // Built here, not by whichever thread of the pass meets a changed box first.
        if (_obstacleCount > 0 && _reachGridVersion != _boxesChanged) BuildReachGrid();
        _stepH = h;
        int m = _hash.Count;
        if (pool == null)
        {
            NeighbourRange(0, m);
            MoveRange(0, n);
        }
        else
        {
            pool.Run(_neighbourPass ??= new NeighbourPass(this), m, Pieces(pool, m));
            pool.Run(_movePass ??= new MovePass(this), n, Pieces(pool, n));
        }
    }

    /// <summary>The neighbour pass over entries <paramref name="from"/> to <paramref name="to"/> of the grid.</summary>
    private void NeighbourRange(int from, int to)
    {
        float h = _stepH;
        var entries = _hash.Entries;
        var vel = _vel;
        var entryVel = _entryVel;
        var entryPush = _entryPush;
        for (int k = from; k < to; k++)
        {
            ref readonly var e = ref entries[k];
            var v = vel[e.Agent];
            var pushed = Vector2.Zero;
            Neighbours(e.Agent, e.Position, e.Radius, e.Weight, ref v, ref pushed, h);
            entryVel[k] = v;
            entryPush[k] = pushed;
        }
    }

    /// <summary>Turning, moving and the surface constraint of the agents in slots <paramref name="from"/> to <paramref name="to"/>.</summary>
    private void MoveRange(int from, int to)
    {
        float h = _stepH;
        var state = _state;
        var vel = _vel;
        var entryOf = _hash.EntryOf;
        var entryVel = _entryVel;
        var entryPush = _entryPush;
        bool constrain = _areaCount > 0;
        for (int i = from; i < to; i++)
        {
            ref var a = ref state[i];
            // Only the agents that keep apart are in the grid.
            int k = entryOf[i];
            var p = k >= 0 ? Move(ref a, entryVel[k], entryPush[k], h) : Move(ref a, vel[i], Vector2.Zero, h);
            if (constrain)
            {
                var before = p;
                ConstrainBody(ref p, ref a.GroundY, a.Radius);
                var push = p - before;
                float pl = push.LengthSquared();
                if (pl > 1e-12f)
                {
                    // Slide: drop the part of the velocity that runs into the wall or obstacle.
                    var nrm = push / MathF.Sqrt(pl);
                    float into = Vector2.Dot(a.Vel, nrm);
                    if (into < 0) a.Vel -= into * nrm;
                }
            }
            if (p != a.Pos)
            {
                a.Pos = p;
                a.NeedsWrite = true;
            }
        }
    }

    private sealed class NeighbourPass(NavWorld nav) : IRangeJob
    {
        public void Run(int from, int to) => nav.NeighbourRange(from, to);
    }

    private sealed class MovePass(NavWorld nav) : IRangeJob
    {
        public void Run(int from, int to) => nav.MoveRange(from, to);
    }

    /// <summary>Desired velocity, acceleration and braking of the agent in slot <paramref name="i"/>; returns the velocity its neighbours then limit.</summary>
    private Vector2 Steer(ref AgentState a, int i, float h, float now)
    {
        Vector2 desired = a.HasPath && !a.IsStopped ? DesiredVelocity(ref a, i, h, now) : Vector2.Zero;
        if (!a.HasPath || a.IsStopped) a.StepLimit = float.MaxValue;
        a.Desired = desired;

        Vector2 v;
        if (a.VelocityOverride)
        {
            // Cleared when the frame's movement is written, so it holds over every substep.
            v = a.Vel;
        }
        else
        {
            v = MoveTowards(a.Vel, desired, a.Acceleration * h);
            float step2 = v.LengthSquared() * h * h;
            // Never run past the stopping point, whatever the acceleration allows.
            if (step2 > a.StepLimit * a.StepLimit) v *= a.StepLimit / MathF.Sqrt(step2);
        }

        return v;
    }

    /// <summary>Takes the velocity left after the neighbours, turns towards it and returns the agent's next position.</summary>
    private static Vector2 Move(ref AgentState a, Vector2 v, Vector2 push, float h)
    {
        a.Vel = v;
        if (a.UpdateRotation && a.AngularSpeed > 0)
        {
            float speed2 = v.LengthSquared();
            if (speed2 > TurnSpeedThreshold * TurnSpeedThreshold) Turn(ref a, v / MathF.Sqrt(speed2), a.AngularSpeed * h);
        }
        return a.Pos + v * h + push;
    }

    /// <summary>Turns the facing towards <paramref name="dir"/> (unit) by at most <paramref name="maxTurn"/> degrees, without trigonometry per frame.</summary>
    private static void Turn(ref AgentState a, Vector2 dir, float maxTurn)
    {
        var f = a.Facing;
        float dot = Vector2.Dot(f, dir);
        if (dot >= 0.9999999f) return;
        if (maxTurn != a.TurnStep)
        {
            a.TurnStep = maxTurn;
            a.TurnCos = MathF.Cos(maxTurn * MathUtil.Deg2Rad);
            a.TurnSin = MathF.Sin(maxTurn * MathUtil.Deg2Rad);
        }
        if (dot >= a.TurnCos) a.Facing = dir;
        else
        {
            // Facing is (x, z) = (sin yaw, cos yaw). Turning by +step (from +Z towards +X) is the
            // short way to dir when z·dx − x·dz, the sine of the angle from facing to dir, is positive.
            float s = f.Y * dir.X - f.X * dir.Y > 0 ? a.TurnSin : -a.TurnSin;
            float c = a.TurnCos;
            var n = new Vector2(f.X * c + f.Y * s, f.Y * c - f.X * s);
            a.Facing = n / n.Length();
        }
        a.RotationDirty = true;
    }

    /// <summary>Where steering wants to go and how fast; also advances route corners and sets the step limit.</summary>
    private Vector2 DesiredVelocity(ref AgentState a, int i, float h, float now)
    {
        if (_trivial)
        {
            // Every line is clear now: a route from before is no longer needed.
            if (!a.Direct) { a.Direct = true; _agents[i].CornerCount = 0; }
        }
        else if (a.CheckedSurface != _surfaceVersion || now >= a.NextCheck) Recheck(_agents[i], now);
        Vector2 target;
        float rest;
        if (a.Direct)
        {
            target = new Vector2(a.Dest.X, a.Dest.Z);
            rest = 0f;
        }
        else
        {
            target = a.Corner;
            // A corner counts as passed within the body's radius: a crowd pushing through one corner
            // never has every member touch the exact point.
            float reach = MathF.Max(MathF.Max(0.1f, a.Radius), a.Vel.Length() * h * 1.5f);
            if (a.MoreCorners && Vector2.DistanceSquared(target, a.Pos) <= reach * reach)
            {
                // Passed: the route itself lives in the agent.
                var agent = _agents[i];
                while (agent.CornerIndex < agent.CornerCount - 1 && Vector2.DistanceSquared(target, a.Pos) <= reach * reach)
                {
                    agent.CornerIndex++;
                    target = agent.Corners[agent.CornerIndex];
                }
                SeeCorner(agent);
            }
            rest = a.Rest;
        }
        var to = target - a.Pos;
        float dist = to.Length();
        float stopAt = dist + rest - a.StoppingDistance;
        if (stopAt <= 1e-4f || dist < 1e-6f)
        {
            a.StepLimit = 0f;
            return Vector2.Zero;
        }
        a.StepLimit = stopAt;
        float speed = a.Speed;
        if (a.AutoBraking) speed = MathF.Min(speed, MathF.Sqrt(2f * a.Acceleration * stopAt));
        return to * (speed / dist);
    }

    /// <summary>
    /// One pass over the agent's neighbours. Closing on a neighbour is limited to the agent's share
    /// of the gap left between them (sliding sideways stays free, so a crowd wraps around whatever it
    /// chases instead of piling onto it), and an overlap is pushed out by the agent's share of it.
    /// Both neighbours of a pair do this, so the pair splits the push between them; the one with the
    /// higher priority number takes the larger part.
    /// </summary>
    private void Neighbours(int i, Vector2 pi, float ri, float wi, ref Vector2 v, ref Vector2 push, float h)
    {
        float vi = v.Length();
        float invH = 1f / h;
        // One bound for every neighbour first; the exact reach of each pair is checked after.
        float reach = ri + _maxRadius + (vi + _maxSpeed) * h + NeighbourSkin;
        float reach2 = reach * reach;
        var hash = _hash;
        ref var first = ref MemoryMarshal.GetArrayDataReference(hash.Entries);
        int x0 = hash.CellCoord(pi.X - reach), x1 = hash.CellCoord(pi.X + reach);
        int z0 = hash.CellCoord(pi.Y - reach), z1 = hash.CellCoord(pi.Y + reach);
        // Component by component in locals: the velocity is limited neighbour after neighbour, and
        // kept in registers that chain is not sent through memory at each step. The same operations
        // in the same order as on vectors (a dot product is x·x' + z·z').
        float vx = v.X, vz = v.Y, px = push.X, pz = push.Y;
        for (int z = z0; z <= z1; z++)
        {
            hash.Row(z, x0, x1, out int from1, out int to1, out int from2, out int to2);
            for (int part = 0; part < 2; part++)
            {
                int from = part == 0 ? from1 : from2, to = part == 0 ? to1 : to2;
                for (int k = from; k < to; k++)
                {
                    ref readonly var e = ref Unsafe.Add(ref first, k);
                    float dx = e.Position.X - pi.X, dz = e.Position.Y - pi.Y;
                    float d2 = dx * dx + dz * dz;
                    if (d2 >= reach2) continue;
                    float rr = ri + e.Radius;
                    float look = rr + (vi + e.Speed) * h + NeighbourSkin;
                    if (d2 >= look * look || e.Agent == i || e.CellZ != z) continue;
                    float wj = e.Weight;
                    float share = 1f / (wi + wj);
                    if (d2 < 1e-10f)
                    {
                        // Same spot: split them along a direction fixed by the pair, not by chance.
                        int lo = Math.Min(i, e.Agent), hi = Math.Max(i, e.Agent);
                        float angle = (lo * 0.618034f + hi * 0.414214f) * MathF.Tau;
                        float split = rr * wi * share;
                        float sx = MathF.Cos(angle), sz = MathF.Sin(angle);
                        if (i == lo) { sx = -sx; sz = -sz; }
                        px += sx * split;
                        pz += sz * split;
                        continue;
                    }
                    float dist = MathF.Sqrt(d2);
                    float nx = dx / dist, nz = dz / dist;
                    float gap = dist - rr;
                    // Without branches: whether a pair overlaps or closes is a coin toss in a packed
                    // crowd, and a mispredicted jump costs more than the arithmetic it skips.
                    float inward = MathF.Min(gap, 0f) * wi * share;
                    px += nx * inward;
                    pz += nz * inward;
                    float away = e.Velocity.X * nx + e.Velocity.Y * nz;
                    float closing = vx * nx + vz * nz - MathF.Max(away, 0f);
                    float allowed = MathF.Max(gap, 0f) * invH * (wj * share);
                    float cut = MathF.Max(closing - allowed, 0f);
                    vx -= cut * nx;
                    vz -= cut * nz;
                }
            }
        }
        v = new Vector2(vx, vz);
        push = new Vector2(px, pz);
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float l2 = d.LengthSquared();
        if (l2 <= maxDelta * maxDelta) return target;
        return current + d * (maxDelta / MathF.Sqrt(l2));
    }
}
