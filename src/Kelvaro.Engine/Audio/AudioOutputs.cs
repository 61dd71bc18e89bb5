namespace Kelvaro.Engine.Audio;

/// <summary>
/// Where the mix goes. An output pulls blocks from the mixer: on its own thread (a sound device), or when the frame
/// loop pumps it (<see cref="Pump"/>, for outputs without a device). The audio clock advances only by what is pulled.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>A short name for the log ("device", "silent", "manual").</summary>
    string Name { get; }

    /// <summary>Called once, before the first pull.</summary>
    void Attach(AudioMixer mixer);

    /// <summary>Called by the frame loop every frame with the host's clock reading; device outputs ignore it.</summary>
    void Pump(double clockSeconds);
}

/// <summary>
/// No device: mixes and drops the samples, as many as the host's clock says have passed since the first pump, so the
/// audio clock runs in step with real time (or with a stepped clock, deterministically in a headless run). While
/// nothing plays, the mixer only moves its clock on.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private const int BlockFrames = 1024;
    private readonly float[] _block = new float[BlockFrames * AudioMixer.Channels];
    private AudioMixer? _mixer;
    private double _origin = double.NaN;
    private long _pulled;

    public string Name => "silent";

    public void Attach(AudioMixer mixer) => _mixer = mixer;

    public void Pump(double clockSeconds)
    {
        if (_mixer is null)
        {
            return;
        }
        if (double.IsNaN(_origin))
        {
            _origin = clockSeconds;
        }
        long due = (long)Math.Round((clockSeconds - _origin) * AudioMixer.SampleRate);
        // After a long stall the clock jumps rather than mixing seconds of sound nobody hears.
        if (due - _pulled > AudioMixer.SampleRate)
        {
            _pulled = due - AudioMixer.SampleRate;
        }
        while (_pulled < due)
        {
            int frames = (int)Math.Min(BlockFrames, due - _pulled);
            _mixer.Skip(frames, _block);
            _pulled += frames;
        }
    }

    public void Dispose()
    {
    }
}

/// <summary>
/// For tests and offline rendering: the mixer moves only when <see cref="Advance"/> is called, and every mixed frame is
/// kept (when <see cref="Record"/> is on) for the test to read back, or written to a file (<see cref="Tap"/>); with
/// neither, silence is skipped, not mixed.
/// </summary>
public sealed class ManualAudioOutput : IAudioOutput
{
    private readonly List<float> _recorded = [];
    private float[] _block = new float[1024 * AudioMixer.Channels];
    private AudioMixer? _mixer;

    public ManualAudioOutput(int blockFrames = 512)
    {
        BlockFrames = Math.Max(1, blockFrames);
    }

    public string Name => "manual";

    /// <summary>Frames per pull; tests pick odd sizes to show that block edges do not matter.</summary>
    public int BlockFrames { get; set; }

    public bool Record { get; set; } = true;

    /// <summary>A file every mixed frame also goes to (recording or not); null for none.</summary>
    public WavWriter? Tap { get; set; }

    /// <summary>Every frame mixed while recording, interleaved left, right.</summary>
    public IReadOnlyList<float> Recorded => _recorded;

    public void Attach(AudioMixer mixer) => _mixer = mixer;

    public void Pump(double clockSeconds)
    {
    }

    /// <summary>Mixes this many frames, in blocks of <see cref="BlockFrames"/>.</summary>
    public void AdvanceFrames(long frames)
    {
        AudioMixer mixer = _mixer ?? throw new InvalidOperationException("The output is not attached to a mixer.");
        if (_block.Length < BlockFrames * AudioMixer.Channels)
        {
            _block = new float[BlockFrames * AudioMixer.Channels];
        }
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, BlockFrames);
            if (Record || Tap is not null)
            {
                Span<float> span = _block.AsSpan(0, n * AudioMixer.Channels);
                mixer.Render(span);
                if (Record)
                {
                    _recorded.AddRange(span);
                }
                Tap?.Write(span);
            }
            else
            {
                mixer.Skip(n, _block);
            }
            frames -= n;
        }
    }

    public void Advance(double seconds) => AdvanceFrames((long)Math.Round(seconds * AudioMixer.SampleRate));

    /// <summary>The left channel of recorded frames [from, from + count).</summary>
    public float[] Left(long from, int count) => Channel(0, from, count);

    public float[] Right(long from, int count) => Channel(1, from, count);

    public void ClearRecording() => _recorded.Clear();

    public void Dispose()
    {
    }

    private float[] Channel(int channel, long from, int count)
    {
        var result = new float[count];
        for (int i = 0; i < count; i++)
        {
            result[i] = _recorded[(int)((from + i) * AudioMixer.Channels + channel)];
        }
        return result;
    }
}
