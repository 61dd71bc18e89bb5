using System.Collections.Concurrent;

namespace Kelvaro.Engine.Audio;

/// <summary>
/// The one software mixer: 44.1 kHz, stereo, 32-bit float. An output pulls blocks from it with <see cref="Render"/>
/// (the device's audio thread on the desktop, the frame loop when there is no device, the test itself in tests); the
/// frames it has mixed are the audio clock (<see cref="DspTime"/>). Game code never touches voices directly: it posts
/// commands (through <see cref="AudioChannel"/>), which the mixer applies at the start of the next block, and reads
/// back the positions and end flags the mixer publishes. So the game stays on the main thread and the mixer needs no
/// lock.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    public const int Channels = 2;

    private readonly ConcurrentQueue<MixerCommand> _commands = new();
    private readonly List<MixerVoice> _active = new(256);
    private long _framesMixed;
    private float _masterVolume = 1f;
    private int _activeVoices;
    private float _limiterGain = 1f;

    /// <summary>Frames mixed so far: the audio clock in samples.</summary>
    public long FramePosition => Interlocked.Read(ref _framesMixed);

    /// <summary>The audio clock in seconds: frames mixed so far over the sample rate.</summary>
    public double DspTime => FramePosition / (double)SampleRate;

    /// <summary>Voices the mixer held after its last block (playing, waiting for a scheduled start, or paused).</summary>
    public int ActiveVoiceCount => Volatile.Read(ref _activeVoices);

    /// <summary>Gain on the whole mix, set from the main thread and picked up at the next block.</summary>
    public float MasterVolume
    {
        get => Volatile.Read(ref _masterVolume);
        set => Volatile.Write(ref _masterVolume, Math.Max(0f, value));
    }

    /// <summary>
    /// The loudest the mix may come out, about -1 dBFS. Many voices at once (a fight over the combat music) add up past
    /// full scale; the limiter turns the whole mix down at once when a frame would pass this and lets it come back
    /// over <see cref="LimiterReleaseSeconds"/>, so loud moments get quieter instead of clipping.
    /// </summary>
    public const float LimiterCeiling = 0.891f;

    /// <summary>How long the limiter takes to come back most of the way (one time constant) after a peak.</summary>
    public const float LimiterReleaseSeconds = 0.15f;

    private static readonly float LimiterRelease = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * SampleRate));

    /// <summary>The limiter's gain after the last block: 1 when the mix stays under the ceiling.</summary>
    public float LimiterGain => Volatile.Read(ref _limiterGain);

    /// <summary>Converts an audio-clock time in seconds to the frame it falls on.</summary>
    public static long ToFrame(double seconds) => (long)Math.Round(seconds * SampleRate);

    /// <summary>Makes a voice for a channel. Voices hold no mixer resources until they are started.</summary>
    internal MixerVoice CreateVoice() => new();

    internal void Post(in MixerCommand command) => _commands.Enqueue(command);

    /// <summary>
    /// Mixes the next block into <paramref name="output"/> (interleaved left, right; its length gives the frame count)
    /// and advances the clock by it. Called by one thread at a time: the output's.
    /// </summary>
    public void Render(Span<float> output)
    {
        long blockStart = Interlocked.Read(ref _framesMixed);
        ApplyCommands(blockStart);
        Mix(output, blockStart);
    }

    /// <summary>
    /// Moves the clock on by <paramref name="frames"/> for an output nobody hears (no sound device, nothing kept).
    /// It does what <see cref="Render"/> does into <paramref name="scratch"/>, except that while no voice is held and
    /// the limiter is at rest the block would be silence that changes nothing: then it is neither cleared nor mixed.
    /// </summary>
    public void Skip(int frames, Span<float> scratch)
    {
        long blockStart = Interlocked.Read(ref _framesMixed);
        ApplyCommands(blockStart);
        if (_active.Count > 0 || _limiterGain < 1f)
        {
            Mix(scratch[..(frames * Channels)], blockStart);
            return;
        }
        Volatile.Write(ref _activeVoices, 0);
        Interlocked.Exchange(ref _framesMixed, blockStart + frames);
    }

    private void ApplyCommands(long blockStart)
    {
        while (_commands.TryDequeue(out MixerCommand command))
        {
            Apply(command, blockStart);
        }
    }

    private void Mix(Span<float> output, long blockStart)
    {
        int frames = output.Length / Channels;
        output.Clear();
        for (int v = 0; v < _active.Count; v++)
        {
            _active[v].Mix(output, blockStart, frames);
        }
        for (int v = _active.Count - 1; v >= 0; v--)
        {
            MixerVoice voice = _active[v];
            if (!voice.InMix)
            {
                voice.InList = false;
                _active[v] = _active[^1];
                _active.RemoveAt(_active.Count - 1);
            }
        }
        Limit(output, frames, MasterVolume);
        Volatile.Write(ref _activeVoices, _active.Count);
        Interlocked.Exchange(ref _framesMixed, blockStart + frames);
    }

    /// <summary>
    /// The master gain and the peak limiter over one block. The attack is immediate (a frame never leaves above the
    /// ceiling); the release is smooth, so the gain never jumps up. A mix under the ceiling passes bit for bit.
    /// </summary>
    private void Limit(Span<float> output, int frames, float master)
    {
        float gain = _limiterGain;
        for (int f = 0; f < frames; f++)
        {
            int i = f * Channels;
            float left = output[i] * master;
            float right = output[i + 1] * master;
            float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            if (gain < 1f)
            {
                gain = MathF.Min(1f, gain + ((1f - gain) * LimiterRelease));
                if (gain > 0.99999f)
                {
                    gain = 1f;
                }
            }
            if (peak * gain > LimiterCeiling)
            {
                gain = LimiterCeiling / peak;
            }
            output[i] = left * gain;
            output[i + 1] = right * gain;
        }
        Volatile.Write(ref _limiterGain, gain);
    }

    private void Apply(in MixerCommand c, long now)
    {
        MixerVoice voice = c.Voice;
        switch (c.Kind)
        {
            case MixerCommandKind.Start:
                voice.Start(c, now);
                if (!voice.InList)
                {
                    voice.InList = true;
                    _active.Add(voice);
                }
                break;
            case MixerCommandKind.SetEnd:
                voice.EndFrame = c.Frame;
                break;
            case MixerCommandKind.Stop:
                voice.StopOrFade(c.Generation, (int)c.Frame);
                break;
            case MixerCommandKind.Pause:
                voice.Pause(c.Generation, (int)c.Frame);
                break;
            case MixerCommandKind.Resume:
                voice.Resume(c.Generation, (int)c.Frame);
                break;
            case MixerCommandKind.SetGain:
                voice.SetGain(c.Gain, c.Pan);
                break;
            case MixerCommandKind.SetPitch:
                voice.Pitch = c.Gain;
                break;
            case MixerCommandKind.SetLoop:
                voice.Loop = c.Flag;
                break;
            case MixerCommandKind.Seek:
                voice.Seek(c.Generation, c.Frame);
                break;
            case MixerCommandKind.Fade:
                voice.FadeTo(c.Generation, c.Gain, (int)c.Frame);
                break;
        }
        if (voice.InList && !voice.InMix)
        {
            // A stop applied before the block: drop it now rather than after mixing.
            _active.Remove(voice);
            voice.InList = false;
        }
    }
}

internal enum MixerCommandKind
{
    Start,
    SetEnd,
    Stop,
    Pause,
    Resume,
    SetGain,
    SetPitch,
    SetLoop,
    Seek,
    Fade,
}

/// <summary>One instruction from the main thread to the mixer; a plain value so posting allocates nothing.</summary>
internal readonly struct MixerCommand
{
    public MixerCommandKind Kind { get; init; }

    public MixerVoice Voice { get; init; }

    public int Generation { get; init; }

    public AudioClip? Clip { get; init; }

    /// <summary>Start: the start frame (-1 for the next block); SetEnd: the end frame; fades: their length in frames.</summary>
    public long Frame { get; init; }

    public long EndFrame { get; init; }

    public long Offset { get; init; }

    public float Gain { get; init; }

    public float Pan { get; init; }

    public float Pitch { get; init; }

    public bool Flag { get; init; }

    public int FadeIn { get; init; }
}
