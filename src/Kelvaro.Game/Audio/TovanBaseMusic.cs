using System.Text;
using Kelvaro.Engine;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Game.Audio;

/// <summary>
/// Music made of short clips chained back to back on two layers, a base and a top, each on its own array of raw
/// sources. Every start and end is handed to the mixer as an audio-clock time, so clips join to the sample and a
/// change of a layer falls on the next bar boundary, whatever the frame rate. This class holds the machinery; the
/// kinds below pick the clips.
/// </summary>
public abstract class TovanBaseMusic
{
    /// <summary>How long before a clip's end the next one is scheduled.</summary>
    public const double chainLead = 1.0;

    public string name = "";

    public int bpm = 120;

    public int beats = 4;

    public AudioSource[] baseSourceList = [];

    public AudioSource[] topSourceList = [];

    public double startTime;

    public double timeSignature;

    public int lastBaseIndex = -1;

    public int lastTopIndex = -1;

    public double baseLastPlay;

    public double topLastPlay;

    public MusicData? currentBaseClip;

    public MusicData? currentTopClip;

    public MusicData? lastBaseClip;

    public MusicData? lastTopClip;

    public float masterVolume;

    private AudioMixer? _mixer;

    // Clip picks draw from the sound stream, never from gameplay's: music never changes a gameplay roll or a replay.
    private Random _random = new(1);

    /// <summary>False when the tempo or a clip is unusable (logged once at load); such music plays nothing.</summary>
    public bool isValid { get; private set; } = true;

    /// <summary>The audio clock in seconds (0 before the first initialise).</summary>
    public double now => _mixer?.DspTime ?? 0;

    /// <summary>
    /// Checks the tempo and every clip; on a fault logs one clear error naming the music and marks it invalid.
    /// Returns the fault, or null.
    /// </summary>
    public string? validate()
    {
        string? fault = bpm <= 0 ? $"bpm {bpm} must be above 0"
            : beats <= 0 ? $"beats {beats} must be above 0"
            : null;
        if (fault is null)
        {
            foreach (MusicData data in allClips())
            {
                if (data.clip is not { } clip)
                {
                    fault = $"clip \"{data.clipName}\" is not in the audio library";
                    break;
                }
                if (clip.LengthDouble <= 0)
                {
                    fault = $"clip \"{data.clipName}\" is empty";
                    break;
                }
            }
        }
        isValid = fault is null;
        if (fault is not null)
        {
            Log.Error("Audio", $"Music \"{name}\": {fault}; it plays nothing.");
        }
        return fault;
    }

    public void initialize(AudioSource[] baseSources, AudioSource[] topSources, AudioMixer? mixer = null)
    {
        _mixer = mixer ?? World.Current?.Module<AudioSystem>().Mixer;
        if (World.Current?.Module<AudioToolkit>() is { } toolkit)
        {
            _random = toolkit.Random;
        }
        masterVolume = 0f;
        timeSignature = bpm > 0 && beats > 0 ? 60.0 / bpm * beats : 0;
        baseSourceList = baseSources;
        topSourceList = topSources;
        currentBaseClip = null;
        currentTopClip = null;
    }

    /// <summary>Restarts both layers from a new bar origin now, at master volume 0 until the next update.</summary>
    public virtual void reset()
    {
        masterVolume = 0f;
        lastBaseIndex = -1;
        lastTopIndex = -1;
        startTime = now;
        if (!isValid)
        {
            return;
        }
        playBase(getBaseClip(), 0);
        playTop(getTopClip(), 0);
    }

    /// <summary>The per-frame step: chains the next clips in the last second of the current ones and keeps the volumes.</summary>
    public void update(float volume)
    {
        masterVolume = volume;
        double time = now;
        if (currentBaseClip?.clip is { } baseClip)
        {
            double end = baseLastPlay + baseClip.LengthDouble;
            // Only once the current clip has begun: a chained clip starts ahead, so each clip chains once, however short.
            if (time >= baseLastPlay && time > end - chainLead)
            {
                playBase(getBaseClip(), end - time);
            }
            applyVolumes(baseSourceList, lastBaseClip, currentBaseClip);
        }
        if (currentTopClip?.clip is { } topClip)
        {
            double end = topLastPlay + topClip.LengthDouble;
            if (time >= topLastPlay && time > end - chainLead)
            {
                playTop(getTopClip(), end - time);
            }
            applyVolumes(topSourceList, lastTopClip, currentTopClip);
        }
    }

    /// <summary>Forgets the clips of both layers and stops every source at once.</summary>
    public void stop()
    {
        currentBaseClip = null;
        currentTopClip = null;
        lastBaseClip = null;
        lastTopClip = null;
        foreach (AudioSource source in baseSourceList)
        {
            source.Stop();
        }
        foreach (AudioSource source in topSourceList)
        {
            source.Stop();
        }
    }

    /// <summary>Seconds to the next bar boundary: a whole bar on a boundary, 0 at or before the origin.</summary>
    public double timeToNextBar() => timeToNextBar(now, startTime, timeSignature);

