namespace Vandrel.Engine.Tests;

/// <summary>Measures what a piece of work allocates on this thread.</summary>
internal static class Allocation
{
    /// <summary>
    /// Runs <paramref name="round"/> up to <paramref name="rounds"/> times and returns the smallest
    /// number of bytes one run allocated. The runtime may allocate now and then on its own (the JIT
    /// recompiling a hot method); a real leak allocates in every run.
    /// </summary>
    public static long Quietest(Action round, int rounds = 3)
    {
        long least = long.MaxValue;
        for (int r = 0; r < rounds && least != 0; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    /// <summary>
    /// The same for work that can only be measured once per setup (a first time: a first play, a
    /// stock's first use): each round runs <paramref name="setup"/> unmeasured on fresh objects and
    /// measures the work it returns; the smallest count wins, so the runtime's own allocations now
    /// and then do not fail a test, while a real fault allocates in every round.
    /// </summary>
    public static long QuietestFresh(Func<Action> setup, int rounds = 3)
    {
        long least = long.MaxValue;
        for (int r = 0; r < rounds && least != 0; r++)
        {
            var work = setup();
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
