using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// The navigation surface of one <see cref="World"/> and the crowd that walks it: walkable areas,
/// box obstacles, surface queries, route planning and the per-frame movement of every enabled
/// <see cref="NavAgent"/>. Get it with <see cref="Of"/>; it registers itself as a frame system and
/// moves the agents in its early update (see <see cref="NavAgent"/> for what that means for the
/// frame order). The surface outlives scene loads: a scene that needs another one sets it.
/// </summary>
public sealed partial class NavWorld : IFrameSystem
{
    /// <summary>Longest time one movement step covers; a longer frame is split so fast agents do not jump through obstacles.</summary>
    private const float MaxSubstep = 1f / 30f;
    private const int MaxSubsteps = 8;

    private NavAgent[] _agents = new NavAgent[64];
    /// <summary>The enabled agents' state, by slot (the agents' own while they are enabled: see <see cref="NavAgent.State"/>).</summary>
    private AgentState[] _state = new AgentState[64];
    /// <summary>The enabled agents' transforms, by slot.</summary>
    private Transform[] _bodies = new Transform[64];
    private int _agentCount;
    private float _agentRadius = 0.5f;
    private float _cellSize = 0.5f;
    private int _maxPathSearchesPerFrame = 8;
    private int _maxSearchNodes = 6000;
    private int _maxSearchNodesPerFrame = 4000;
    private float _recheckInterval = 0.5f;
    private float _maxPlacementDistance = 5f;

    private NavWorld(World world)
    {
        World = world;
        _areas[0] = DefaultArea;
        _areaCount = 1;
        SurfaceChanged();
    }

