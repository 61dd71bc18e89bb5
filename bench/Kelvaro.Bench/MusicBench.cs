using System.Diagnostics;
using Kelvaro.Game.Audio;

namespace Kelvaro.Bench;

/// <summary>
/// Ten minutes of the grasslands level music played headless as the game plays it, with a state or key change every
/// few seconds: the mixer's time per second of audio, the music's per-frame step, and the bytes both allocate once
/// every clip has been heard (steady state). Prints figures; never fails on a time.
/// </summary>
public static class MusicBench
{
    private static readonly MusicState[] States = [MusicState.Combat, MusicState.Walking, MusicState.Puzzle, MusicState.Walking, MusicState.Conversation, MusicState.Walking];

    public static int Run(string[] args)
    {
        double minutes = args.Length > 0 && double.TryParse(args[0], out double m) ? m : 10;
        string? folder = AudioBench.FindAudioFolder(AppContext.BaseDirectory) ?? AudioBench.FindAudioFolder(Directory.GetCurrentDirectory());
        if (folder is null)
        {
            Console.Error.WriteLine("music bench: no content/Audio folder above the program or the working folder");
            return 1;
        }
        var session = new MusicSession(folder, "Grassland", record: false);
        if (session.music is not TovanLevelMusic music)
        {
            Console.Error.WriteLine("music bench: the Grassland song is not layered music");
            return 1;
        }
        int steps = (int)(minutes * 60 * 60);
        int warmSteps = 60 * 60;
        long mixTicks = 0, stepTicks = 0, bytes = 0, mixBytes = 0;
        int changes = 0;
        for (int i = 0; i < steps; i++)
        {
            // A change every 3.5 s: the state on most, the keys on every fourth.
            if (i % 210 == 0 && i > 0)
            {
                int n = i / 210;
                if (n % 4 == 0)
                {
                    music.updateKeys(n / 4 % 4);
                }
                else
                {
                    music.set(States[n % States.Length]);
                }
                changes++;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            session.output.AdvanceFrames(MusicSession.framesPerStep);
            long t1 = Stopwatch.GetTimestamp();
            long afterMix = GC.GetAllocatedBytesForCurrentThread();
            music.update(1f);
            long t2 = Stopwatch.GetTimestamp();
            if (i >= warmSteps)
            {
                bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
                mixBytes += afterMix - allocated;
                if (GC.GetAllocatedBytesForCurrentThread() != allocated)
                {
                    Console.WriteLine($"  allocation at step {i}: mix {afterMix - allocated}, music {GC.GetAllocatedBytesForCurrentThread() - afterMix}");
                }
                mixTicks += t1 - t0;
                stepTicks += t2 - t1;
            }
        }
        double audioSeconds = (steps - warmSteps) / 60.0;
        double mixMs = mixTicks * 1000.0 / Stopwatch.Frequency / audioSeconds;
        double stepUs = stepTicks * 1e6 / Stopwatch.Frequency / (steps - warmSteps);
        Console.WriteLine($"music, {minutes:0.#} min of Grassland at {music.bpm} bpm, {changes} changes (every 3.5 s):");
        Console.WriteLine($"  mixer: {mixMs:0.000} ms per second of audio ({mixMs / 10:0.000} % of one core)");
        Console.WriteLine($"  music step: {stepUs:0.00} us per frame");
        Console.WriteLine($"  steady state after the first minute: {bytes} bytes allocated in {audioSeconds:0} s of audio ({mixBytes} in the mixer)");
        return 0;
    }
}
