using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// The physics of one world: registered colliders in a ground-plane grid, bodies, named layers with a
/// collision matrix, queries that write into caller buffers, and trigger contacts.
/// </summary>
/// <remarks>
/// Each physics step (<see cref="Simulate"/>): kinematic moves, then dynamic bodies integrate and are
/// pushed out of what they hit, then trigger pairs of the colliders that moved are brought up to date,
/// then enter and exit calls are sent. Colliders follow their transforms lazily: a changed transform
/// queues its colliders, and the queue is worked off before every query and step, so queries always
/// see the current placement and the work per step grows with what moved, not with what exists.
/// </remarks>
public sealed partial class PhysicsWorld
{
    public const int AllLayers = LayerMask.All;

    [Flags]
    private enum ProxyFlags : byte
    {
        Registered = 1,
        Trigger = 2,
        PairDirty = 4,
        ShapeDirty = 8,
    }

    /// <summary>
    /// What the broad phase reads for each collider id, one 64-byte line: layer and query mark, the
    /// shape as a segment with a radius when it is a sphere or a capsule (what sphere queries test
    /// exactly, the same way the narrow phase does), and the bounds.
    /// </summary>
    private struct Hot
    {
        public int LayerBit;
        public int Mark;
        /// <summary>Segment start: the sphere's centre, the capsule's first end.</summary>
        public Vector3 SegmentA;
        /// <summary>Radius around the segment; negative for shapes that are neither (boxes).</summary>
        public float SegmentRadius;
        /// <summary>From the first end to the second: zero for a sphere.</summary>
        public Vector3 SegmentAB;
        /// <summary>Squared length of <see cref="SegmentAB"/>.</summary>
        public float SegmentLengthSq;
        public Vector3 Min;
        public Vector3 Max;
    }

    private readonly World _world;
    private readonly SpatialHash _solids;
    private readonly SpatialHash _triggers;

    private Hot[] _hot = new Hot[64];
    private ProxyFlags[] _flags = new ProxyFlags[64];
    private Shape[] _shapes = new Shape[64];
    private LocalShape[] _local = new LocalShape[64];
    private Collider?[] _colliders = new Collider?[64];
    private PhysicsNode?[] _nodes = new PhysicsNode?[64];
    private Rigidbody?[] _attached = new Rigidbody?[64];
    private int[] _syncedVersion = new int[64];
    private int[] _stamp = new int[64];
    private int[] _freeIds = new int[64];
    private int _freeCount;
    private int _idHigh;
    // How far room was made by Reserve: ids, and bodies (see there).
    private int _idsReserved, _bodiesReserved;
    private int _colliderCount;
    private int _triggerCount;

    private Transform[] _syncQueue = new Transform[64];
    private int _syncCount;
    internal bool WritingPoses;

    private int[] _pairDirty = new int[64];
    private int _pairDirtyCount;

    private int[] _candidates = new int[256];
    private int _candidateCount;
    private int _queryStamp;

    private readonly uint[] _collides = new uint[32];

    private float _cellSize = 4f;
    private int _oversizedCellLimit = 64;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _friction = 0.6f;
    private long _steps;

