/*
 * Puts three sound workloads under BenchmarkDotNet, which runs a class's Setup first and then its
 * marked methods many times over. Setup therefore builds what should stay out of the figures:
 * voices, loaded content, moving loops. The benchmark methods work on the fields it fills, and the
 * mixer and frame classes carry their playing positions on from call to call. LoadSoundSet alone
 * starts from a fresh world on each call.
 */
using BenchmarkDotNet.Attributes;
using Kelvaro.Engine;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Audio.Synthesis;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Bench;

/// <summary>Mixer cost for one second of audio (44,100 frames in device-sized blocks) with 32 voices playing.</summary>
[MemoryDiagnoser]
public class AudioMixerBenchmark
{
    private readonly float[] _block = new float[1024 * AudioMixer.Channels];
    private AudioMixer _mixer = null!;

    [Params(32)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer();
        var random = new Random(1);
        for (int v = 0; v < Voices; v++)
        {
            float[] samples = SfxSynth.Render(new SfxParameters { Preset = SfxPresets.Names[v % SfxPresets.Names.Length] }.Resolve(v), v);
            // Half mono effects, half stereo (as music is); half at their own pitch, half resampled.
            AudioClip clip = v % 2 == 0 ? AudioClip.Mono($"v{v}", samples) : new AudioClip($"v{v}", 2, [.. samples, .. samples]);
            var channel = new AudioChannel(_mixer) { Clip = clip, Loop = true, Pan = (float)(random.NextDouble() * 2 - 1) };
            // Voices 2 and 3 of each four are resampled, one mono and one stereo, so the mixer's
            // cases get equal shares of the 32.
            if (v % 4 >= 2)
            {
                channel.Pitch = 0.8f + (float)random.NextDouble() * 0.5f;
            }
            channel.Play();
        }
        // Gets first-call work done here, outside the measured calls.
        _mixer.Render(_block);
    }

    [Benchmark(Description = "mix 1 s of audio")]
    public void MixOneSecond()
    {
        // Rounds up to whole blocks: 44 of them, 45,056 frames, for a rate of 44,100.
        for (int frames = 0; frames < AudioMixer.SampleRate; frames += 1024)
        {
            _mixer.Render(_block);
        }
    }
}

/// <summary>Synthesis at load: the game's whole sound set (items from content/Audio), and one song's clips.</summary>
public class AudioSynthesisBenchmark
{
    private string _folder = "";
    private AudioSystem _loaded = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Tries above the program first, then above the working folder; with neither, Setup throws
        // and nothing is measured on missing sounds.
        _folder = FindAudioFolder(AppContext.BaseDirectory) ?? FindAudioFolder(Directory.GetCurrentDirectory())
            ?? throw new InvalidOperationException("No content/Audio folder above the program or the working folder.");
        var world = new World(new SteppedClock(0));
        _loaded = AudioSystem.Install(world, new ManualAudioOutput());
        AudioContent.Load(_folder, _loaded, world.Module<AudioToolkit>());
    }

    private static string? FindAudioFolder(string start)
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

    [Benchmark(Description = "load and synthesise the sound set")]
    public int LoadSoundSet()
    {
        // A world of its own leaves _loaded untouched for RenderSong and makes each call load from
        // the start; returning the count keeps the result in use.
        var world = new World(new SteppedClock(0));
        AudioSystem system = AudioSystem.Install(world, new ManualAudioOutput());
        return AudioContent.Load(_folder, system, world.Module<AudioToolkit>()).Items;
    }

    [Benchmark(Description = "render every clip of one song")]
    public int RenderSong()
    {
        // Must come before PrepareSong, or from the second call on the song's clips would already
        // be there.
        _loaded.ForgetRenderedMusic();
        _loaded.PrepareSong("Grassland");
        return _loaded.Clips.Count;
    }
}

/// <summary>
/// One game frame of sound with 32 looping items attached to moving objects: the toolkit's per-frame placement
/// and the mixer's 1/60 s of audio, with the bytes it allocates (the steady state should allocate nothing).
/// </summary>
[MemoryDiagnoser]
public class AudioToolkitFrameBenchmark
{
    private readonly List<Kelvaro.Engine.Scene.SceneObject> _movers = [];
    private World _world = null!;
    private ManualAudioOutput _output = null!;
    /// <summary>
    /// Runs on from Setup into the measured calls, so the movers don't jump back; a full circle
    /// takes about 314 frames at 0.02 radians each.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new SteppedClock(0));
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
            Kelvaro.Engine.Scene.SceneObject mover = _world.CreateObject($"Mover{v}");
            _movers.Add(mover);
            toolkit.PlayAttached($"Loop{v}", mover.Transform);
        }
        // Two seconds' worth of frames through the same path that is measured, so that first-use
        // allocations fall here.
        for (int i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [Benchmark(Description = "sound frame, 32 moving loops")]
    public void Frame()
    {
        _frame++;
        for (int v = 0; v < _movers.Count; v++)
        {
            float a = _frame * 0.02f + v;
            _movers[v].Transform.Position = new System.Numerics.Vector3(MathF.Sin(a) * (5 + v), 0, MathF.Cos(a) * (5 + v));
        }
        // Order matters: the moves, then the world frame that places the sounds, then the mixing
        // of 735 frames, 1/60 s at 44,100.
        _world.RunFrame();
        _output.AdvanceFrames(735);
    }
}
