using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Audio;

/// <summary>
/// Renders items and music clips offline, through the same toolkit and mixer the game uses, so what is written is
/// what the game plays: for listening, and for measuring with other tools.
/// </summary>
public sealed class AudioRenderer
{
    /// <summary>How long a loop is let run before it is stopped with a short fade.</summary>
    public const double LoopSeconds = 2.0;

    /// <summary>Longest a one-shot may take (with its delays) before it is cut.</summary>
    public const double MaximumSeconds = 12.0;

    private const int Block = 512;

    public AudioRenderer(string audioFolder)
    {
        World = new World(new SteppedClock(0));
        Output = new ManualAudioOutput(Block) { Record = true };
        System = AudioSystem.Install(World, Output);
        Toolkit = World.Module<AudioToolkit>();
        World.CreateObject("Listener").AddComponent<AudioListener>();
        Report = AudioContent.Load(audioFolder, System, Toolkit);
    }

    public World World { get; }

    public AudioSystem System { get; }

    public AudioToolkit Toolkit { get; }

    public ManualAudioOutput Output { get; }

    public AudioLoadReport Report { get; }

    /// <summary>Every name <see cref="Render"/> takes: item ids, then clip names.</summary>
    public IEnumerable<string> Names => Toolkit.Items.Keys.Order(StringComparer.Ordinal).Concat(System.ClipNames);

    /// <summary>An item as the game plays it in front of the listener, or a clip as it is; null for an unknown name.</summary>
    public AudioClip? Render(string name)
    {
        if (Toolkit.FindItem(name) is not null)
        {
            return RenderItem(name);
        }
        AudioClip? clip = System.FindClip(name);
        return clip is null ? null : Stereo(clip);
    }

    /// <summary>Every item one after another with a short silence between, grouped by category.</summary>
    public AudioClip Gallery(double gapSeconds = 0.3)
    {
        var all = new List<float>();
        int gap = (int)(gapSeconds * AudioMixer.SampleRate) * 2;
        foreach (AudioItem item in Toolkit.Items.Values.OrderBy(i => i.Category, StringComparer.Ordinal).ThenBy(i => i.Id, StringComparer.Ordinal))
        {
            AudioClip? clip = RenderItem(item.Id);
            if (clip is not null)
            {
                all.AddRange(clip.Samples);
                all.AddRange(new float[gap]);
            }
        }
        return new AudioClip("Gallery", 2, [.. all]);
    }

    private AudioClip? RenderItem(string id)
    {
        Toolkit.StopEverything();
        // Far past the last play, so no minimum gap holds the item back.
        Output.AdvanceFrames(AudioMixer.SampleRate);
        Output.ClearRecording();
        SoundHandle? handle = Toolkit.Play(id);
        if (handle is null)
        {
            return null;
        }
        bool loops = Toolkit.FindItem(id)!.LoopMode != AudioLoopMode.DoNotLoop;
        double limit = loops ? LoopSeconds : MaximumSeconds;
        double elapsed = 0;
        while (handle.IsPlaying && elapsed < limit)
        {
            World.RunFrame();
            Output.AdvanceFrames(Block);
            elapsed += Block / (double)AudioMixer.SampleRate;
        }
        if (handle.IsPlaying)
        {
            handle.Stop(0.05f);
            Output.Advance(0.06);
        }
        float[] samples = [.. Output.Recorded];
        // Trim the silence after the end (the last block runs past it).
        int frames = samples.Length / 2;
        while (frames > 0 && samples[frames * 2 - 1] == 0f && samples[frames * 2 - 2] == 0f)
        {
            frames--;
        }
        Output.ClearRecording();
        return new AudioClip(id, 2, samples[..(frames * 2)]);
    }

    private static AudioClip Stereo(AudioClip clip)
    {
        if (clip.Channels == 2)
        {
            return clip;
        }
        var samples = new float[clip.Frames * 2];
        for (int i = 0; i < clip.Frames; i++)
        {
            samples[i * 2] = samples[i * 2 + 1] = clip.Samples[i];
        }
        return new AudioClip(clip.Name, 2, samples);
    }
}

