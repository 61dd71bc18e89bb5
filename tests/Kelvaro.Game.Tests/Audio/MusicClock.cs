using Kelvaro.Engine;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Audio;

namespace Kelvaro.Game.Tests.Audio;

/// <summary>
/// A world whose audio clock moves only when the test mixes it, with two sources per music layer. Clips are constant
/// levels, so the recorded signal tells which clip sounds at every sample.
/// </summary>
internal sealed class MusicClock : IDisposable
{
    public const int rate = AudioMixer.SampleRate;

    private readonly World? _previous = World.Current;

    public MusicClock()
    {
        world = new World(frameClock) { RethrowCallbackErrors = true };
        World.Current = world;
        output = new ManualAudioOutput(256);
        system = AudioSystem.Install(world, output);
        baseSources = sources("Base");
        topSources = sources("Top");
    }

    public World world { get; }

    /// <summary>The frame clock: it moves only when a test moves it.</summary>
    public SteppedClock frameClock { get; } = new(0);

    public ManualAudioOutput output { get; }

    public AudioSystem system { get; }

    public AudioSource[] baseSources { get; }

    public AudioSource[] topSources { get; }

    /// <summary>A clip of <paramref name="seconds"/> whose every sample is <paramref name="level"/>.</summary>
    public static MusicData clip(string name, double seconds, float level)
    {
        var samples = new float[(int)Math.Round(seconds * rate)];
        Array.Fill(samples, level);
        return new MusicData(AudioClip.Mono(name, samples));
    }

    public T start<T>(T music) where T : TovanBaseMusic
    {
        music.initialize(baseSources, topSources, system.Mixer);
        music.reset();
        music.update(1f);
        return music;
    }

    /// <summary>Mixes up to an audio-clock time in 60 Hz frames, calling the music's per-frame step after each.</summary>
    public void runTo(TovanBaseMusic music, double seconds)
    {
        long target = (long)Math.Round(seconds * rate);
        while (system.Mixer.FramePosition < target)
        {
            output.AdvanceFrames(Math.Min(735, target - system.Mixer.FramePosition));
            music.update(1f);
        }
    }

    /// <summary>The left channel's sample at an audio-clock frame.</summary>
    public float at(long frame) => output.Left(frame, 1)[0];

    public void Dispose()
    {
        World.Current = _previous;
        system.Dispose();
    }

    private AudioSource[] sources(string name)
    {
        var o = world.CreateObject(name);
        return [o.AddComponent<AudioSource>(), o.AddComponent<AudioSource>()];
    }
}
