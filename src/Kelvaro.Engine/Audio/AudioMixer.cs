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
        int frames = output.Length / Channels;
        output.Clear();
        long blockStart = Interlocked.Read(ref _framesMixed);
        while (_commands.TryDequeue(out MixerCommand command))
        {
            Apply(command, blockStart);
        }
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
        float master = MasterVolume;
        if (master != 1f)
        {
            for (int i = 0; i < frames * Channels; i++)
            {
                output[i] *= master;
            }
        }
        Volatile.Write(ref _activeVoices, _active.Count);
        Interlocked.Exchange(ref _framesMixed, blockStart + frames);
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
