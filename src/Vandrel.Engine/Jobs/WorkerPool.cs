using System.Diagnostics;

namespace Vandrel.Engine;

/// <summary>Work cut into ranges of items that can run in any order, on any thread, at the same time.</summary>
internal interface IRangeJob
{
    /// <summary>Does items <paramref name="from"/> to <paramref name="to"/> (exclusive).</summary>
    void Run(int from, int to);
}

/// <summary>
/// A few persistent background threads that share a pass over a range of items with the thread that
/// asks for it. A pass is cut into contiguous pieces that whoever is free takes in turn, the caller
/// included, so a worker still waking up takes fewer of them and the caller never waits for a piece
/// that nobody started. Nothing is allocated per pass: the job is an object the caller keeps. The
/// threads start on the first pass, spin for a moment after each one (a crowd's step asks for two
/// passes a few microseconds apart) and then sleep until the next: each on its own signal, and the
/// first one woken wakes the others, so a pass costs its caller one wake-up at most. One caller at
/// a time: a pass asked for while another is running (another world stepping on another thread, or
/// a pass asked for from inside one) runs on its caller alone, which gives the same result.
/// </summary>
internal sealed class WorkerPool : IDisposable
{
    /// <summary>Threads that share a pass, the caller included, from <c>VANDREL_WORKERS</c> (read once; 0 or 1: no workers).</summary>
    public static int ConfiguredWorkers { get; } = ReadConfiguredWorkers();

    private static WorkerPool? _shared;
    private static readonly object SharedGate = new();

    /// <summary>The process's pool, made on first use; null when <see cref="ConfiguredWorkers"/> asks for none.</summary>
    public static WorkerPool? Shared
    {
        get
        {
            if (ConfiguredWorkers <= 1) return null;
            if (Volatile.Read(ref _shared) is { } pool) return pool;
            lock (SharedGate) return _shared ??= new WorkerPool(ConfiguredWorkers);
        }
    }

    private static int ReadConfiguredWorkers()
    {
        var text = Environment.GetEnvironmentVariable("VANDREL_WORKERS");
        if (!string.IsNullOrWhiteSpace(text) && int.TryParse(text, out int n)) return Math.Clamp(n, 1, 64);
        return Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
    }

    // The pass being run and the next piece to take, in one word so that a worker that takes a piece
    // learns in the same step which pass it belongs to and whether it is one: the generation in the
    // top bits, the number of pieces below it, the next piece's index in the low bits.
    private const int IndexBits = 16;
    private const int PiecesBits = 16;
    private const long IndexMask = (1L << IndexBits) - 1;
    private const long PiecesMask = (1L << PiecesBits) - 1;
    private const int MaxPieces = 1 << (PiecesBits - 1);

    private long _ticket;
    private long _generation;
    private long _sharedPasses;
    private IRangeJob? _job;
    private int _count;
    private int _pending;
    private Exception? _error;
    private int _busy;

    /// <summary>One a background thread: whether it sleeps, and what wakes it.</summary>
    private sealed class Sleeper
    {
        public int Asleep;
        public readonly SemaphoreSlim Signal = new(0);
    }

    private Sleeper[] _sleepers = [];
    private volatile bool _stopping;
    private Thread[]? _threads;
    private readonly long _spinTicks, _wakeSpinTicks;

