using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;

namespace Kelvaro.Engine.Audio;

/// <summary>
/// The world's sound: the mixer, the output that pulls from it, and the clips made or loaded for this run. Made on
/// first request with a <see cref="SilentAudioOutput"/> (the audio clock then follows the world's clock); a host with a
/// sound device installs one with <see cref="Install"/> before anything asks, and tests install a
/// <see cref="ManualAudioOutput"/> to move the audio clock themselves.
/// </summary>
public sealed class AudioSystem : IWorldModule<AudioSystem>, IDisposable
{
    public const string LogTag = "Audio";

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    private AudioSystem(World world, IAudioOutput output)
    {
        World = world;
        Mixer = new AudioMixer();
        Output = output;
        output.Attach(Mixer);
        // The output is pumped first thing in the frame, so everything the frame does reads a fresh audio clock.
        world.AddSystem(FramePhase.Input, "Audio.Output", () => Output.Pump(World.Clock.Now));
    }

    public World World { get; }

    public AudioMixer Mixer { get; }

    public IAudioOutput Output { get; }

    /// <summary>The audio clock in seconds.</summary>
    public double DspTime => Mixer.DspTime;

    public IReadOnlyDictionary<string, AudioClip> Clips => _clips;

    public static AudioSystem Create(World world) => new(world, new SilentAudioOutput());

    /// <summary>Makes the world's audio with the given output; call before anything asks for the module.</summary>
    public static AudioSystem Install(World world, IAudioOutput output)
    {
        var system = new AudioSystem(world, output);
        world.SetModule(system);
        Log.Info(LogTag, $"Audio output: {output.Name}.");
        return system;
    }

    /// <summary>Makes a raw source on this mixer.</summary>
    public AudioChannel CreateChannel() => new(Mixer);

    /// <summary>Adds or replaces a named clip ("Music/Grassland/Walking1", "Sfx/EggHit/0").</summary>
    public void AddClip(AudioClip clip) => _clips[clip.Name] = clip;

    public AudioClip? FindClip(string name) => _clips.TryGetValue(name, out AudioClip? clip) ? clip : null;

    public void Dispose() => Output.Dispose();
}
