using Kelvaro.Engine;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Game.Audio;

/// <summary>
/// A song of the audio library playing as the game plays it, outside the game: its music asset on two sources per
/// layer, stepped in 60 Hz frames on a mixer that only this session drives. The music render tool and the music
/// benchmark use it.
/// </summary>
public sealed class MusicSession
{
    /// <summary>Audio frames per 60 Hz game frame.</summary>
    public const int framesPerStep = AudioMixer.SampleRate / 60;

    public MusicSession(string audioFolder, string song, bool record)
    {
        world = new World(new SteppedClock(0));
        output = new ManualAudioOutput(framesPerStep) { Record = record };
        system = AudioSystem.Install(world, output);
        report = AudioContent.Load(audioFolder, system, world.Module<AudioToolkit>());
        // The session's world is the current one from here on: clip picks draw from its seeded stream, so a render
        // is the same every time.
        World.Current = world;
        system.PrepareSong(song);
        music = !system.Songs.TryGetValue(song, out var definition) ? null
            : definition.Clips.ContainsKey("Stage1A") ? TovanBossMusic.fromSong(system, song)
            : definition.Clips.ContainsKey("Base0") ? TovanLevelMusic.fromSong(system, song)
            : TovanSimpleMusic.fromSong(system, song);
        var layers = world.CreateObject("Music");
        AudioSource[] baseSources = [layers.AddComponent<AudioSource>(), layers.AddComponent<AudioSource>()];
        AudioSource[] topSources = [layers.AddComponent<AudioSource>(), layers.AddComponent<AudioSource>()];
        foreach (AudioSource s in baseSources.Concat(topSources))
        {
            s.MixerGroup = AudioStringHelper.categoryMusic;
        }
        music?.initialize(baseSources, topSources, system.Mixer);
        music?.reset();
        music?.update(1f);
    }

    public World world { get; }

    public ManualAudioOutput output { get; }

    public AudioSystem system { get; }

    public AudioLoadReport report { get; }

    /// <summary>The song's music asset, or null when the library has no such song.</summary>
    public TovanBaseMusic? music { get; }

    /// <summary>Mixes one game frame of audio and runs the music's per-frame step.</summary>
    public void step()
    {
        output.AdvanceFrames(framesPerStep);
        music?.update(1f);
    }

    /// <summary>The recorded mix so far as a stereo clip (recording sessions only).</summary>
    public AudioClip recording(string name) => new(name, AudioMixer.Channels, [.. output.Recorded]);
}
