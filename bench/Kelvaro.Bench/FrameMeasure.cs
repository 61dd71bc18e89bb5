using System.Diagnostics;
using Kelvaro.Engine;

namespace Kelvaro.Bench;

/// <summary>What a run of frames cost once warm: time and bytes allocated per frame.</summary>
public readonly record struct FrameCost(double MillisecondsPerFrame, double BytesPerFrame, double CpuMillisecondsPerFrame = 0)
{
    /// <summary>Warms the world up, collects garbage, then runs and measures <paramref name="frames"/> frames.</summary>
    public static FrameCost Measure(World world, int frames, int warmUpFrames)
    {
        world.RunFrames(warmUpFrames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        double cpu = ThreadClock.Seconds();
        long start = Stopwatch.GetTimestamp();
        world.RunFrames(frames);
        long elapsed = Stopwatch.GetTimestamp() - start;
        cpu = ThreadClock.Seconds() - cpu;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return new FrameCost(elapsed * 1000.0 / Stopwatch.Frequency / frames, (double)bytes / frames, cpu * 1000.0 / frames);
    }

    /// <summary>Prints the two figures in the benchmarks' common layout.</summary>
    public void Print()
    {
        Console.WriteLine($"  time per frame:      {MillisecondsPerFrame:F4} ms");
        if (CpuMillisecondsPerFrame > 0)
        {
            // The main thread's own processor time: steadier than the wall clock when the machine is busy.
            Console.WriteLine($"  main thread's time:  {CpuMillisecondsPerFrame:F4} ms a frame");
        }
        Console.WriteLine($"  bytes per frame:     {BytesPerFrame:F1}");
    }
}
