using System.Diagnostics;
using Kelvaro.Game.Minigames.Archer;

namespace Kelvaro.Bench;

/// <summary>
/// The archer's round at its busiest: the recorded whole round (three waves guarded, then the arrows let through
/// until the end screen) replayed headless on the stepped clock. Each frame's logic is timed and its bytes counted,
/// for the frames of waves in progress, once warm (from the second wave on, when the pool holds the arrows), and for
/// the frames with three or more arrows out at once.
/// </summary>
public static class ArcherBench
{
    public static int Run(string[] args)
    {
        if (MinigameReplay.open("archer", "Archer", "MG04_Archer") is not var (host, device))
        {
            return 1;
        }
        using var owned = host;
        var times = new List<(double Ms, long Bytes, bool Warm, int Arrows)>();
        while (!device.Finished)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step(1);
            double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (ArcherHUD.hud?.archerMiniGame is ArcherManager { started: true } archer && archer.arrowManager is { isProcessingWave: true })
            {
                times.Add((ms, bytes, archer.currentWave >= 2, ArcherArrowProjectile.totalArrowsAlive));
            }
        }
        if (times.Count == 0)
        {
            Console.WriteLine("archer: the replayed round never played a wave");
            return 1;
        }
        Console.WriteLine($"archer: the recorded round, {times.Count} frames of waves (headless, stepped 1/60 s clock)");
        report("waves", times);
        report("warm (wave 2 on)", times.FindAll(t => t.Warm));
        report("warm, 3+ arrows out", times.FindAll(t => t.Warm && t.Arrows >= 3));
        return 0;
    }

    private static void report(string what, List<(double Ms, long Bytes, bool Warm, int Arrows)> frames)
    {
        if (frames.Count == 0)
        {
            Console.WriteLine($"  {what}: no frames");
            return;
        }
        double[] ms = [.. frames.Select(f => f.Ms).Order()];
        double p99 = ms[Math.Min(ms.Length - 1, (int)(ms.Length * 0.99))];
        int allocating = frames.Count(f => f.Bytes > 0);
        Console.WriteLine($"  {what,-22} {frames.Count,6} frames: {ms.Average():F4} ms a frame (99th {p99:F3} ms, slowest {ms[^1]:F3} ms), {frames.Average(f => f.Bytes):F1} B a frame, {allocating} frames allocating");
    }
}
