/*
 * Times four sound jobs in turn and prints their figures: mixing alone, whole game frames with
 * moving loops, loading the sound set, and rendering one song. The first two use sounds
 * synthesised here; the last two read the content folder, and Run returns 1 before measuring
 * anything when that folder can't be found. Time and Average take the measured times, while bytes
 * are counted for the calling thread, so work has to stay on it to be seen. Both warm-up loops
 * come before their byte counters are read.
 */
using System.Diagnostics;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Audio.Synthesis;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Bench;

/// <summary>
/// Sound costs: the mixer for one second of audio with 32 voices; a game frame of sound with 32 looping items
/// attached to moving objects (toolkit placement plus 1/60 s of mixing) and what it allocates; synthesising the
/// game's whole sound set at load; rendering every clip of one song. Prints figures; never fails on a time.
/// </summary>
public static class AudioBench
{
    public static int Run(string[] args)
    {
        int repeats = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 10;
        string? folder = FindAudioFolder(AppContext.BaseDirectory) ?? FindAudioFolder(Directory.GetCurrentDirectory());
        if (folder is null)
        {
            Console.Error.WriteLine("audio bench: no content/Audio folder above the program or the working folder");
            return 1;
        }

        AudioMixer mixer = MixerWith32Voices();
        var block = new float[1024 * AudioMixer.Channels];
        // The device's audio thread mixes for the whole run, so its cost is that of fully compiled code: warm up
        // for two seconds (the runtime recompiles hot code with full optimisation after its first calls; timing the
        // first few hundred blocks measures the quick first compilation instead, about four times slower).
        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 2)
        {
            mixer.Render(block);
        }
        for (int round = 1; round <= 3; round++)
        {
            long mixStart = GC.GetAllocatedBytesForCurrentThread();
            double mix = Average(repeats, () =>
            {
                // Whole blocks only, so a second is rounded up: at 44,100 frames a second this is
                // 44 blocks, or 45,056 frames, about 2 % over.
                for (int frames = 0; frames < AudioMixer.SampleRate; frames += 1024)
                {
                    mixer.Render(block);
                }
            });
            long mixBytes = (GC.GetAllocatedBytesForCurrentThread() - mixStart) / repeats;
            // A second is 1000 ms, so the share of a core in per cent is the milliseconds over
            // ten: 8 ms gives 0.8 %.
            Console.WriteLine($"mixer, 32 voices, round {round}: {mix:0.00} ms per second of audio ({mix / 10:0.00} % of one core), {mixBytes} bytes allocated per second");
        }

        var scene = new MovingLoops();
        for (int i = 0; i < 240; i++)
        {
            scene.Frame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frameCount = 600;
        // One timed run of 600 frames, divided afterwards, spreads the timer's own cost over all
        // of them: 9 ms in total prints as 15 us a frame.
        double frame = Average(1, () =>
        {
            for (int i = 0; i < frameCount; i++)
            {
                scene.Frame();
            }
        }) / frameCount;
        long frameBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / frameCount;
        Console.WriteLine($"game frame of sound, 32 moving loops: {frame * 1000:0.0} us per frame (whole world frame included), {frameBytes} bytes allocated per frame");

        // The first load also pays for compiling the code it meets, so it is shown apart from the
        // average of later ones. A further, untimed load supplies the counts.
        double load = Time(() => LoadSoundSet(folder));
        double loadWarm = Average(Math.Max(1, repeats / 2), () => LoadSoundSet(folder));
        (int items, int clips) = LoadSoundSet(folder);
        Console.WriteLine($"sound set ({items} items, {clips} clips) loaded and synthesised: first {load:0} ms, then {loadWarm:0} ms");

        AudioSystem loaded = Loaded(folder);
        double song = Average(Math.Max(1, repeats / 2), () =>
        {
            // Dropped before each pass; clips kept from the pass before would leave PrepareSong
            // little to do.
            loaded.ForgetRenderedMusic();
            loaded.PrepareSong("Grassland");
        });
        Console.WriteLine($"one song's {loaded.Songs["Grassland"].Clips.Count} clips rendered: {song:0} ms");
        return 0;
    }

