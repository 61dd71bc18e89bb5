using System.Diagnostics;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Gardener;
using Kelvaro.Game.Players;

namespace Kelvaro.Bench;

/// <summary>
/// The gardener's waves at their busiest: the recorded whole run (the hero fighting wave after wave until it falls,
/// obstacles rising and sinking, power-up boxes, coins and hearts) replayed headless on the stepped clock. Each
/// frame's logic is timed and its bytes counted, for the whole run, once warm (from the second wave on) and for the
/// busiest frames (four or more enemies alive at once).
/// </summary>
public static class GardenerBench
{
    public static int Run(string[] args)
    {
        if (MinigameReplay.open("gardener", "Gardener", "MG03_Gardener") is not var (host, device))
        {
            return 1;
        }
        using var owned = host;
        var times = new List<(double Ms, long Bytes, bool Warm, int Enemies)>();
        var phases = new PhaseBytes(host.World);
        phases.Stop();
        int counted = 0;
        while (!device.Finished)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step(1);
            double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (MiniGameUI.Instance?.miniGame is GardenerManager { started: true } game && PlayerSpawner.Instance?.player is { isAlive: true })
            {
                bool warm = game.wavesFinished >= 1;
                times.Add((ms, bytes, warm, EnemyBase.total));
                if (warm && counted == 0)
                {
                    phases.Reset();
                }
                counted += warm ? 1 : 0;
            }
            else if (counted > 0)
            {
                phases.Stop();
            }
        }
        if (times.Count == 0)
        {
            Console.WriteLine("gardener: the replayed run never played");
            return 1;
        }
        Console.WriteLine($"gardener: the recorded run, {times.Count} frames played (headless, stepped 1/60 s clock), at most {times.Max(t => t.Enemies)} enemies at once");
        report("whole run", times);
        report("warm (wave 2 on)", times.FindAll(t => t.Warm));
        report("warm, 4+ enemies", times.FindAll(t => t.Warm && t.Enemies >= 4));
        if (counted > 0)
        {
            Console.WriteLine("  warm bytes by frame phase (to the end of the replay):");
            phases.Print(counted);
        }
        return 0;
    }

    private static void report(string what, List<(double Ms, long Bytes, bool Warm, int Enemies)> frames)
        => ReplayFrameReport.print(what, [.. frames.Select(f => (f.Ms, f.Bytes))]);
}
