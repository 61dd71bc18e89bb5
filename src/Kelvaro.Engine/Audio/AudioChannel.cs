namespace Kelvaro.Engine.Audio;

/// <summary>
/// A raw source on the audio clock, used from the main thread: a clip, a volume, a pan, a pitch and a loop flag;
/// play now, play at an audio-clock time, an end time, stop, pause, the playing position. Every change is posted to
/// the mixer and takes effect at its next block; times are in audio-clock seconds (<see cref="AudioMixer.DspTime"/>)
/// and are turned into exact frames, so two clips scheduled end to start join with no gap and no overlap.
/// </summary>
public sealed class AudioChannel
{
    private readonly AudioMixer _mixer;
    private readonly MixerVoice _voice;
    private int _generation;
    private bool _stopped = true;
    private bool _paused;
    private float _volume = 1f;
    private float _pan;
    private float _pitch = 1f;
    private bool _loop;
    private float _outputGain = 1f;
    private long _startFrame = -1;

    public AudioChannel(AudioMixer mixer)
    {
        _mixer = mixer;
        _voice = mixer.CreateVoice();
    }

    public AudioMixer Mixer => _mixer;

    /// <summary>The clip the next play uses; changing it does not affect a sound already playing.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>The source's own volume (0 to 1 and above); multiplied by <see cref="OutputGain"/>.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float volume = Finite(value);
            if (volume == _volume)
            {
                return;
            }
            _volume = volume;
            PostGain();
        }
    }

    /// <summary>An extra gain from whoever owns the source (the toolkit puts category and distance in it).</summary>
    public float OutputGain
    {
        get => _outputGain;
        set
        {
            float gain = Finite(value);
            if (gain == _outputGain)
            {
                return;
            }
            _outputGain = gain;
            PostGain();
        }
    }

    /// <summary>-1 left, 0 centre, +1 right.</summary>
    public float Pan
    {
        get => _pan;
        set
        {
            float pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
            if (pan == _pan)
            {
                return;
            }
            _pan = pan;
            PostGain();
        }
    }

    /// <summary>Playback rate: 1 plays as recorded, 2 an octave up.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 8f) : 1f;
            if (IsStarted)
            {
                _mixer.Post(new MixerCommand { Kind = MixerCommandKind.SetPitch, Voice = _voice, Generation = _generation, Gain = _pitch });
            }
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (IsStarted)
            {
                _mixer.Post(new MixerCommand { Kind = MixerCommandKind.SetLoop, Voice = _voice, Generation = _generation, Flag = value });
            }
        }
    }

    /// <summary>
    /// True from the moment the source is told to play (also while it waits for a scheduled start, and while a fade
    /// out runs) until it is stopped, reaches its scheduled end, or its clip ends without looping. False while paused.
    /// </summary>
    public bool IsPlaying => IsStarted && !_paused;

    /// <summary>True while paused (held at its position).</summary>
    public bool IsPaused => IsStarted && _paused;

    /// <summary>The playing position in frames of the clip, as of the mixer's last block.</summary>
    public long TimeSamples
    {
        get => _generation == 0 ? 0 : _voice.PublishedFrame;
        set
        {
            if (_generation != 0)
            {
                _mixer.Post(new MixerCommand { Kind = MixerCommandKind.Seek, Voice = _voice, Generation = _generation, Frame = value });
            }
        }
    }

    /// <summary>The playing position in seconds.</summary>
    public double Time
    {
        get => TimeSamples / (double)AudioMixer.SampleRate;
        set => TimeSamples = (long)Math.Round(value * AudioMixer.SampleRate);
    }

    /// <summary>
    /// The audio-clock frame the current play starts (or started) at: the scheduled frame, or for a play "now" the
    /// block the mixer started it in; -1 before the mixer has taken a play "now".
    /// </summary>
    public long StartFrame
    {
        get
        {
            long taken = _voice.PublishedStart(_generation);
            return taken >= 0 ? taken : _startFrame;
        }
    }

    /// <summary>
    /// The audio-clock frame the current sound will end at if nothing changes, and the frame that was worked out at
    /// (later stamps are fresher: a pause moves the end). False before the mixer has taken the current play.
    /// </summary>
    public bool TryGetExpectedEnd(out long endFrame, out long stamp) => _voice.TryGetExpectedEnd(_generation, out endFrame, out stamp);

    private bool IsStarted => !_stopped && _generation != 0 && _voice.PublishedFinishedGeneration != _generation;

    /// <summary>Starts the clip now (at the mixer's next block), from the start or from an offset in seconds.</summary>
    public void Play(double offsetSeconds = 0) => Start(-1, offsetSeconds, fadeInSeconds: 0);

    /// <summary>Starts the clip after a delay of audio-clock seconds.</summary>
    public void PlayDelayed(double delaySeconds)
    {
        if (delaySeconds <= 0)
        {
            Play();
            return;
        }
        PlayScheduled(_mixer.DspTime + delaySeconds);
    }

    /// <summary>Starts the clip at an audio-clock time; at once when the time has passed. Reads playing from now on.</summary>
    public void PlayScheduled(double dspTime) => Start(AudioMixer.ToFrame(dspTime), 0, 0);

    /// <summary>Full form, used by the toolkit: start frame (-1 now), offset in seconds and a fade-in.</summary>
    public void Start(long startFrame, double offsetSeconds, double fadeInSeconds)
    {
        _generation++;
        _paused = false;
        _stopped = Clip is null;
        if (Clip is null)
        {
            return;
        }
        _startFrame = startFrame < 0 ? -1 : startFrame;
        _mixer.Post(new MixerCommand
        {
            Kind = MixerCommandKind.Start,
            Voice = _voice,
            Generation = _generation,
            Clip = Clip,
            Frame = startFrame,
            EndFrame = long.MaxValue,
            Offset = (long)Math.Round(Math.Max(0, offsetSeconds) * AudioMixer.SampleRate),
            Gain = _volume * _outputGain,
            Pan = _pan,
            Pitch = _pitch,
            Flag = _loop,
            FadeIn = Frames(fadeInSeconds),
        });
    }

    /// <summary>Ends the sound at an audio-clock time (sample-exact); a sound waiting to start still waits for it.</summary>
    public void SetScheduledEndTime(double dspTime)
    {
        if (!IsStarted)
        {
            return;
        }
        _mixer.Post(new MixerCommand { Kind = MixerCommandKind.SetEnd, Voice = _voice, Generation = _generation, Frame = AudioMixer.ToFrame(dspTime) });
    }

    /// <summary>Stops at once, or fades out over <paramref name="fadeSeconds"/> and then stops.</summary>
    public void Stop(double fadeSeconds = 0)
    {
        if (_generation == 0 || _stopped)
        {
            return;
        }
        _mixer.Post(new MixerCommand { Kind = MixerCommandKind.Stop, Voice = _voice, Generation = _generation, Frame = Frames(fadeSeconds) });
        if (fadeSeconds <= 0)
        {
            _stopped = true;
        }
    }

    /// <summary>Holds the sound at its position, optionally after a fade out.</summary>
    public void Pause(double fadeSeconds = 0)
    {
        if (IsStarted && !_paused)
        {
            _paused = true;
            _mixer.Post(new MixerCommand { Kind = MixerCommandKind.Pause, Voice = _voice, Generation = _generation, Frame = Frames(fadeSeconds) });
        }
    }

    /// <summary>Continues a paused sound from where it was held, optionally fading in.</summary>
    public void UnPause(double fadeSeconds = 0)
    {
        if (IsStarted && _paused)
        {
            _paused = false;
            _mixer.Post(new MixerCommand { Kind = MixerCommandKind.Resume, Voice = _voice, Generation = _generation, Frame = Frames(fadeSeconds) });
        }
    }

    /// <summary>Glides the fade stage to <paramref name="target"/> (0 to 1) over some seconds, without stopping.</summary>
    public void FadeTo(float target, double seconds)
    {
        if (IsStarted)
        {
            _mixer.Post(new MixerCommand { Kind = MixerCommandKind.Fade, Voice = _voice, Generation = _generation, Gain = Math.Clamp(target, 0f, 1f), Frame = Frames(seconds) });
        }
    }

    /// <summary>A gain of 0 or more; NaN and infinities (a bad division upstream) become silence, not noise.</summary>
    internal static float Finite(float value) => float.IsFinite(value) ? Math.Max(0f, value) : 0f;

    private static int Frames(double seconds) => seconds <= 0 ? 0 : (int)Math.Round(seconds * AudioMixer.SampleRate);

    private void PostGain()
    {
        if (IsStarted)
        {
            _mixer.Post(new MixerCommand { Kind = MixerCommandKind.SetGain, Voice = _voice, Generation = _generation, Gain = _volume * _outputGain, Pan = _pan });
        }
    }
}
