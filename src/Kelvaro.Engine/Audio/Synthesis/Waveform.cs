using System.Text.Json.Serialization;

namespace Kelvaro.Engine.Audio.Synthesis;

/// <summary>The basic oscillator shapes of every generator.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<Waveform>))]
public enum Waveform
{
    Square = 0,
    Sawtooth = 1,
    Sine = 2,
    Noise = 3,
    Triangle = 4,
}

/// <summary>Small shared helpers for the generators.</summary>
public static class SynthMath
{
    /// <summary>Scales samples so the largest absolute value is <paramref name="peak"/> (silence stays silence).</summary>
    public static void Normalize(Span<float> samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }
        if (max < 1e-9f)
        {
            return;
        }
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= k;
        }
    }

    /// <summary>Short linear fades at both ends so a clip never starts or stops on a click.</summary>
    public static void Declick(Span<float> samples, int channels, int fadeFrames)
    {
        int frames = samples.Length / channels;
        int n = Math.Min(fadeFrames, frames / 2);
        for (int f = 0; f < n; f++)
        {
            float k = f / (float)n;
            for (int c = 0; c < channels; c++)
            {
                samples[f * channels + c] *= k;
                samples[(frames - 1 - f) * channels + c] *= k;
            }
        }
    }

    /// <summary>
    /// Makes a mono clip loop without a seam: its last <paramref name="crossfade"/> frames are blended into its first
    /// ones and dropped, so the end runs straight into the start.
    /// </summary>
    public static float[] MakeLoopable(float[] samples, int crossfade)
    {
        int n = Math.Min(crossfade, samples.Length / 3);
        if (n <= 0)
        {
            return samples;
        }
        int length = samples.Length - n;
        var result = new float[length];
        Array.Copy(samples, result, length);
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            result[i] = samples[i] * k + samples[length + i] * (1f - k);
        }
        return result;
    }

    /// <summary>Frequency in hertz of a MIDI note number (69 is A4 at 440 Hz).</summary>
    public static double NoteFrequency(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);
}
