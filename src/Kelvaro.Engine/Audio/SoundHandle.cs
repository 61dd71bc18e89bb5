namespace Kelvaro.Engine.Audio;

/// <summary>
/// The handle of one playing item instance, returned by the toolkit's play calls. It stays valid after the sound
/// ends (it then reads not playing); <see cref="Release"/> says the holder is done with it: a loop is stopped, a
/// one-shot plays out, and every later call on the handle does nothing.
/// </summary>
public sealed class SoundHandle
{
    private readonly AudioToolkit _toolkit;
    private readonly SoundInstance _instance;
    private readonly int _version;

    internal SoundHandle(AudioToolkit toolkit, SoundInstance instance)
    {
        _toolkit = toolkit;
        _instance = instance;
        _version = instance.Version;
    }

    public string Id { get; internal set; } = "";

    /// <summary>True once released by its holder.</summary>
    public bool IsReleased { get; private set; }

    private SoundInstance? Live => !IsReleased && _instance.Version == _version && _instance.InUse ? _instance : null;

    /// <summary>True from the play call (also during its delay) until it ends or is stopped; false while paused.</summary>
    public bool IsPlaying => Live is { } i && i.IsPlaying;

    public bool IsPaused => Live is { } i && i.IsPaused;

    /// <summary>Position in the clip now sounding, in frames (0 once ended or released).</summary>
    public long TimeSamples => Live is { } i ? i.Channels[i.Current].TimeSamples : 0;

    /// <summary>Position in the clip now sounding, in seconds.</summary>
    public double Time => TimeSamples / (double)AudioMixer.SampleRate;

    /// <summary>The handle's own volume factor (the item's volume and the category's apply on top).</summary>
    public float Volume
    {
        get => Live?.HandleVolume ?? 0f;
        set
        {
            if (Live is { } i)
            {
                i.HandleVolume = AudioChannel.Finite(value);
                _toolkit.Refresh(i);
            }
        }
    }

    /// <summary>Stops at once, or with a fade-out of <paramref name="fadeSeconds"/>.</summary>
    public void Stop(float fadeSeconds = 0f)
    {
        if (Live is { } i)
        {
            _toolkit.StopInstance(i, fadeSeconds);
        }
    }

    public void Pause(float fadeSeconds = 0f)
    {
        if (Live is { } i)
        {
            i.PausedByHandle = true;
            i.PauseChannels(fadeSeconds);
        }
    }

    public void Resume(float fadeSeconds = 0f)
    {
        if (Live is { } i && i.PausedByHandle)
        {
            i.PausedByHandle = false;
            if (!i.Category.IsPaused)
            {
                i.ResumeChannels(fadeSeconds);
            }
        }
    }

    /// <summary>Gives the handle back: a loop stops, a one-shot finishes on its own; the handle is dead afterwards.</summary>
    public void Release()
    {
        if (Live is { } i && i.Item.LoopMode != AudioLoopMode.DoNotLoop)
        {
            _toolkit.StopInstance(i, 0f);
        }
        IsReleased = true;
    }

    public override string ToString() => $"{Id} ({(IsPlaying ? "playing" : IsPaused ? "paused" : "ended")})";
}
