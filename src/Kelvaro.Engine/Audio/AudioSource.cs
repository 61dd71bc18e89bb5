using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Audio;

/// <summary>
/// A raw source as a component: a scene object that plays clips on the audio clock (the music layers use arrays of
/// these). It is a thin face over an <see cref="AudioChannel"/>; disabling or destroying it stops the sound.
/// </summary>
[ContentType("AudioSource")]
public sealed class AudioSource : Behaviour
{
    private AudioChannel? _channel;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private string _mixerGroup = "";
    private float _groupGain = 1f;
    private bool _groupPaused;
    private bool _pausedByGroup;
    private AudioToolkit? _router;

    /// <summary>A clip of the audio library by name ("Music/Grassland/Base0"), used when no clip is set in code.</summary>
    [Serialized]
    public string ClipName { get; set; } = "";

    /// <summary>
    /// The toolkit category the source plays in ("Music"): its volume scales the source, and pausing, resuming or
    /// stopping the category pauses, resumes or stops the source. Empty or unknown: full volume, never paused.
    /// </summary>
    [Serialized]
    public string MixerGroup
    {
        get => _mixerGroup;
        set
        {
            _mixerGroup = value ?? "";
            _router?.ApplyGroup(this);
        }
    }

    /// <summary>The volume of the source's category as the mix applies it (1 without a category).</summary>
    public float GroupGain => _groupGain;

    public AudioChannel Channel => _channel ??= MakeChannel();

    public AudioClip? Clip
    {
        get => _clip ??= string.IsNullOrEmpty(ClipName) || !IsAttached ? null : World.Module<AudioSystem>().FindClip(ClipName);
        set
        {
            _clip = value;
            if (_channel is not null)
            {
                _channel.Clip = value;
            }
        }
    }

    [Serialized]
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Max(0f, value);
            if (_channel is not null)
            {
                _channel.Volume = _volume;
            }
        }
    }

    [Serialized]
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_channel is not null)
            {
                _channel.Pitch = value;
            }
        }
    }

    [Serialized]
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_channel is not null)
            {
                _channel.Loop = value;
            }
        }
    }

    public bool IsPlaying => _channel?.IsPlaying ?? false;

    /// <summary>Playing position in seconds.</summary>
    public double Time
    {
        get => _channel?.Time ?? 0;
        set => Channel.Time = value;
    }

    public long TimeSamples => _channel?.TimeSamples ?? 0;

    public void Play()
    {
        HoldIfGroupPaused(Prepared()).Play();
        AfterPlay();
    }

    public void PlayDelayed(double seconds)
    {
        HoldIfGroupPaused(Prepared()).PlayDelayed(seconds);
        AfterPlay();
    }

    public void PlayScheduled(double dspTime)
    {
        HoldIfGroupPaused(Prepared()).PlayScheduled(dspTime);
        AfterPlay();
    }

    public void SetScheduledEndTime(double dspTime) => _channel?.SetScheduledEndTime(dspTime);

    public void Stop()
    {
        _pausedByGroup = false;
        _channel?.Stop();
    }

    public void Pause() => _channel?.Pause();

    public void UnPause() => _channel?.UnPause();

    /// <summary>The audio-clock frame the current play starts at (-1 for a play "now" the mixer has not taken yet).</summary>
    public long StartFrame => _channel?.StartFrame ?? -1;

    /// <summary>True while the source waits for a scheduled start that lies ahead of the mix.</summary>
    public bool IsWaitingToStart => _channel is { } c && c.IsPlaying && c.StartFrame > c.Mixer.FramePosition;

    /// <summary>
    /// True when the current sound is already known to end at or before the audio-clock time (a clip that ends on the
    /// frame the mix has reached may still read playing for one block).
    /// </summary>
    public bool HasEndedBy(double dspTime)
        => _channel is { } c && c.TryGetExpectedEnd(out long end, out _) && end <= Math.Min(c.Mixer.FramePosition, AudioMixer.ToFrame(dspTime));

    protected internal override void OnEnable()
    {
        _router = World.Module<AudioToolkit>();
        _router.AddSource(this);
    }

    protected internal override void OnDisable()
    {
        _router?.RemoveSource(this);
        _router = null;
        _channel?.Stop();
        _pausedByGroup = false;
    }

    /// <summary>Called by the toolkit when the source's category changes volume or pause state.</summary>
    internal void SetGroup(float gain, bool paused)
    {
        _groupGain = gain;
        _groupPaused = paused;
        if (_channel is null)
        {
            return;
        }
        _channel.OutputGain = gain;
        if (paused && _channel.IsPlaying)
        {
            _channel.Pause();
            _pausedByGroup = true;
        }
        else if (!paused && _pausedByGroup)
        {
            _pausedByGroup = false;
            _channel.UnPause();
        }
    }

    private AudioChannel HoldIfGroupPaused(AudioChannel channel)
    {
        channel.OutputGain = _groupGain;
        _pausedByGroup = false;
        return channel;
    }

    private void AfterPlay()
    {
        if (_groupPaused && _channel is { IsPlaying: true } c)
        {
            c.Pause();
            _pausedByGroup = true;
        }
    }

    private AudioChannel Prepared()
    {
        AudioChannel channel = Channel;
        channel.Clip = Clip;
        return channel;
    }

    private AudioChannel MakeChannel()
    {
        AudioChannel channel = World.Module<AudioSystem>().CreateChannel();
        channel.Clip = Clip;
        channel.Volume = _volume;
        channel.Pitch = _pitch;
        channel.Loop = _loop;
        channel.OutputGain = _groupGain;
        return channel;
    }
}
