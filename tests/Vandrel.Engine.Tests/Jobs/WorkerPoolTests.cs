/*
 * Checks that a WorkerPool splits a job's items into ranges, runs each item exactly once across
 * the caller and its worker threads, and returns when the whole pass is done. The jobs here record
 * what happened to them: run counts, thread ids, thrown exceptions or allocated bytes, which the
 * tests read after Run returns. Since the system decides when a worker gets a core, tests that
 * need a worker's help wait for it up to a deadline instead of expecting it in a given pass.
 */
namespace Vandrel.Engine.Tests.Jobs;

public class WorkerPoolTests
{
    /// <summary>Counts how often each item was run, and on which threads.</summary>
    private sealed class Counting(int count) : IRangeJob
    {
        public readonly int[] Runs = new int[count];
        public readonly int[] Thread = new int[count];

        public void Run(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                // If a range were handed out twice, two threads could raise the same counter
                // together. A plain increment could lose one of them and hide the error.
                Interlocked.Increment(ref Runs[i]);
                Thread[i] = Environment.CurrentManagedThreadId;
            }
            // Long enough per range for the workers to take some of them.
            System.Threading.Thread.SpinWait(2000);
        }
    }

    /// <summary>
    /// The cases include a single worker, more pieces than items (5 in 8) and counts that don't
    /// divide evenly, such as 100 in 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 5, 8)]
    [InlineData(3, 100, 3)]
    [InlineData(4, 1000, 16)]
    [InlineData(4, 1001, 7)]
    [InlineData(7, 40000, 28)]
    public void Every_item_runs_once_whatever_the_workers_and_the_pieces(int workers, int count, int pieces)
    {
        using var pool = new WorkerPool(workers);
        for (int pass = 0; pass < 20; pass++)
        {
            // A new job per pass starts the counts at zero, so one run too many can't make up for
            // one missing in another pass.
            var job = new Counting(count);
            pool.Run(job, count, pieces);
            Assert.All(job.Runs, r => Assert.Equal(1, r));
        }
    }

    [Fact]
    public void The_workers_take_part_of_a_pass_and_threads_start_only_when_a_pass_is_shared()
    {
        using var pool = new WorkerPool(4);
        pool.Run(new Counting(10), 10, 1);
        // A pass of one piece has nothing to share, so the caller runs it and no thread is
        // started.
        Assert.Equal(0, pool.ThreadsStarted);

        bool helped = false;
        // Passes until a worker took a piece, for as long as a machine busy with other work may keep
        // the woken threads off its cores.
        var until = DateTime.UtcNow.AddSeconds(10);
        // The loop ends at the first pass with help. Without any, it goes on until both 50 passes
        // and ten seconds are over, so a slow machine gets the time and a fast one the tries.
        for (int pass = 0; (pass < 50 || DateTime.UtcNow < until) && !helped; pass++)
        {
            var job = new Counting(64);
            pool.Run(job, 64, 16);
            helped = job.Thread.Any(t => t != Environment.CurrentManagedThreadId);
        }
        // The caller counts as one of the four workers, so three threads are started.
        Assert.Equal(3, pool.ThreadsStarted);
        Assert.True(helped, "the caller ran every piece of every pass alone for ten seconds");
    }

    /// <summary>Throws in the first range it meets off the caller's thread; the caller's ranges wait for that to happen.</summary>
    private sealed class FailingOnAWorker(int caller) : IRangeJob
    {
        /// <summary>
        /// Volatile because one thread sets it while the caller spins on it.
        /// </summary>
        public volatile bool Thrown;

        public void Run(int from, int to)
        {
            if (Environment.CurrentManagedThreadId != caller)
            {
                if (!Thrown)
                {
                    Thrown = true;
                    throw new InvalidOperationException("range " + from);
                }
                return;
            }
            // If the caller returned at once it could take both ranges before a worker woke, and
            // nothing would throw. The deadline makes the test fail rather than hang when no
            // worker comes.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!Thrown && DateTime.UtcNow < deadline) Thread.Yield();
        }
    }

    private sealed class FailingEverywhere : IRangeJob
    {
        public void Run(int from, int to) => throw new ArgumentException("range " + from);
    }

    [Fact]
    public void An_exception_in_a_range_comes_out_on_the_caller_and_the_pool_stays_usable()
    {
        using var pool = new WorkerPool(3);
        var failing = new FailingOnAWorker(Environment.CurrentManagedThreadId);
        // Two items in two pieces leave one range for a worker while the caller waits in the
        // other.
        var e = Assert.Throws<AggregateException>(() => pool.Run(failing, 2, 2));
        Assert.True(failing.Thrown);
        Assert.IsType<InvalidOperationException>(e.InnerException);
        Assert.StartsWith("range ", e.InnerException!.Message);

        // Every range failing: still one exception, after all of them finished.
        e = Assert.Throws<AggregateException>(() => pool.Run(new FailingEverywhere(), 100, 10));
        Assert.IsType<ArgumentException>(e.InnerException);

        // After two failed passes a normal one must still run every item once, so no state of the
        // failed passes may remain.
        var job = new Counting(500);
        pool.Run(job, 500, 10);
        Assert.All(job.Runs, r => Assert.Equal(1, r));
    }

    [Fact]
    public void Callers_on_several_threads_at_once_each_get_their_whole_pass()
    {
        using var pool = new WorkerPool(4);
        Exception? failure = null;
        var callers = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            try
            {
                for (int pass = 0; pass < 100; pass++)
                {
                    var job = new Counting(300);
                    pool.Run(job, 300, 12);
                    if (job.Runs.Any(r => r != 1)) throw new InvalidOperationException($"pass {pass}: items run {string.Join(",", job.Runs.Distinct())} times");
                }
            }
            catch (Exception e)
            {
                // Keeps the first failure and ignores later ones. Catching here matters, because
                // an exception that leaves a thread's start method ends the whole test process.
                Interlocked.CompareExchange(ref failure, e, null);
            }
        })).ToList();
        foreach (var t in callers) t.Start();
        foreach (var t in callers) t.Join();
        Assert.Null(failure);
        Assert.True(pool.SharedPasses > 0);
    }

    /// <summary>Remembers each thread's allocated bytes when it first ran a range after the warm-up, and whether any later range saw more.</summary>
    private sealed class AllocationWatch : IRangeJob
    {
        /// <summary>
        /// The runtime counts allocated bytes per thread, so each thread needs its own baseline.
        /// </summary>
        [ThreadStatic] private static long t_first;
        [ThreadStatic] private static bool t_started;
        public volatile bool Measuring;
        public volatile bool Grew;

        public void Run(int from, int to)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            // Warm-up ranges clear the mark, so the baseline is taken in a thread's first measured
            // range and allocations made before it don't count.
            if (!Measuring) { t_started = false; return; }
            if (!t_started) { t_started = true; t_first = now; }
            else if (now != t_first) Grew = true;
            Thread.SpinWait(500);
        }
    }

    [Fact]
    public void Passes_allocate_nothing_on_the_caller_or_the_workers_after_the_first()
    {
        using var pool = new WorkerPool(4, spinMicroseconds: 20, wakeSpinMicroseconds: 100);
        var watch = new AllocationWatch();
        for (int pass = 0; pass < 50; pass++) pool.Run(watch, 64, 16);
        // Set after 50 passes, so that starting threads and other first-time work stay out of the
        // measurement.
        watch.Measuring = true;
        long caller = Allocation.Quietest(() =>
        {
            for (int pass = 0; pass < 200; pass++)
            {
                pool.Run(watch, 64, 16);
                // Now and then long enough apart for the workers to fall asleep and be woken.
                if (pass % 20 == 0) Thread.Sleep(2);
                if (pass % 10 == 0) pool.Wake();
            }
        });
        // This covers the calling thread alone; allocations on the workers show up through Grew.
        Assert.Equal(0, caller);
        Assert.False(watch.Grew, "a worker allocated between two ranges");
    }

    [Fact]
    public void A_disposed_pool_ends_its_threads_and_runs_later_passes_on_the_caller()
    {
        var pool = new WorkerPool(3);
        // The pool needs running threads before Dispose, or the test would say nothing about
        // ending them.
        pool.Run(new Counting(64), 64, 8);
        Assert.Equal(2, pool.ThreadsStarted);
        pool.Dispose();
        long shared = pool.SharedPasses;
        var job = new Counting(64);
        pool.Run(job, 64, 8);
        Assert.All(job.Thread, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
        // An unchanged count shows that the later pass wasn't shared, in line with the thread ids.
        Assert.Equal(shared, pool.SharedPasses);
    }
}