    private int _lastSynced, _lastPairChecks, _lastContacts, _lastEvents, _syncCounter;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _solids = new SpatialHash(_cellSize, _oversizedCellLimit);
        _triggers = new SpatialHash(_cellSize, _oversizedCellLimit);
        for (int i = 0; i < 32; i++) _collides[i] = uint.MaxValue;
        Layers = new PhysicsLayers();
    }

    public PhysicsLayers Layers { get; }

    /// <summary>Acceleration of bodies that use gravity.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(Gravity), value, "Gravity must be finite.");
            _gravity = value;
            WakeAllBodies();
        }
    }

    /// <summary>Friction coefficient of every contact between a body and what it rests on.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(Friction), value, "Friction must be zero or positive.");
            _friction = value;
        }
    }

    /// <summary>Whether bodies that have come to rest fall asleep until something disturbs them.</summary>
    public bool SleepEnabled { get; set; } = true;

    /// <summary>Speed under which a resting body counts as still.</summary>
    public float SleepSpeed { get; set; } = 0.05f;

    /// <summary>Edge length of a grid cell on the ground plane. Changing it rebuilds the grid.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(CellSize), value, "Cell size must be positive and finite.");
            if (value == _cellSize) return;
            _cellSize = value;
            RebuildGrids();
        }
    }

    /// <summary>A collider covering more cells than this lives in the oversized list, which every query checks.</summary>
    public int OversizedCellLimit
    {
        get => _oversizedCellLimit;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(OversizedCellLimit), value, "The oversized limit must be at least one cell.");
            if (value == _oversizedCellLimit) return;
            _oversizedCellLimit = value;
            _solids.OversizedCellLimit = value;
            _triggers.OversizedCellLimit = value;
            RebuildGrids();
        }
    }

    public int ColliderCount => _colliderCount;
    public int PairCount => _pairCount;
    public int BodyCount => _bodyCount;

    public PhysicsStats Stats => MakeStats();

    private PhysicsStats MakeStats()
    {
        SyncPending();
        return new PhysicsStats
        {
            Colliders = _colliderCount,
            TriggerColliders = _triggerCount,
            OversizedColliders = _solids.OversizedCount + _triggers.OversizedCount,
            Bodies = _bodyCount,
            AwakeBodies = CountAwakeBodies(),
            TriggerPairs = _pairCount,
            Steps = _steps,
            LastStepSynced = _lastSynced,
            LastStepPairChecks = _lastPairChecks,
            LastStepContacts = _lastContacts,
            LastStepEvents = _lastEvents,
        };
    }

    // ------------------------------------------------------------------ collision matrix

    /// <summary>Makes contacts between layers <paramref name="a"/> and <paramref name="b"/> ignored (or seen again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        // Pairs of every collider may change; this is a setup call, so the full pass is fine.
        for (int id = 0; id < _idHigh; id++)
            if ((_flags[id] & ProxyFlags.Registered) != 0) MarkPairDirty(id, force: true);
        WakeAllBodies();
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_collides[a] & (1u << b)) == 0;
    }

    /// <summary>Mask of the layers that layer <paramref name="layer"/> collides with.</summary>
    public int GetCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return (int)_collides[layer];
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "Layer index must be 0..31.");
    }

    private bool LayersCollide(int bitA, int bitB) => (_collides[BitOperations.Log2((uint)bitA)] & (uint)bitB) != 0;

    // ------------------------------------------------------------------ registration

    internal void Register(Collider c)
    {
        if (c.ProxyId >= 0 || c.IsDestroyed) return;
        int id = AllocateId();
        var t = c.Transform;
        var node = NodeOf(t);
        node.AddProxy(id);
        c.ProxyId = id;
        _colliders[id] = c;
        _nodes[id] = node;
        c.Describe(ref _local[id]);
        Collider.BuildWorldShape(t, _local[id], ref _shapes[id]);
        var bounds = _shapes[id].ComputeBounds();
        _syncedVersion[id] = t.Version;
        _stamp[id]++;
        bool trigger = c.IsTrigger;
        _hot[id] = new Hot
        {
            Min = bounds.Min,
            Max = bounds.Max,
            LayerBit = 1 << c.Entity.Layer,
            Mark = _hot[id].Mark,
        };
        CopySegment(id);
        _flags[id] = ProxyFlags.Registered | (trigger ? ProxyFlags.Trigger : 0);
        JoinLayer(id, _hot[id].LayerBit);
        (trigger ? _triggers : _solids).Insert(id, bounds, _hot[id].LayerBit);
        var body = FindBody(t);
        _attached[id] = body;
        body?.AddProxy(id);
        _colliderCount++;
        if (trigger)
        {
            _triggerCount++;
            if (_triggerCount == 1) MarkAllPairDirty();
        }
        MarkPairDirty(id, force: true);
    }

    internal void Unregister(Collider c)
    {
        int id = c.ProxyId;
        if (id < 0) return;
        RemovePairsOf(id);
        bool trigger = (_flags[id] & ProxyFlags.Trigger) != 0;
        (trigger ? _triggers : _solids).Remove(id);
        var node = _nodes[id]!;
        node.RemoveProxy(id);
        ReleaseNodeIfEmpty(node);
        _attached[id]?.RemoveProxy(id);
        _attached[id] = null;
        LeaveLayer(id, _hot[id].LayerBit);
        _colliders[id] = null;
        _nodes[id] = null;
        _flags[id] = 0;
        _stamp[id]++;
        c.ProxyId = -1;
        _freeIds[_freeCount++] = id;
        _colliderCount--;
        if (trigger) _triggerCount--;
    }

    /// <summary>
    /// Makes room up front for <paramref name="colliders"/> more colliders and <paramref name="bodies"/>
    /// more bodies than room was made for so far (calls add up), so that many more can be enabled at
    /// once during play without the world growing its tables: for a pool or a stock of copies that
    /// prepares its objects deactivated at the start of a level.
    /// </summary>
    public void Reserve(int colliders, int bodies)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(colliders);
        ArgumentOutOfRangeException.ThrowIfNegative(bodies);
        int ids = Math.Max(_idHigh, _idsReserved) + colliders;
        while (_hot.Length < ids) GrowIds();
        for (int id = _idHigh; id < ids; id++) _proxyPairs[id] ??= new int[PairRoom];
        if (ids > 0)
        {
            _solids.EnsureIdCapacity(ids - 1);
            _triggers.EnsureIdCapacity(ids - 1);
        }
        _idsReserved = ids;
        int bodyRoom = Math.Max(_bodyCount, _bodiesReserved) + bodies;
        if (_bodies.Length < bodyRoom)
        {
            int n = _bodies.Length;
            while (n < bodyRoom) n *= 2;
            Array.Resize(ref _bodies, n);
        }
        _bodiesReserved = bodyRoom;
    }

    private int AllocateId()
    {
        if (_freeCount > 0) return _freeIds[--_freeCount];
        int id = _idHigh++;
        if (id >= _hot.Length) GrowIds();
        // Each id gets its pair list up front, so the first contacts of a collider allocate nothing.
        _proxyPairs[id] ??= new int[PairRoom];
        return id;
    }

    private void GrowIds()
    {
        int n = _hot.Length * 2;
        Array.Resize(ref _hot, n);
        Array.Resize(ref _shapes, n);
        Array.Resize(ref _local, n);
        Array.Resize(ref _flags, n);
        Array.Resize(ref _colliders, n);
        Array.Resize(ref _nodes, n);
        Array.Resize(ref _attached, n);
        Array.Resize(ref _syncedVersion, n);
        Array.Resize(ref _stamp, n);
        Array.Resize(ref _freeIds, n);
        Array.Resize(ref _proxyPairs, n);
        Array.Resize(ref _proxyPairCount, n);
        // Only a transform that holds colliders goes in the sync queue, once when it moves (a shape change
        // queues it too, now and then), and an id goes in the list of pairs due once: both have room for
        // every id from here on. Grown as they filled, they doubled in the first frame that moved more
        // colliders between two syncs than any before, at any moment of play (the queue to 8192 places at
        // 2000 enemies, and the long sync's plan with it).
        if (_syncQueue.Length < n) Array.Resize(ref _syncQueue, n);
        if (_pairDirty.Length < n) Array.Resize(ref _pairDirty, n);
        if (n >= ParallelSyncFrom && _syncPlan.Length < n) SizeSyncPlan(n);
    }

    private PhysicsNode NodeOf(Transform t)
    {
        var node = t.PhysicsNode;
        if (node != null) return node;
        node = new PhysicsNode(this, t);
        t.PhysicsNode = node;
        return node;
    }

    private static void ReleaseNodeIfEmpty(PhysicsNode node)
    {
        // An empty node stays on its transform while the entity lives: a pooled projectile or
        // effect comes back many times a second, and a new node each time would be garbage.
        if (node.IsEmpty && node.Transform.PhysicsNode == node && node.Transform.Entity.IsDestroyed) node.Transform.PhysicsNode = null;
    }

    /// <summary>The nearest registered body on this transform or above it.</summary>
    private static Rigidbody? FindBody(Transform t)
    {
        // Only a transform whose node holds a body is asked for it: the nodes of the others stay unread.
        for (Transform? x = t; x != null; x = x.Parent)
            if (x.PhysicsHasBody) return x.PhysicsNode!.Body;
        return null;
    }

    internal void OnShapeChanged(Collider c)
    {
        int id = c.ProxyId;
        c.Describe(ref _local[id]);
        _flags[id] |= ProxyFlags.ShapeDirty;
        var node = _nodes[id]!;
        if (!node.Queued)
        {
            node.Queued = true;
            QueueSync(node.Transform);
        }
        _attached[id]?.WakeUp();
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        int id = c.ProxyId;
        SyncProxy(id, _nodes[id]!.Transform);
        bool trigger = c.IsTrigger;
        var bounds = new Bounds(_hot[id].Min, _hot[id].Max);
        if (trigger)
        {
            _solids.Remove(id);
            _triggers.Insert(id, bounds, _hot[id].LayerBit);
            _flags[id] |= ProxyFlags.Trigger;
            _triggerCount++;
            if (_triggerCount == 1) MarkAllPairDirty();
        }
        else
        {
            _triggers.Remove(id);
            _solids.Insert(id, bounds, _hot[id].LayerBit);
            _flags[id] &= ~ProxyFlags.Trigger;
            _triggerCount--;
        }
        _stamp[id]++;
        _attached[id]?.WakeUp();
        MarkPairDirty(id, force: true);
    }

    internal Rigidbody? AttachedBodyOf(Collider c)
    {
        if (c.ProxyId < 0) return FindBody(c.Transform);
        SyncPending();
        return _attached[c.ProxyId];
    }

    internal Bounds BoundsOf(Collider c)
    {
        if (c.ProxyId < 0) return c.BuildWorldShape().ComputeBounds();
        SyncPending();
        ref var h = ref _hot[c.ProxyId];
        return new Bounds(h.Min, h.Max);
    }

    internal Shape ShapeOf(Collider c)
    {
        if (c.ProxyId < 0) return c.BuildWorldShape();
        SyncPending();
        return _shapes[c.ProxyId];
    }

    // ------------------------------------------------------------------ following transforms

    internal void QueueSync(Transform t)
    {
        if (_syncCount == _syncQueue.Length) Array.Resize(ref _syncQueue, _syncCount * 2);
        _syncQueue[_syncCount++] = t;
        // A long queue's sync runs with the workers: wake them now, so they are looking for it when it comes.
        if (_syncCount == ParallelSyncFrom) SyncPoolFor(_syncCount)?.Wake();
    }

    /// <summary>Brings every collider whose transform changed up to date. Queries and steps do this on their own.</summary>
    public void SyncTransforms() => SyncPending();

    private void SyncPending()
    {
        if (_syncCount == 0) return;
        var queue = _syncQueue;
        int count = _syncCount;
        if (SyncPoolFor(count) is { } pool)
        {
            SyncShared(pool, count);
            _syncCount = 0;
            return;
        }
        for (int i = 0; i < count; i++)
        {
            // A crowd queues thousands of transforms somewhere on the heap: fetch one some entries ahead.
            if (i + 8 < count) CacheHint.Fetch(queue[i + 8], 3);
            var t = queue[i];
            queue[i] = null!;
            t.PhysicsQueued = false;
            SyncQueued(t);
        }
        _syncCount = 0;
    }

    /// <summary>Brings the colliders of a transform taken from the queue up to date.</summary>
    private void SyncQueued(Transform t)
    {
        int sole = t.PhysicsSoleProxy;
        if (sole >= 0) SyncProxy(sole, t);
        else if (t.PhysicsNode is { } node)
            for (int k = 0; k < node.ProxyCount; k++) SyncProxy(node.Proxies[k], t);
    }

    /// <summary>
    /// Brings collider <paramref name="id"/> up to date with its transform <paramref name="t"/>, from the
    /// local shape kept for it, without reading the collider object.
    /// </summary>
    private void SyncProxy(int id, Transform t)
    {
        ref var f = ref _flags[id];
        if ((f & ProxyFlags.Registered) == 0) return;
        int version = t.Version;
        if ((f & ProxyFlags.ShapeDirty) == 0 && _syncedVersion[id] == version) return;
        f &= ~ProxyFlags.ShapeDirty;
        ref var h = ref _hot[id];
        _syncedVersion[id] = version;
        ref var shape = ref _shapes[id];
        Collider.BuildWorldShape(t, _local[id], ref shape);
        CopySegment(id);
        var bounds = shape.ComputeBounds();
        h.Min = bounds.Min;
        h.Max = bounds.Max;
        SettleMoved(id, t);
        _stamp[id]++;
        _syncCounter++;
        MarkPairDirty(id, force: false);
    }

    /// <summary>Moves collider <paramref name="id"/>, whose bounds were just made, in its grid, and to the body it belongs to now.</summary>
    private void SettleMoved(int id, Transform t)
    {
        ref var h = ref _hot[id];
        ((_flags[id] & ProxyFlags.Trigger) != 0 ? _triggers : _solids).Update(id, new Bounds(h.Min, h.Max));
        // A re-parented collider may now belong to another body.
        var body = FindBody(t);
        if (body != _attached[id])
        {
            _attached[id]?.RemoveProxy(id);
            body?.AddProxy(id);
            _attached[id] = body;
        }
    }

    private void CopySegment(int id)
    {
        ref var s = ref _shapes[id];
        ref var h = ref _hot[id];
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                h.SegmentA = s.Center;
                h.SegmentAB = default;
                h.SegmentLengthSq = 0f;
                h.SegmentRadius = s.Radius;
                break;
            case ShapeKind.Capsule:
                h.SegmentA = s.P0;
                h.SegmentAB = s.P1 - s.P0;
                h.SegmentLengthSq = h.SegmentAB.LengthSquared();
                h.SegmentRadius = s.Radius;
                break;
            default:
                h.SegmentA = default;
                h.SegmentAB = default;
                h.SegmentLengthSq = 0f;
                h.SegmentRadius = -1f;
                break;
        }
    }

    private void RebuildGrids()
    {
        SyncPending();
        Func<int, Bounds> boundsOf = id => new Bounds(_hot[id].Min, _hot[id].Max);
        _solids.Rebuild(_cellSize, boundsOf);
        _triggers.Rebuild(_cellSize, boundsOf);
    }

    // ------------------------------------------------------------------ hooks from the world

    internal void OnLayerChanged(Entity e)
    {
        var node = e.Transform.PhysicsNode;
        if (node == null) return;
        for (int k = 0; k < node.ProxyCount; k++)
        {
            int id = node.Proxies[k];
            bool moves = (_flags[id] & ProxyFlags.Registered) != 0 && _hot[id].LayerBit != 1 << e.Layer;
            if (moves) LeaveLayer(id, _hot[id].LayerBit);
            _hot[id].LayerBit = 1 << e.Layer;
            if (moves) JoinLayer(id, _hot[id].LayerBit);
            _solids.SetLayer(id, 1 << e.Layer);
            _triggers.SetLayer(id, 1 << e.Layer);
            _stamp[id]++;
            _attached[id]?.WakeUp();
            MarkPairDirty(id, force: true);
        }
    }

    // Colliders and bodies leave through their disable calls, which the world sends before these.
    // These catch anything that slipped through so no stale entry outlives its owner.
    internal void OnActiveChanged(Entity e, bool active)
    {
        if (active) return;
        var node = e.Transform.PhysicsNode;
        if (node == null) return;
        LeaveNode(node);
    }

    internal void OnEntityDestroyed(Entity e)
    {
        var node = e.Transform.PhysicsNode;
        if (node == null) return;
        LeaveNode(node);
    }

    internal void OnComponentDestroyed(Component c)
    {
        if (c is Collider col) Unregister(col);
        else if (c is Rigidbody body) UnregisterBody(body);
    }

    private void LeaveNode(PhysicsNode node)
    {
        while (node.ProxyCount > 0)
        {
            var c = _colliders[node.Proxies[node.ProxyCount - 1]];
            if (c == null) { node.DropLastProxy(); continue; }
            Unregister(c);
        }
        if (node.Body != null) UnregisterBody(node.Body);
        ReleaseNodeIfEmpty(node);
    }

    // ------------------------------------------------------------------ the step

    internal void Simulate(float dt)
    {
        _steps++;
        _syncCounter = 0;
        SyncPending();
        MoveKinematicBodies();
        SyncPending();
        StepDynamicBodies(dt);
        SyncPending();
        _lastSynced = _syncCounter;
        UpdatePairs();
        DispatchContacts();
        if ((_steps & 127) == 0)
        {
            _solids.RecomputeOccupied();
            _triggers.RecomputeOccupied();
        }
    }
}