    /// <summary>The navigation world of <paramref name="world"/>, created and registered on first use.</summary>
    public static NavWorld Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<NavWorld>() ?? world.AddSystem(new NavWorld(world));
    }

    /// <summary>The surface a new navigation world starts with: an open 200 by 200 square at height 0 around the origin.</summary>
    public static NavArea DefaultArea => new(Vector3.Zero, 200f, 200f);

    public World World { get; }

    /// <summary>Clearance that surface queries and routes keep from carving obstacles (default 0.5).</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "NavWorld.AgentRadius must be finite and zero or more.");
            _agentRadius = value;
            SurfaceChanged();
        }
    }

    /// <summary>Cell size of the route grid (default 0.5); very large surfaces get coarser cells so the grid stays within a million cells.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "NavWorld.CellSize must be finite and positive.");
            _cellSize = value;
            SurfaceChanged();
        }
    }

    /// <summary>Route searches started per frame at most (default 8), counted from one movement update to the next; further requests wait for the next frames.</summary>
    public int MaxPathSearchesPerFrame
    {
        get => _maxPathSearchesPerFrame;
        set => _maxPathSearchesPerFrame = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "NavWorld.MaxPathSearchesPerFrame must be at least 1.");
    }

    /// <summary>Grid cells one route search may expand (default 6000: a detour round a wall of some 30 units); a search that runs out ends at the cell nearest the goal.</summary>
    public int MaxSearchNodes
    {
        get => _maxSearchNodes;
        set => _maxSearchNodes = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "NavWorld.MaxSearchNodes must be at least 1.");
    }

    /// <summary>
    /// Grid cells all searches of a frame may expand together (default 4000, about 0.4 ms); once spent, no further
    /// search starts that frame. One search may overrun it by up to <see cref="MaxSearchNodes"/>.
    /// </summary>
    public int MaxSearchNodesPerFrame
    {
        get => _maxSearchNodesPerFrame;
        set => _maxSearchNodesPerFrame = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "NavWorld.MaxSearchNodesPerFrame must be at least 1.");
    }

    /// <summary>Seconds between an agent's checks that its line or route is still clear (default 0.5, spread over agents). Only used when the surface has carving obstacles or several areas.</summary>
    public float RecheckInterval
    {
        get => _recheckInterval;
        set => _recheckInterval = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "NavWorld.RecheckInterval must be finite and positive.");
    }

    /// <summary>How far <see cref="NavAgent.Warp"/> may move a point to get it onto the surface (default 5); farther placements of new agents are logged.</summary>
    public float MaxPlacementDistance
    {
        get => _maxPlacementDistance;
        set => _maxPlacementDistance = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "NavWorld.MaxPlacementDistance must be finite and zero or more.");
    }

    /// <summary>Enabled agents.</summary>
    public int AgentCount => _agentCount;

    /// <summary>Route searches run since the world was made.</summary>
    public int PathSearchCount { get; private set; }

    /// <summary>Agents waiting for a route search.</summary>
    public int PendingPathSearches => _queueCount;

    void IFrameSystem.EarlyUpdate()
    {
        if (_agentCount == 0) return;
        float dt = World.Time.DeltaTime;
        if (!(dt > 0)) return;
        Simulate(dt);
    }

    /// <summary>One movement update of every enabled agent over <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        RefreshObstacles();
        float now = World.Time.Time;
        var state = _state;
        var bodies = _bodies;
        for (int i = 0; i < _agentCount; i++) SyncFromTransform(ref state[i], bodies[i]);
        RunPlans(now);
        int steps = dt <= MaxSubstep ? 1 : Math.Min(MaxSubsteps, (int)MathF.Ceiling(dt / MaxSubstep));
        float h = dt / steps;
        for (int s = 0; s < steps; s++) StepCrowd(h, now);
        for (int i = 0; i < _agentCount; i++)
        {
            // Each write waits on the transform and then on its physics node, both somewhere on the
            // heap: ask for the transform some agents ahead and for its node when it is nearer.
            if (i + 8 < _agentCount) CacheHint.Fetch(bodies[i + 8], 3);
            if (i + 4 < _agentCount) CacheHint.Fetch(bodies[i + 4].PhysicsNode, 1);
            ref var a = ref state[i];
            a.VelocityOverride = false;
            WriteToTransform(ref a, bodies[i]);
        }
    }

    // ------------------------------------------------------------------ agents

    /// <summary>The state of the agent in <paramref name="slot"/>; a reference into the crowd's array, good until an agent joins.</summary>
    internal ref AgentState StateAt(int slot) => ref _state[slot];

    internal void AddAgent(NavAgent a)
    {
        if (a.Slot >= 0) return;
        if (_agentCount == _agents.Length) Array.Resize(ref _agents, _agentCount * 2);
        EnsureCrowdCapacity(_agentCount + 1);
        int slot = _agentCount++;
        _state[slot] = a.OwnState;
        _bodies[slot] = a.Body!;
        _agents[slot] = a;
        a.Slot = slot;
        a.CheckPhase = (float)(a.Sequence * 0.6180339887498949 % 1.0);
        Place(a);
    }

    internal void RemoveAgent(NavAgent a)
    {
        int slot = a.Slot;
        if (slot < 0) return;
        a.OwnState = _state[slot];
        int last = --_agentCount;
        if (slot != last)
        {
            _agents[slot] = _agents[last];
            _state[slot] = _state[last];
            _bodies[slot] = _bodies[last];
            _agents[slot].Slot = slot;
        }
        _agents[last] = null!;
        _bodies[last] = null!;
        a.Slot = -1;
        a.PlanQueued = false;
    }

    /// <summary>Puts a newly enabled agent on the surface where its entity stands.</summary>
    private void Place(NavAgent a)
    {
        RefreshObstacles();
        ref var s = ref _state[a.Slot];
        var t = _bodies[a.Slot];
        var p = t.Position;
        s.Pos = new Vector2(p.X, p.Z);
        s.GroundY = p.Y - s.BaseOffset;
        s.Facing = FacingOf(t.Forward);
        s.Vel = Vector2.Zero;
        s.VelocityOverride = false;
        a.ResetPath();
        if (_areaCount > 0)
        {
            var before = s.Pos;
            ConstrainBody(ref s.Pos, ref s.GroundY, s.Radius);
            float moved = Vector2.Distance(before, s.Pos);
            if (moved > _maxPlacementDistance)
                World.Log.Warning($"NavAgent on '{a.Name}' stood {moved:0.##} units off the walkable area at ({p.X:0.##}, {p.Z:0.##}) and was moved onto it.");
        }
        s.Dest = new Vector3(s.Pos.X, s.GroundY, s.Pos.Y);
        s.NeedsWrite = true;
        WriteToTransform(ref s, t);
    }

    /// <summary>Takes over a position (or facing) that something else gave the entity.</summary>
    private void SyncFromTransform(ref AgentState a, Transform t)
    {
        if (!a.UpdatePosition) return;
        int version = t.Version;
        if (version == a.WrittenVersion) return;
        var p = t.Position;
        if (MathF.Abs(p.X - a.Pos.X) > 1e-4f || MathF.Abs(p.Z - a.Pos.Y) > 1e-4f)
        {
            a.Pos = new Vector2(p.X, p.Z);
            if (_areaCount > 0) ConstrainBody(ref a.Pos, ref a.GroundY, a.Radius);
            a.CheckedSurface = 0;
            a.NeedsWrite = true;
        }
        if (MathF.Abs(p.Y - (a.GroundY + a.BaseOffset)) > 1e-4f) a.NeedsWrite = true;
        if (a.UpdateRotation) a.Facing = FacingOf(t.Forward);
        a.WrittenVersion = version;
    }

    private static void WriteToTransform(ref AgentState a, Transform t)
    {
        bool move = a.NeedsWrite && a.UpdatePosition;
        bool turn = a.RotationDirty && a.UpdateRotation;
        if (move && turn) t.SetPositionAndRotation(new Vector3(a.Pos.X, a.GroundY + a.BaseOffset, a.Pos.Y), YawRotation(a.Facing));
        else if (move) t.Position = new Vector3(a.Pos.X, a.GroundY + a.BaseOffset, a.Pos.Y);
        else if (turn) t.Rotation = YawRotation(a.Facing);
        if (move) a.NeedsWrite = false;
        a.RotationDirty = false;
        if (move || turn) a.WrittenVersion = t.Version;
    }

    internal void MoveAgent(NavAgent a, Vector3 offset)
    {
        ref var s = ref _state[a.Slot];
        var t = _bodies[a.Slot];
        SyncFromTransform(ref s, t);
        if (_areaCount == 0) return;
        s.Pos += new Vector2(offset.X, offset.Z);
        ConstrainBody(ref s.Pos, ref s.GroundY, s.Radius);
        s.NeedsWrite = true;
        WriteToTransform(ref s, t);
    }

    internal bool WarpAgent(NavAgent a, Vector3 position)
    {
        RefreshObstacles();
        if (_areaCount == 0) return false;
        ref var s = ref _state[a.Slot];
        var p = new Vector2(position.X, position.Z);
        float ground = position.Y - s.BaseOffset;
        ConstrainBody(ref p, ref ground, s.Radius);
        if (Vector2.Distance(p, new Vector2(position.X, position.Z)) > _maxPlacementDistance) return false;
        s.Pos = p;
        s.GroundY = ground;
        s.Vel = Vector2.Zero;
        s.VelocityOverride = false;
        a.ResetPath();
        s.Dest = new Vector3(p.X, ground, p.Y);
        s.NeedsWrite = true;
        WriteToTransform(ref s, _bodies[a.Slot]);
        return true;
    }

    private static Vector2 FacingOf(Vector3 forward)
    {
        var f = new Vector2(forward.X, forward.Z);
        float l = f.Length();
        return l < 1e-6f ? Vector2.UnitY : f / l;
    }

    /// <summary>Upright rotation whose forward is the facing (x, z): a turn about Y by half-angle square roots instead of trigonometry.</summary>
    private static Quaternion YawRotation(Vector2 facing)
    {
        // cos θ = z, sin θ = x, with θ the yaw from +Z towards +X.
        float c = MathF.Sqrt(MathF.Max(0f, (1f + facing.Y) * 0.5f));
        float s = MathF.Sqrt(MathF.Max(0f, (1f - facing.Y) * 0.5f));
        if (facing.X < 0) s = -s;
        return new Quaternion(0f, s, 0f, c);
    }
}
