namespace Vandrel.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Queues of this many moved transforms make their shapes with the workers.</summary>
    internal const int DefaultParallelSyncFrom = 1000;

    /// <summary>What the shared pass left for the calling thread to do with one queue entry.</summary>
    private enum SyncPlan : byte
    {
        /// <summary>Not a root with one collider: the whole sync of the entry runs on the caller.</summary>
        Serial,
        /// <summary>Nothing changed (or the collider left): only the slot is cleared.</summary>
        Done,
        /// <summary>Shape and bounds made, same grid cells, same body: stamp and pair mark remain.</summary>
        Built,
        /// <summary>Shape and bounds made; the grid cells or the body change as well.</summary>
        BuiltMoves,
    }

    private WorkerPool? _syncWorkers;
    private bool _syncWorkersChosen;
    private SyncPlan[] _syncPlan = new SyncPlan[64];
    private int[] _syncIds = new int[64];
    private PreparePass? _preparePass;

    /// <summary>The pool the sync of a long queue runs on: the process's (<see cref="WorkerPool.Shared"/>) unless set; null syncs on this thread alone.</summary>
    internal WorkerPool? Workers
    {
        get => _syncWorkersChosen ? _syncWorkers : null;
        set
        {
            _syncWorkers = value;
            _syncWorkersChosen = true;
        }
    }

    /// <summary>The shortest queue whose shapes are made with the workers.</summary>
    internal int ParallelSyncFrom { get; set; } = DefaultParallelSyncFrom;

    private WorkerPool? SyncPoolFor(int n)
    {
        if (n < ParallelSyncFrom) return null;
        if (!_syncWorkersChosen)
        {
            _syncWorkers = WorkerPool.Shared;
            _syncWorkersChosen = true;
        }
        return _syncWorkers is { Workers: > 1 } pool ? pool : null;
    }

    /// <summary>
    /// The sync of a long queue in two passes. First the workers make the world shape and bounds of
    /// every root transform that carries one collider (a crowd's bodies), each entry on its own; then
    /// this thread walks the queue in order and does the rest: the whole sync of every other entry, and
    /// for the made ones the grid, the stamp, the body and the pair mark. The result is the one of
    /// <see cref="SyncPending"/> on one thread, bit for bit and in the same order: the shapes are made
    /// by the same code from the same values, and everything shared is written in the second pass.
    /// </summary>
    private void SyncShared(WorkerPool pool, int count)
    {
        if (_syncPlan.Length < count)
        {
            _syncPlan = new SyncPlan[_syncQueue.Length];
            _syncIds = new int[_syncQueue.Length];
        }
        pool.Run(_preparePass ??= new PreparePass(this), count, Math.Clamp(count / 64, 1, pool.Workers * 16));
        var queue = _syncQueue;
        var plan = _syncPlan;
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
            queue[i] = null!;
            if (p == SyncPlan.Done) continue;
            int id = _syncIds[i];
            if (p == SyncPlan.BuiltMoves) SettleMoved(id, _nodes[id]!.Transform);
            _stamp[id]++;
            _syncCounter++;
            MarkPairDirty(id, force: false);
        }
    }

    /// <summary>
    /// The first pass over queue entries <paramref name="from"/> to <paramref name="to"/>. Safe to run
    /// in ranges at the same time: it takes only roots, whose world matrix is made from their own
    /// local values alone, so making it fresh writes the transform itself and nothing else; a transform
    /// waits in the queue once, so no two ranges touch the same one; a collider id belongs to one
    /// transform, so the per-id values written (flags, synced version, shape, bounds) are written by one
    /// range only; the grid and the attached bodies are only read, and nobody writes them until the
    /// pass ends. Children, whose matrices read and may refresh their parents', are left to the caller.
    /// </summary>
    private void PrepareRange(int from, int to)
    {
        var queue = _syncQueue;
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
            t.PhysicsQueued = false;
            ref var f = ref _flags[id];
            int version = t.Version;
            if ((f & ProxyFlags.Registered) == 0 || ((f & ProxyFlags.ShapeDirty) == 0 && _syncedVersion[id] == version))
            {
                _syncPlan[i] = SyncPlan.Done;
                continue;
            }
            f &= ~ProxyFlags.ShapeDirty;
            _syncedVersion[id] = version;
            ref var shape = ref _shapes[id];
            Collider.BuildWorldShape(t, _local[id], ref shape);
            CopySegment(id);
            var bounds = shape.ComputeBounds();
            ref var h = ref _hot[id];
            h.Min = bounds.Min;
            h.Max = bounds.Max;
            var grid = (f & ProxyFlags.Trigger) != 0 ? _triggers : _solids;
            // A root's body is its own or none (what FindBody finds for it).
            var body = t.PhysicsHasBody ? t.PhysicsNode!.Body : null;
            _syncIds[i] = id;
            _syncPlan[i] = grid.Keeps(id, bounds) && body == _attached[id] ? SyncPlan.Built : SyncPlan.BuiltMoves;
        }
    }

    private sealed class PreparePass(PhysicsWorld physics) : IRangeJob
    {
        public void Run(int from, int to) => physics.PrepareRange(from, to);
    }
}
