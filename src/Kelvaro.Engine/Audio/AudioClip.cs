namespace Kelvaro.Engine.Audio;

/// <summary>
/// Sound data in memory at the mixer's rate (<see cref="AudioMixer.SampleRate"/>), one or two channels, samples
/// interleaved. Clips are immutable once made: the mixer thread reads them while the game holds them.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int channels, float[] samples)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        }
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        }
        Name = name;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; }

    /// <summary>1 (mono, played on both sides) or 2 (interleaved left, right).</summary>
    public int Channels { get; }

    public float[] Samples { get; }

    /// <summary>Length in sample frames (one frame holds a sample of each channel).</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)AudioMixer.SampleRate;

    /// <summary>Length in seconds, in double precision (for scheduling arithmetic).</summary>
    public double LengthDouble => Frames / (double)AudioMixer.SampleRate;

    public static AudioClip Mono(string name, float[] samples) => new(name, 1, samples);

    /// <summary>The largest absolute sample value.</summary>
    public float Peak()
    {
        float peak = 0f;
        foreach (float s in Samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }
        return peak;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch)";
}
