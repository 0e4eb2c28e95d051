namespace Vandrel.Engine;

/// <summary>
/// Which pool a system's large passes run on: the one set, or else the process's
/// (<see cref="WorkerPool.Shared"/>), taken the first time a pass is large enough, so a system that
/// never has a large pass never makes the process's pool.
/// </summary>
internal struct PoolChoice
{
    private WorkerPool? _pool;
    private bool _chosen;

    /// <summary>The pool set or taken so far; null before either (or when set to none).</summary>
    public readonly WorkerPool? Current => _chosen ? _pool : null;

    /// <summary>Runs the passes on <paramref name="pool"/> from now on; null runs them on the caller alone.</summary>
    public void Set(WorkerPool? pool)
    {
        _pool = pool;
        _chosen = true;
    }

    /// <summary>
    /// The pool for a pass over <paramref name="n"/> items, or null to run it on the caller alone:
    /// fewer than <paramref name="from"/> items, no pool, or a pool of one thread.
    /// </summary>
    public WorkerPool? For(int n, int from)
    {
        if (n < from) return null;
        if (!_chosen) Set(WorkerPool.Shared);
        return _pool is { Workers: > 1 } pool ? pool : null;
    }
}
