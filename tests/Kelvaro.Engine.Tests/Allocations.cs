namespace Kelvaro.Engine.Tests;

/// <summary>Measuring what steady work allocates, for the tests that promise none.</summary>
internal static class Allocations
{
    /// <summary>
    /// The fewest bytes this thread allocated over three runs of <paramref name="work"/>. Work that allocates does
    /// so every run; a one-off (a shared cache refilled, a buffer grown once, while other tests run beside this
    /// one) does not repeat, so the steady state is the best of three.
    /// </summary>
    public static long Steady(Action work)
    {
        long fewest = long.MaxValue;
        for (int round = 0; round < 3 && fewest > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