/// <summary>
/// The command-line face of <see cref="AudioRenderer"/>, for the launcher to wire:
/// <c>audio-render NAME OUT.wav</c> (an item id or a clip name such as "Music/Grassland/Base1"),
/// <c>audio-render --list</c>, <c>audio-render --all FOLDER</c>, <c>audio-render --gallery OUT.wav</c>.
/// </summary>
public static class AudioRenderCommand
{
    public const string Usage = "usage: audio-render NAME OUT.wav | --list | --all FOLDER | --gallery OUT.wav   (NAME: an item id or a clip name like Music/Grassland/Base1)";

    /// <summary>Runs the command; returns the exit code (0 done, 1 failed or the audio content has problems, 2 bad arguments).</summary>
    public static int Run(IReadOnlyList<string> args, string audioFolder, TextWriter output, TextWriter errors)
    {
        if (args.Count == 0 || (args[0] != "--list" && args.Count != 2))
        {
            errors.WriteLine(Usage);
            return 2;
        }
        var renderer = new AudioRenderer(audioFolder);
        foreach (string problem in renderer.Report.Errors)
        {
            errors.WriteLine(problem);
        }
        // The rest is still rendered, but broken content fails the run.
        int done = renderer.Report.Errors.Count == 0 ? 0 : 1;
        switch (args[0])
        {
            case "--list":
                foreach (string name in renderer.Names)
                {
                    output.WriteLine(name);
                }
                return done;
            case "--all":
                int written = 0;
                foreach (string name in renderer.Names)
                {
                    AudioClip? clip = renderer.Render(name);
                    if (clip is not null)
                    {
                        string file = Path.Combine(args[1], name.Replace('/', '_') + ".wav");
                        WavFile.Write(file, clip);
                        written++;
                        // Rendered music stays cached; drop it so a whole run holds one clip at a time.
                        renderer.System.ForgetRenderedMusic();
                    }
                }
                output.WriteLine($"wrote {written} files to {args[1]}");
                return done;
            case "--gallery":
                AudioClip gallery = renderer.Gallery();
                WavFile.Write(args[1], gallery);
                output.WriteLine($"wrote {args[1]}: {renderer.Toolkit.Items.Count} items, {gallery.Length:0.0} s");
                return done;
            default:
                AudioClip? one = renderer.Render(args[0]);
                if (one is null)
                {
                    errors.WriteLine($"no item or clip named \"{args[0]}\" (try --list)");
                    return 1;
                }
                WavFile.Write(args[1], one);
                output.WriteLine($"wrote {args[1]}: {one.Length:0.000} s, peak {one.Peak():0.000}");
                return done;
        }
    }
}

/// <summary>
/// A listening room: put it in a scene with a listener and it plays every item of the table in turn (by category,
/// then id), logging each id; loops run for two seconds. Useful to hear the whole set after a change.
/// </summary>
[ContentType("AudioGallery")]
public sealed class AudioGallery : Behaviour
{
    /// <summary>Silence between two items, in seconds.</summary>
    public float Gap = 0.4f;

    /// <summary>Only items whose id starts with this (empty: all).</summary>
    public string Filter = "";

    /// <summary>The item now playing (for a label).</summary>
    public string Current { get; private set; } = "";

    /// <summary>True once every item has played.</summary>
    public bool Finished { get; private set; }

    protected internal override System.Collections.IEnumerator? StartRoutine() => PlayAll();

    private System.Collections.IEnumerator PlayAll()
    {
        AudioToolkit toolkit = World.Module<AudioToolkit>();
        List<AudioItem> items = [.. toolkit.Items.Values
            .Where(i => i.Id.StartsWith(Filter, StringComparison.Ordinal))
            .OrderBy(i => i.Category, StringComparer.Ordinal)
            .ThenBy(i => i.Id, StringComparer.Ordinal)];
        foreach (AudioItem item in items)
        {
            Current = item.Id;
            Diagnostics.Log.Info(AudioSystem.LogTag, $"Gallery: {item.Category} / {item.Id}");
            SoundHandle? handle = toolkit.Play(item.Id);
            double started = World.Time.UnscaledTime;
            double limit = item.LoopMode == AudioLoopMode.DoNotLoop ? AudioRenderer.MaximumSeconds : AudioRenderer.LoopSeconds;
            while (handle is not null && handle.IsPlaying && World.Time.UnscaledTime - started < limit)
            {
                yield return null;
            }
            handle?.Stop(0.05f);
            yield return Routines.Wait.UnscaledSeconds(Gap);
        }
        Current = "";
        Finished = true;
    }
}
