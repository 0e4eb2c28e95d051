namespace Vandrel.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Queues of this many moved transforms make their shapes with the workers.</summary>
    internal const int DefaultParallelSyncFrom = 1000;

    /// <summary>What the shared pass left for the calling thread to do with one queue entry.</summary>
    [Flags]
    private enum SyncPlan : byte
    {
        /// <summary>Not a root with one collider: the whole sync of the entry runs on the caller.</summary>
        Serial = 0,
        /// <summary>The entry is taken off the queue; nothing changed, or the collider left.</summary>
        Done = 1,
        /// <summary>Shape, bounds and stamp made.</summary>
        Built = 2,
        /// <summary>Built, and the grid cells change as well.</summary>
        Moves = 4,
        /// <summary>Built, and the collider is newly marked for the pair update: it joins the list.</summary>
        Pair = 8,
        /// <summary>Built, and the collider belongs to another body now (or to none).</summary>
        Rebody = 16,
    }

    private PoolChoice _syncWorkers;
    private SyncPlan[] _syncPlan = new SyncPlan[64];
    private int[] _syncIds = new int[64];
    private PreparePass? _preparePass;

    /// <summary>The pool the sync of a long queue runs on: the process's (<see cref="WorkerPool.Shared"/>) unless set; null syncs on this thread alone.</summary>
    internal WorkerPool? Workers
    {
        get => _syncWorkers.Current;
        set => _syncWorkers.Set(value);
    }

    /// <summary>The shortest queue whose shapes are made with the workers.</summary>
    internal int ParallelSyncFrom { get; set; } = DefaultParallelSyncFrom;

    private WorkerPool? SyncPoolFor(int n) => _syncWorkers.For(n, ParallelSyncFrom);

    /// <summary>
    /// The sync of a long queue in two passes. First the workers take every root transform that carries
    /// one collider (a crowd's bodies) off the queue and make its world shape, bounds, stamp and flags,
    /// each entry on its own, and note what is left. Then this thread walks the queue in order: the whole
    /// sync of every other entry, and for the made ones what they noted, the grid moves, the body changes
    /// and the list of colliders whose pairs are due. The result is the one of <see cref="SyncPending"/>
    /// on one thread, bit for bit and in the same order: the shapes are made by the same code from the
    /// same values, and everything that more than one entry writes is written in the second pass.
    /// </summary>
    /// <summary>Room in the long sync's plan for <paramref name="n"/> queued transforms.</summary>
    private void SizeSyncPlan(int n)
    {
        _syncPlan = new SyncPlan[n];
        _syncIds = new int[n];
    }

    private void SyncShared(WorkerPool pool, int count)
    {
        if (_syncPlan.Length < count) SizeSyncPlan(_syncQueue.Length);
        pool.Run(_preparePass ??= new PreparePass(this), count, Math.Clamp(count / 64, 1, pool.Workers * 16));
        var queue = _syncQueue;
        var plan = _syncPlan;
        var ids = _syncIds;
        for (int i = 0; i < count; i++)
        {
            var p = plan[i];
            if (p == SyncPlan.Serial)
            {
                var t = queue[i];
                queue[i] = null!;
                t.PhysicsQueued = false;
                SyncQueued(t);
                continue;
            }
            if (p == SyncPlan.Done) continue;
            int id = ids[i];
            if ((p & SyncPlan.Rebody) != 0) SettleMoved(id, _nodes[id]!.Transform);
            else if ((p & SyncPlan.Moves) != 0)
            {
                ref var h = ref _hot[id];
                ((_flags[id] & ProxyFlags.Trigger) != 0 ? _triggers : _solids).Update(id, new Bounds(h.Min, h.Max));
            }
            _syncCounter++;
            if ((p & SyncPlan.Pair) != 0)
            {
                if (_pairDirtyCount == _pairDirty.Length) Array.Resize(ref _pairDirty, _pairDirtyCount * 2);
                _pairDirty[_pairDirtyCount++] = id;
            }
        }
    }

    /// <summary>
    /// The first pass over queue entries <paramref name="from"/> to <paramref name="to"/>. Safe to run
    /// in ranges at the same time: it takes only roots, whose world matrix is made from their own local
    /// values alone, so making it fresh writes the transform itself and nothing else; a transform waits
    /// in the queue once, so no two ranges touch the same one (nor the same queue slot); a collider id
    /// belongs to one transform, so the per-id values written (flags, synced version, shape, bounds,
    /// stamp) are written by one range only; the grid, the attached bodies and the trigger count are
    /// only read, and nobody writes them until the pass ends. Children, whose matrices read and may
    /// refresh their parents', and transforms with several colliders are left to the caller.
    /// </summary>
    private void PrepareRange(int from, int to)
    {
        var queue = _syncQueue;
        bool pairs = _triggerCount > 0;
        for (int i = from; i < to; i++)
        {
            if (i + 8 < to) CacheHint.Fetch(queue[i + 8], 3);
            var t = queue[i];
            int id = t.PhysicsSoleProxy;
            if (id < 0 || t.Parent != null)
            {
                _syncPlan[i] = SyncPlan.Serial;
                continue;
            }
            queue[i] = null!;
            t.PhysicsQueued = false;
            var f = _flags[id];
            int version = t.Version;
            if ((f & ProxyFlags.Registered) == 0 || ((f & ProxyFlags.ShapeDirty) == 0 && _syncedVersion[id] == version))
            {
                _syncPlan[i] = SyncPlan.Done;
                continue;
            }
            var plan = SyncPlan.Built;
            // What MarkPairDirty(id, force: false) does, but the list, which the caller fills in the queue's order.
            var marked = f & ~ProxyFlags.ShapeDirty;
            if (pairs && (f & ProxyFlags.PairDirty) == 0)
            {
                marked |= ProxyFlags.PairDirty;
                plan |= SyncPlan.Pair;
            }
            // Written only when changed: the flags of many ids share a cache line, which ranges would pass between them.
            if (marked != f) _flags[id] = marked;
            _syncedVersion[id] = version;
            ref var shape = ref _shapes[id];
            Collider.BuildWorldShape(t, _local[id], ref shape);
            CopySegment(id);
            var bounds = shape.ComputeBounds();
            ref var h = ref _hot[id];
            h.Min = bounds.Min;
            h.Max = bounds.Max;
            _stamp[id]++;
            var grid = (f & ProxyFlags.Trigger) != 0 ? _triggers : _solids;
            // A root's body is its own or none (what FindBody finds for it).
            var body = t.PhysicsHasBody ? t.PhysicsNode!.Body : null;
            if (!grid.Keeps(id, bounds)) plan |= SyncPlan.Moves;
            if (body != _attached[id]) plan |= SyncPlan.Rebody;
            _syncIds[i] = id;
            _syncPlan[i] = plan;
        }
    }

    private sealed class PreparePass(PhysicsWorld physics) : IRangeJob
    {
        public void Run(int from, int to) => physics.PrepareRange(from, to);
    }
}
