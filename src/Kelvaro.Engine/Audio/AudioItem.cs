using System.Text.Json.Serialization;
using Kelvaro.Engine.Audio.Synthesis;

namespace Kelvaro.Engine.Audio;

/// <summary>How an item repeats.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<AudioLoopMode>))]
public enum AudioLoopMode
{
    /// <summary>One clip, once.</summary>
    DoNotLoop = 0,

    /// <summary>One picked clip, looped until stopped.</summary>
    Loop = 1,

    /// <summary>Picked clips one after another, joined on the audio clock, until stopped or <see cref="AudioItem.StopAfterSubItems"/> have played.</summary>
    LoopSequence = 2,
}

/// <summary>How the next clip of an item is chosen.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<AudioPickMode>))]
public enum AudioPickMode
{
    /// <summary>Any clip, never the same one twice in a row when there are two or more.</summary>
    RandomNotSameTwice = 0,

    /// <summary>Any clip, repeats allowed.</summary>
    Random = 1,

    /// <summary>In order, starting over after the last.</summary>
    Sequence = 2,
}

/// <summary>A named group of items with a volume; pause, resume and stop act on a whole category.</summary>
public sealed class AudioCategory
{
    public AudioCategory(string name, float volume)
    {
        Name = name;
        Volume = volume;
    }

    public string Name { get; }

    /// <summary>Multiplies the volume of every instance of the category's items.</summary>
    public float Volume { get; set; }

    /// <summary>The category's configured volume, as read from content.</summary>
    public float ConfiguredVolume { get; internal set; }

    public bool IsPaused { get; internal set; }
}

/// <summary>One clip of an item with its own settings; the clip comes from synthesis parameters or a file.</summary>
public sealed class AudioSubItem
{
    public float Volume { get; set; } = 1f;

    public float RandomVolume { get; set; }

    /// <summary>Pitch shift in semitones.</summary>
    public float Pitch { get; set; }

    /// <summary>Random pitch range in semitones (plus or minus).</summary>
    public float RandomPitch { get; set; }

    public float Delay { get; set; }

    public float RandomDelay { get; set; }

    public float Pan2D { get; set; }

    public float FadeIn { get; set; }

    public float FadeOut { get; set; }

    /// <summary>Where in the clip to start, in seconds.</summary>
    public float StartPosition { get; set; }

    /// <summary>A sound effect made from parameters.</summary>
    public SfxParameters? Sfx { get; set; }

    /// <summary>A voice blip made from a speaker's parameters.</summary>
    public VoiceParameters? Voice { get; set; }

    /// <summary>A WAV or Ogg file under the audio content folder.</summary>
    public string? File { get; set; }

    /// <summary>A clip of the library by name (a rendered music clip: "Music/Stings/BossSting").</summary>
    public string? ClipName { get; set; }

    /// <summary>Seed of the synthesis; items get distinct defaults from their id and index.</summary>
    public int? Seed { get; set; }

    private AudioClip? _clip;
    private Lazy<AudioClip?>? _maker;

    /// <summary>
    /// The clip: made at load, or, when the load left it to the background, made by whichever asks first (the
    /// background worker, or a play that comes before it); null when it could not be made (silence).
    /// </summary>
    [JsonIgnore]
    public AudioClip? Clip
    {
        get => _clip ?? _maker?.Value;
        set
        {
            _clip = value;
            _maker = null;
        }
    }

    /// <summary>Leaves the clip to be made on first use (thread-safe: it is made once).</summary>
    internal void MakeClipLater(Func<AudioClip?> make)
    {
        _clip = null;
        _maker = new Lazy<AudioClip?>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }
}

/// <summary>One named sound of the table: its category, clips, pick and loop rules, limits and placement.</summary>
public sealed class AudioItem
{
    public string Id { get; set; } = "";

    public string Category { get; set; } = "";

    public float Volume { get; set; } = 1f;

    public float RandomVolume { get; set; }

    public float Delay { get; set; }

    public float RandomDelay { get; set; }

    /// <summary>Pitch shift in semitones for every clip.</summary>
    public float PitchShift { get; set; }

    /// <summary>Random pitch in semitones, plus or minus.</summary>
    public float RandomPitch { get; set; }

    /// <summary>A play call within this many seconds of the last accepted one is ignored.</summary>
    public float MinTimeBetweenPlays { get; set; } = 0.1f;

    /// <summary>At most this many instances play at once (0: no limit); a new one replaces the oldest.</summary>
    public int MaxInstanceCount { get; set; }

    public AudioLoopMode LoopMode { get; set; }

    public AudioPickMode PickMode { get; set; }

    /// <summary>With <see cref="AudioLoopMode.LoopSequence"/>: stop after this many clips (0: until stopped).</summary>
    public int StopAfterSubItems { get; set; }

    /// <summary>0 plays flat (same everywhere), 1 fully placed in the world (distance and side).</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Full volume up to this distance.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Silent from this distance on (the volume falls linearly between the two).</summary>
    public float MaxDistance { get; set; } = 30f;

    public float FadeIn { get; set; }

    public float FadeOut { get; set; }

    public List<AudioSubItem> Clips { get; set; } = [];

    [JsonIgnore]
    internal int LastPick { get; set; } = -1;

    [JsonIgnore]
    internal long LastPlayFrame { get; set; } = long.MinValue;

    [JsonIgnore]
    internal int SequenceIndex { get; set; } = -1;

    /// <summary>Picks the next clip index by the pick mode, with the toolkit's random source.</summary>
    internal int Pick(Random random)
    {
        int count = Clips.Count;
        if (count == 0)
        {
            return -1;
        }
        int pick;
        switch (PickMode)
        {
            case AudioPickMode.Sequence:
                pick = (SequenceIndex + 1) % count;
                SequenceIndex = pick;
                break;
            case AudioPickMode.Random:
                pick = random.Next(count);
                break;
            default:
                if (count == 1 || LastPick < 0)
                {
                    pick = random.Next(count);
                }
                else
                {
                    // Draw among the others: uniform, and never the last one.
                    pick = random.Next(count - 1);
                    if (pick >= LastPick)
                    {
                        pick++;
                    }
                }
                break;
        }
        LastPick = pick;
        return pick;
    }
}
