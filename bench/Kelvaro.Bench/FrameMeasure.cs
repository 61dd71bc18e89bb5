using System.Diagnostics;
using Kelvaro.Engine;

namespace Kelvaro.Bench;

/// <summary>What a run of frames cost once warm: time and bytes allocated per frame.</summary>
public readonly record struct FrameCost(double MillisecondsPerFrame, double BytesPerFrame)
{
    /// <summary>Warms the world up, collects garbage, then runs and measures <paramref name="frames"/> frames.</summary>
    public static FrameCost Measure(World world, int frames, int warmUpFrames)
    {
        world.RunFrames(warmUpFrames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        world.RunFrames(frames);
        long elapsed = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return new FrameCost(elapsed * 1000.0 / Stopwatch.Frequency / frames, (double)bytes / frames);
    }

    /// <summary>Prints the two figures in the benchmarks' common layout.</summary>
    public void Print()
    {
        Console.WriteLine($"  time per frame:      {MillisecondsPerFrame:F4} ms");
        Console.WriteLine($"  bytes per frame:     {BytesPerFrame:F1}");
    }
}