    private static AudioMixer MixerWith32Voices()
    {
        var mixer = new AudioMixer();
        var random = new Random(1);
        for (int v = 0; v < 32; v++)
        {
            float[] samples = SfxSynth.Render(new SfxParameters { Preset = SfxPresets.Names[v % SfxPresets.Names.Length] }.Resolve(v), v);
            // Half mono effects, half stereo (as music is); half at their own pitch, half resampled.
            AudioClip clip = v % 2 == 0 ? AudioClip.Mono($"v{v}", samples) : new AudioClip($"v{v}", 2, [.. samples, .. samples]);
            var channel = new AudioChannel(mixer) { Clip = clip, Loop = true, Pan = (float)(random.NextDouble() * 2 - 1) };
            // The lowest bit of v picks mono or stereo and the next one the pitch, so the four
            // combinations get eight voices each: v = 6 is mono and resampled, at a pitch between
            // 0.8 and 1.3.
            if (v % 4 >= 2)
            {
                channel.Pitch = 0.8f + (float)random.NextDouble() * 0.5f;
            }
            channel.Play();
        }
        return mixer;
    }

    private sealed class MovingLoops
    {
        private readonly List<SceneObject> _movers = [];
        private readonly World _world;
        private readonly ManualAudioOutput _output;
        private int _frame;

        public MovingLoops()
        {
            _world = new World(new SteppedClock(0));
            // 735 frames is 1/60 s at 44,100 a second, the same amount that Frame asks for; change
            // both together.
            _output = new ManualAudioOutput(735) { Record = false };
            AudioSystem.Install(_world, _output);
            AudioToolkit toolkit = _world.Module<AudioToolkit>();
            _world.CreateObject("Ears").AddComponent<AudioListener>();
            for (int v = 0; v < 32; v++)
            {
                float[] samples = SfxSynth.Render(new SfxParameters { Preset = "hum", Loop = true }.Resolve(v), v);
                toolkit.AddItem(new AudioItem
                {
                    Id = $"Loop{v}",
                    Category = "Level",
                    LoopMode = AudioLoopMode.Loop,
                    SpatialBlend = 1f,
                    MinDistance = 2f,
                    MaxDistance = 40f,
                    Clips = [new AudioSubItem { Clip = AudioClip.Mono($"loop{v}", samples) }],
                });
                SceneObject mover = _world.CreateObject($"Mover{v}");
                _movers.Add(mover);
                toolkit.PlayAttached($"Loop{v}", mover.Transform);
            }
        }

        public void Frame()
        {
            _frame++;
            for (int v = 0; v < _movers.Count; v++)
            {
                // Mover v circles the origin at radius 5 + v, from 5 to 36, which keeps the loops
                // between MinDistance 2 and MaxDistance 40 of a listener at the origin. The angle
                // comes from the frame count, as the clock is built with a step of 0.
                float a = _frame * 0.02f + v;
                _movers[v].Transform.Position = new Vector3(MathF.Sin(a) * (5 + v), 0, MathF.Cos(a) * (5 + v));
            }
            _world.RunFrame();
            _output.AdvanceFrames(735);
        }
    }

    /// <summary>
    /// Makes a new world for every call, so nothing loaded earlier is reused and repeats do the
    /// full work.
    /// </summary>
    private static (int Items, int Clips) LoadSoundSet(string folder)
    {
        var world = new World(new SteppedClock(0));
        AudioSystem system = AudioSystem.Install(world, new ManualAudioOutput());
        AudioLoadReport report = AudioContent.Load(folder, system, world.Module<AudioToolkit>());
        return (report.Items, report.Clips);
    }

    private static AudioSystem Loaded(string folder)
    {
        var world = new World(new SteppedClock(0));
        AudioSystem system = AudioSystem.Install(world, new ManualAudioOutput());
        AudioContent.Load(folder, system, world.Module<AudioToolkit>());
        return system;
    }

    /// <summary>
    /// Climbs from start to the root and returns the nearest match, or null when no parent has one.
    /// Started in /a/b/bin it tries /a/b/bin/content/Audio, then /a/b/content/Audio, and so on.
    /// </summary>
    internal static string? FindAudioFolder(string start)
    {
        for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "content", "Audio");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static double Time(Action action)
    {
        // Timestamps rather than a Stopwatch object, so the timing itself allocates nothing.
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// The braces make this lambda an Action. Written as () =&gt; action() it would bind to this
    /// same overload and call itself without end.
    /// </summary>
    private static double Time(Func<(int, int)> action) => Time(() => { action(); });

    private static double Average(int repeats, Action action)
    {
        double total = 0;
        for (int i = 0; i < repeats; i++)
        {
            total += Time(action);
        }
        return total / repeats;
    }

    private static double Average(int repeats, Func<(int, int)> action) => Average(repeats, () => { action(); });
}
