using System.Diagnostics;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Bobby;

namespace Kelvaro.Bench;

/// <summary>
/// The bobby race at its busiest: the recorded whole run (the hero steering round the loop, cutting cones, taking
/// clocks and boxes, the track built a block ahead at every quadrant change, floating texts and power-ups) replayed
/// headless on the stepped clock. Each frame's logic is timed and its bytes counted; the figures are given for the
/// whole run and for the run once warm (from the second lap on, when the track's pool holds every block it needs),
/// with the slowest frames, which are the quadrant changes.
/// </summary>
public static class BobbyBench
{
    public static int Run(string[] args)
    {
        if (MinigameReplay.open("bobby", "Bobby", "MG02_Bobby") is not var (host, device))
        {
            return 1;
        }
        using var owned = host;
        var times = new List<(double Ms, long Bytes, bool Warm, bool Change)>();
        Quadrants last = Quadrants.Quadrant_I;
        while (!device.Finished)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step(1);
            double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (MiniGameUI.Instance?.miniGame is BobbyManager { started: true } race && race.CurrentTime >= 0f)
            {
                bool change = race.PlayerQuadrant != last;
                last = race.PlayerQuadrant;
                times.Add((ms, bytes, race.LapsAmount >= 1, change));
            }
        }
        if (times.Count == 0)
        {
            Console.WriteLine("bobby: the replayed run never played");
            return 1;
        }
        Console.WriteLine($"bobby: the recorded run, {times.Count} frames played (headless, stepped 1/60 s clock)");
        report("whole run", times);
        report("warm (lap 2 on)", times.FindAll(t => t.Warm));
        report("warm, no quadrant change", times.FindAll(t => t.Warm && !t.Change));
        List<(double Ms, long Bytes, bool Warm, bool Change)> changes = times.FindAll(t => t.Warm && t.Change);
        if (changes.Count > 0)
        {
            Console.WriteLine($"  warm quadrant changes: {changes.Count}, {changes.Average(t => t.Ms):F3} ms and {changes.Average(t => t.Bytes):F0} B each on average");
        }
        return 0;
    }

    private static void report(string what, List<(double Ms, long Bytes, bool Warm, bool Change)> frames)
        => ReplayFrameReport.print(what, [.. frames.Select(f => (f.Ms, f.Bytes))]);
}