    /// <summary>
    /// Seconds from <paramref name="now"/> to the next boundary of bars of <paramref name="bar"/> seconds counted from
    /// <paramref name="origin"/>: a whole bar on a boundary, 0 at or before the origin or with no bar length. The bar
    /// count is floored in single precision, as the music has always done, so long sessions keep their alignment.
    /// </summary>
    public static double timeToNextBar(double now, double origin, double bar)
    {
        if (bar <= 0)
        {
            return 0;
        }
        double t = (now - origin) / bar;
        return t > 0 ? bar * ((double)MathF.Floor((float)t) - t + 1) : 0;
    }

    public virtual void playBase(MusicData? data, double delay) => play(baseSourceList, data, delay, isBase: true);

    public virtual void replaceBase(MusicData? data) => switchLayer(baseSourceList, data, isBase: true);

    public void replaceTop(MusicData? data) => switchLayer(topSourceList, data, isBase: false);

    public virtual MusicData? getBaseClip() => null;

    public virtual MusicData? getTopClip() => null;

    public override string ToString()
    {
        string? baseName = audibleClip(baseSourceList);
        string? topName = audibleClip(topSourceList);
        if (baseName is null && topName is null)
        {
            return "";
        }
        var text = new StringBuilder();
        if (baseName is not null)
        {
            text.Append("L01: ").Append(baseName).Append('\n');
        }
        if (topName is not null)
        {
            text.Append("L02: ").Append(topName).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The next clip of a list: one repeats, two alternate after a random first pick, more never repeat back to back.</summary>
    protected MusicData? pick(MusicData[]? list, ref int lastIndex)
    {
        if (list is null || list.Length == 0)
        {
            return null;
        }
        int index;
        if (list.Length == 1)
        {
            index = 0;
        }
        else if (list.Length == 2)
        {
            index = lastIndex < 0 ? _random.Next(2) : lastIndex == 1 ? 0 : 1;
        }
        else
        {
            do
            {
                index = _random.Next(list.Length);
            }
            while (index == lastIndex);
        }
        lastIndex = index;
        return list[index];
    }

    /// <summary>Every clip the music can pick (for the load check).</summary>
    protected abstract IEnumerable<MusicData> allClips();

    /// <summary>Starts a clip on a source of the layer: last-play time, current and last clip, volume, group, clip.</summary>
    protected void startOn(AudioSource candidate, MusicData data, double at, bool scheduled, bool isBase)
    {
        if (isBase)
        {
            lastBaseClip = currentBaseClip;
            baseLastPlay = at;
            currentBaseClip = data;
        }
        else
        {
            lastTopClip = currentTopClip;
            topLastPlay = at;
            currentTopClip = data;
        }
        candidate.Volume = masterVolume * data.volume;
        candidate.MixerGroup = data.mixerGroup;
        candidate.Clip = data.clip;
        if (scheduled)
        {
            candidate.PlayScheduled(at);
        }
        else
        {
            candidate.Play();
        }
    }

    /// <summary>
    /// Ends the sources of a layer at <paramref name="endAt"/> (at once when it is not ahead) and returns the source
    /// for the next clip: one still waiting for a scheduled start is taken back and re-aimed (so a second change
    /// before the boundary replaces the first), else the last idle source.
    /// </summary>
    protected static AudioSource? endLayer(AudioSource[] sources, double endAt, bool endAhead)
    {
        AudioSource? candidate = null;
        AudioSource? pending = null;
        foreach (AudioSource source in sources)
        {
            if (source.IsWaitingToStart)
            {
                source.Stop();
                pending = source;
            }
            else if (source.IsPlaying && !source.HasEndedBy(endAt))
            {
                if (endAhead)
                {
                    source.SetScheduledEndTime(endAt);
                }
                else
                {
                    source.Stop();
                }
            }
            else
            {
                candidate = source;
            }
        }
        return pending ?? candidate;
    }

    private void play(AudioSource[] sources, MusicData? data, double delay, bool isBase)
    {
        double time = now;
        double d = timeToNextBar();
        double wait = delay > 0 ? delay : d > 0 ? d : 0;
        AudioSource? candidate = endLayer(sources, time + wait, wait > 0);
        if (candidate is null || data?.clip is null)
        {
            return;
        }
        startOn(candidate, data, time + wait, wait > 0, isBase);
    }

    private void switchLayer(AudioSource[] sources, MusicData? data, bool isBase)
    {
        double time = now;
        double d = timeToNextBar();
        AudioSource? candidate = endLayer(sources, time + d, d > 0);
        if (candidate is null || data?.clip is null)
        {
            return;
        }
        startOn(candidate, data, time + d, scheduled: true, isBase);
    }

    private void playTop(MusicData? data, double delay) => play(topSourceList, data, delay, isBase: false);

    private void applyVolumes(AudioSource[] sources, MusicData? last, MusicData? current)
    {
        foreach (AudioSource source in sources)
        {
            AudioClip? clip = source.Clip;
            if (last?.clip is { } lastClip && ReferenceEquals(clip, lastClip))
            {
                source.Volume = masterVolume * last.volume;
            }
            else if (source.IsPlaying && current?.clip is { } currentClip && ReferenceEquals(clip, currentClip))
            {
                source.Volume = masterVolume * current.volume;
            }
        }
    }

    private static string? audibleClip(AudioSource[] sources)
    {
        foreach (AudioSource source in sources)
        {
            if (source.IsPlaying && source.Time > 0 && source.Clip is { } clip)
            {
                return clip.Name;
            }
        }
        return null;
    }
}
