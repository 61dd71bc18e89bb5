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

    /// <summary>A clip of the audio library by name ("Music/Grassland/Base0"), used when no clip is set in code.</summary>
    [Serialized]
    public string ClipName { get; set; } = "";

    /// <summary>A name for the group the source belongs with ("Music"); the mix itself does not use it.</summary>
    [Serialized]
    public string MixerGroup { get; set; } = "";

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

    public void Play() => Prepared().Play();

    public void PlayDelayed(double seconds) => Prepared().PlayDelayed(seconds);

    public void PlayScheduled(double dspTime) => Prepared().PlayScheduled(dspTime);

    public void SetScheduledEndTime(double dspTime) => _channel?.SetScheduledEndTime(dspTime);

    public void Stop() => _channel?.Stop();

    public void Pause() => _channel?.Pause();

    public void UnPause() => _channel?.UnPause();

    protected internal override void OnDisable() => _channel?.Stop();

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
        return channel;
    }
}
