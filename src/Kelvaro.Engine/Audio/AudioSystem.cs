using System.Collections.Concurrent;
using Kelvaro.Engine.Audio.Synthesis;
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

    private readonly ConcurrentDictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Lazy<AudioClip>> _songClips = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, SongDefinition> _songs = new(StringComparer.Ordinal);
    private readonly Lock _clipMakingGate = new();
    private bool _clipMakingHeld;
    private List<AudioSubItem>? _heldClips;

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

    /// <summary>Clips made so far (effects at load; music clips once rendered).</summary>
    public IReadOnlyDictionary<string, AudioClip> Clips => _clips;

    /// <summary>Every clip name there is: made ones and the music clips the songs define.</summary>
    public IEnumerable<string> ClipNames => _clips.Keys.Union(_songClips.Keys).Order(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, SongDefinition> Songs => _songs;

    public static AudioSystem Create(World world) => new(world, new SilentAudioOutput());

    /// <summary>Makes the world's audio with the given output; call before anything asks for the module.</summary>
    public static AudioSystem Install(World world, IAudioOutput output)
    {
        var system = new AudioSystem(world, output);
        world.SetModule(system);
        if (output is not PendingAudioOutput)
        {
            // A pending output names itself once its device is open.
            Log.Info(LogTag, $"Audio output: {output.Name}.");
        }
        return system;
    }

    /// <summary>Makes a raw source on this mixer.</summary>
    public AudioChannel CreateChannel() => new(Mixer);

    /// <summary>Adds or replaces a named clip ("Music/Grassland/Walking1", "Sfx/EggHit/0").</summary>
    public void AddClip(AudioClip clip) => _clips[clip.Name] = clip;

    /// <summary>
    /// A clip by name. A music clip is rendered the first time it is asked for (a song's clips take a second or two of
    /// memory each, so only the music a scene uses is made); <see cref="PrepareSong"/> renders a whole song ahead.
    /// Safe to call from any thread.
    /// </summary>
    public AudioClip? FindClip(string name)
    {
        if (_clips.TryGetValue(name, out AudioClip? clip))
        {
            return clip;
        }
        if (_songClips.TryGetValue(name, out Lazy<AudioClip>? lazy))
        {
            AudioClip rendered = lazy.Value;
            _clips[name] = rendered;
            return rendered;
        }
        return null;
    }

    /// <summary>Registers a song whose clips ("Music/{song}/{clip}") render on first use.</summary>
    public void AddSong(SongDefinition song)
    {
        _songs[song.Name] = song;
        foreach (string clipName in song.Clips.Keys)
        {
            string name = $"Music/{song.Name}/{clipName}";
            _clips.TryRemove(name, out _);
            _songClips[name] = new Lazy<AudioClip>(() => Sequencer.Render(song, clipName), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    /// <summary>Renders every clip of a song now, in parallel (for a scene load); false when there is no such song.</summary>
    public bool PrepareSong(string songName)
    {
        if (!_songs.TryGetValue(songName, out SongDefinition? song))
        {
            return false;
        }
        Parallel.ForEach(song.Clips.Keys, clip => FindClip($"Music/{song.Name}/{clip}"));
        return true;
    }

    /// <summary>Drops rendered music clips (not the effects); they render again when next asked for.</summary>
    public void ForgetRenderedMusic()
    {
        foreach (string name in _songClips.Keys)
        {
            _clips.TryRemove(name, out _);
            if (_songClips.TryGetValue(name, out Lazy<AudioClip>? old))
            {
                string[] parts = name.Split('/', 3);
                if (old.IsValueCreated && _songs.TryGetValue(parts[1], out SongDefinition? song))
                {
                    string clipName = parts[2];
                    _songClips[name] = new Lazy<AudioClip>(() => Sequencer.Render(song, clipName), LazyThreadSafetyMode.ExecutionAndPublication);
                }
            }
        }
    }

    /// <summary>
    /// Keeps the clips the content leaves to the background from being made until <see cref="ReleaseClipMaking"/>:
    /// a window host keeps every core for the game's start and its first frame. A sound played meanwhile is made by
    /// its first play, as always.
    /// </summary>
    public void HoldClipMaking()
    {
        lock (_clipMakingGate)
        {
            _clipMakingHeld = true;
        }
    }

    /// <summary>Starts making the clips held back since <see cref="HoldClipMaking"/>; the task that makes them (done at once when none wait).</summary>
    public Task ReleaseClipMaking()
    {
        List<AudioSubItem>? held;
        lock (_clipMakingGate)
        {
            _clipMakingHeld = false;
            held = _heldClips;
            _heldClips = null;
        }
        return held is null ? Task.CompletedTask : MakeInBackground(held);
    }

    /// <summary>Makes these clips on the worker pool, unless clip making is held (then once it is released).</summary>
    internal void MakeClipsInBackground(List<AudioSubItem> clips)
    {
        lock (_clipMakingGate)
        {
            if (_clipMakingHeld)
            {
                (_heldClips ??= []).AddRange(clips);
                return;
            }
        }
        _ = MakeInBackground(clips);
    }

    // One background job makes them all, spread over the pool; a sound played sooner is made by its first play.
    private static Task MakeInBackground(List<AudioSubItem> clips) => Task.Run(() => Parallel.ForEach(clips, sub => _ = sub.Clip));

    public void Dispose() => Output.Dispose();
}
