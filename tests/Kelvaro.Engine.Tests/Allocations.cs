namespace Kelvaro.Engine.Tests;

/// <summary>Measuring what steady work allocates, for the tests that promise none.</summary>
internal static class Allocations
{
    /// <summary>
    /// The fewest bytes this thread allocated over three runs of <paramref name="work"/>. Work that allocates does
    /// so every run; a one-off (a shared cache refilled, a buffer grown once, a collection started by other tests
    /// running beside this one, which the thread's counter can misreport) does not repeat, so the steady state is the
    /// best of three.
    /// </summary>
    public static long Steady(Action work) => Fewest(() => Measure(work));

    /// <summary>
    /// The fewest of three rounds, each measuring its own fresh set-up: for work that can happen only once in a
    /// set-up (a first play, a first path), where <see cref="Steady"/> would measure the later, warmer runs.
    /// </summary>
    public static long Fewest(Func<long> round)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < 3 && fewest > 0; i++)
        {
            fewest = Math.Min(fewest, round());
        }
        return fewest;
    }

    /// <summary>Bytes this thread allocated in <paramref name="work"/>, measured just after a collection.</summary>
    public static long Measure(Action work)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