    /// <param name="workers">Threads that share a pass, the caller included (at least 1: one runs every pass on the caller).</param>
    /// <param name="spinMicroseconds">How long a worker keeps looking for the next pass before it sleeps.</param>
    /// <param name="wakeSpinMicroseconds">The same after <see cref="Wake"/>, when a pass is known to be near.</param>
    public WorkerPool(int workers, int spinMicroseconds = 50, int wakeSpinMicroseconds = 1000)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        Workers = workers;
        _spinTicks = Stopwatch.Frequency * spinMicroseconds / 1_000_000;
        _wakeSpinTicks = Stopwatch.Frequency * wakeSpinMicroseconds / 1_000_000;
    }

    /// <summary>Threads that share a pass, the caller included.</summary>
    public int Workers { get; }

    /// <summary>Background threads started so far (none until the first pass that uses them).</summary>
    public int ThreadsStarted => _threads?.Length ?? 0;

    /// <summary>Passes that ran with the workers (not those run on the caller alone).</summary>
    public long SharedPasses => Interlocked.Read(ref _sharedPasses);

    /// <summary>
    /// Runs <paramref name="job"/> over items 0 to <paramref name="count"/>, cut into
    /// <paramref name="pieces"/> contiguous ranges, and returns when all are done. An exception in
    /// any range comes out here, as the inner exception of an <see cref="AggregateException"/>, once
    /// every other range has finished; the pool stays usable.
    /// </summary>
    public void Run(IRangeJob job, int count, int pieces)
    {
        if (count <= 0) return;
        pieces = Math.Clamp(pieces, 1, Math.Min(count, MaxPieces));
        if (Workers <= 1 || pieces == 1 || _stopping || Interlocked.CompareExchange(ref _busy, 1, 0) != 0)
        {
            job.Run(0, count);
            return;
        }
        try
        {
            EnsureThreads();
            _job = job;
            _count = count;
            _error = null;
            Volatile.Write(ref _pending, pieces);
            Publish(pieces);
            _sharedPasses++;
            Work();
            var spin = new SpinWait();
            while (Volatile.Read(ref _pending) != 0) spin.SpinOnce(-1);
            _job = null;
            var error = _error;
            if (error != null)
            {
                _error = null;
                throw new AggregateException("A range of a pass shared by the workers failed.", error);
            }
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    /// <summary>
    /// Wakes sleeping workers so that they are looking for work when the next pass comes: a caller
    /// that knows a pass is near calls it before the serial work in front of that pass. Woken so,
    /// they look for it longer than after a pass before they sleep again.
    /// </summary>
    public void Wake()
    {
        if (Workers <= 1 || _threads == null) return;
        if (Interlocked.CompareExchange(ref _busy, 1, 0) != 0) return;
        Publish(0);
        Volatile.Write(ref _busy, 0);
    }

    private void Publish(int pieces)
    {
        long generation = Interlocked.Increment(ref _generation);
        // Full fence: the job's fields are visible before the ticket, and the ticket before the
        // marks of the sleepers are read (a worker marks itself asleep before it looks at the ticket).
        Interlocked.Exchange(ref _ticket, (generation << (IndexBits + PiecesBits)) | ((long)pieces << IndexBits));
        // One wake-up on the caller's time: the worker woken wakes the others.
        WakeSleepers(all: false);
    }

    /// <summary>Wakes the first sleeping worker, or every one.</summary>
    private void WakeSleepers(bool all)
    {
        foreach (var s in _sleepers)
        {
            if (Volatile.Read(ref s.Asleep) == 0 || Interlocked.Exchange(ref s.Asleep, 0) == 0) continue;
            s.Signal.Release();
            if (!all) return;
        }
    }

    private static long GenerationOf(long ticket) => ticket >> (IndexBits + PiecesBits);

    /// <summary>Takes pieces of the current pass until none is left; returns the ticket seen last.</summary>
    private long Work()
    {
        while (true)
        {
            long t = Interlocked.Increment(ref _ticket) - 1;
            int index = (int)(t & IndexMask), pieces = (int)((t >> IndexBits) & PiecesMask);
            if (index >= pieces) return t;
            // The piece is ours and the pass cannot end before it is done, so its fields hold.
            int count = _count;
            int from = (int)((long)count * index / pieces), to = (int)((long)count * (index + 1) / pieces);
            try
            {
                _job!.Run(from, to);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _error, e, null);
            }
            finally
            {
                Interlocked.Decrement(ref _pending);
            }
        }
    }

    private void EnsureThreads()
    {
        if (_threads != null) return;
        var threads = new Thread[Workers - 1];
        var sleepers = new Sleeper[threads.Length];
        for (int i = 0; i < threads.Length; i++) sleepers[i] = new Sleeper();
        _sleepers = sleepers;
        for (int i = 0; i < threads.Length; i++)
        {
            var me = sleepers[i];
            threads[i] = new Thread(() => Loop(me)) { IsBackground = true, Name = $"Vandrel worker {i + 1}" };
            threads[i].Start();
        }
        _threads = threads;
    }

    private void Loop(Sleeper me)
    {
        long seen = 0, spin = _spinTicks;
        while (!_stopping)
        {
            if (GenerationOf(Volatile.Read(ref _ticket)) == seen && !WaitForPass(me, seen, spin)) continue;
            long last = Work();
            seen = GenerationOf(last);
            // After a wake-up without work the pass is still to come: wait for it longer.
            spin = ((last >> IndexBits) & PiecesMask) == 0 ? _wakeSpinTicks : _spinTicks;
        }
    }

    /// <summary>Spins a moment for a pass after <paramref name="seen"/>, then sleeps; true when one came.</summary>
    private bool WaitForPass(Sleeper me, long seen, long spinTicks)
    {
        long deadline = Stopwatch.GetTimestamp() + spinTicks;
        while (Stopwatch.GetTimestamp() < deadline)
        {
            Thread.SpinWait(16);
            if (GenerationOf(Volatile.Read(ref _ticket)) != seen) return true;
            if (_stopping) return false;
        }
        // Marked asleep before the last look at the ticket (a full fence between them): a pass
        // published after the mark sees it and wakes this thread.
        Interlocked.Exchange(ref me.Asleep, 1);
        if (GenerationOf(Volatile.Read(ref _ticket)) != seen || _stopping)
        {
            // A caller that has taken the mark since owes a release: take it, so the next sleep
            // waits, and pass the wake-up on as if it had come in the sleep.
            if (Interlocked.Exchange(ref me.Asleep, 0) == 0)
            {
                me.Signal.Wait();
                WakeSleepers(all: true);
            }
            return !_stopping;
        }
        me.Signal.Wait();
        WakeSleepers(all: true);
        return !_stopping;
    }

    /// <summary>Ends the threads (a pass after this runs on its caller alone).</summary>
    public void Dispose()
    {
        _stopping = true;
        // A full fence between the flag and the marks, as in a pass's publication.
        Interlocked.MemoryBarrier();
        WakeSleepers(all: true);
        if (_threads == null) return;
        foreach (var t in _threads) t.Join();
    }
}
