namespace Kelvaro.Engine.Audio.Synthesis;

/// <summary>
/// A speaker's voice for dialogue blips: a few babbled syllables with the speaker's pitch, vowel colour and speed.
/// Each seed gives another blip of the same voice, so an item with several seeds never sounds the same twice in a row.
/// </summary>
public sealed class VoiceParameters
{
    /// <summary>Base pitch in hertz (a deep voice 90, a small one 400).</summary>
    public float Pitch { get; set; } = 220f;

    /// <summary>How far syllables wander from the base pitch, in semitones.</summary>
    public float PitchRange { get; set; } = 3f;

    public int Syllables { get; set; } = 3;

    /// <summary>Length of one syllable in seconds.</summary>
    public float SyllableLength { get; set; } = 0.07f;

    /// <summary>Silence between syllables in seconds.</summary>
    public float Gap { get; set; } = 0.015f;

    public Waveform Wave { get; set; } = Waveform.Sawtooth;

    /// <summary>0 dark and round vowels, 1 bright and open ones.</summary>
    public float Brightness { get; set; } = 0.5f;

    /// <summary>Breath noise mixed in, 0 to 1.</summary>
    public float Breath { get; set; } = 0.05f;

    /// <summary>Vibrato depth in semitones.</summary>
    public float Vibrato { get; set; }

    /// <summary>Pitch glide across each syllable in semitones (negative falls).</summary>
    public float Glide { get; set; } = -1f;

    public float Gain { get; set; } = 0.6f;
}

/// <summary>Renders <see cref="VoiceParameters"/> into mono samples.</summary>
public static class VoiceSynth
{
    // Formant pairs (hertz) of five vowels, from dark to bright: u, o, a, e, i.
    private static readonly (float F1, float F2)[] Vowels = [(300, 870), (500, 1000), (750, 1300), (500, 1850), (300, 2250)];

    public static float[] Render(VoiceParameters p, int seed)
    {
        var random = new Random(seed ^ 0x70CE);
        int sr = AudioMixer.SampleRate;
        int syllables = Math.Clamp(p.Syllables, 1, 16);
        int syllableFrames = Math.Max(32, (int)(Math.Clamp(p.SyllableLength, 0.01f, 1f) * sr));
        int gapFrames = (int)(Math.Clamp(p.Gap, 0f, 1f) * sr);
        var samples = new float[syllables * syllableFrames + (syllables - 1) * gapFrames];
        double phase = 0;
        int at = 0;
        for (int s = 0; s < syllables; s++)
        {
            double semis = (random.NextDouble() * 2 - 1) * p.PitchRange;
            double baseHz = Math.Clamp(p.Pitch, 40f, 2000f) * Math.Pow(2, semis / 12);
            int vowelIndex = Math.Clamp((int)Math.Round(p.Brightness * 2 + random.NextDouble() * 2.5), 0, Vowels.Length - 1);
            (float f1, float f2) = Vowels[vowelIndex];
            var r1 = new Resonator(f1, 90f);
            var r2 = new Resonator(f2, 130f);
            for (int i = 0; i < syllableFrames; i++)
            {
                double t = i / (double)syllableFrames;
                double hz = baseHz * Math.Pow(2, p.Glide * t / 12 + p.Vibrato * Math.Sin(i * 2 * Math.PI * 6 / sr) / 12);
                phase += hz / sr;
                phase -= Math.Floor(phase);
                float fp = (float)phase;
                float source = p.Wave switch
                {
                    Waveform.Square => fp < 0.5f ? 0.5f : -0.5f,
                    Waveform.Sine => MathF.Sin(fp * 2f * MathF.PI),
                    Waveform.Triangle => 1f - 4f * MathF.Abs(fp - 0.5f),
                    Waveform.Noise => (float)(random.NextDouble() * 2 - 1),
                    _ => 1f - fp * 2f,
                };
                source += (float)(random.NextDouble() * 2 - 1) * p.Breath;
                float voiced = r1.Process(source) + 0.6f * r2.Process(source) + 0.15f * source;
                // Quick rise, short hold, falling tail: a syllable, not a beep.
                float env = t < 0.12 ? (float)(t / 0.12) : (float)Math.Pow(1 - (t - 0.12) / 0.88, 1.5);
                samples[at + i] = voiced * env;
            }
            at += syllableFrames + gapFrames;
        }
        SynthMath.Declick(samples, 1, 32);
        SynthMath.Normalize(samples, Math.Clamp(p.Gain, 0f, 1f));
        return samples;
    }

    /// <summary>A two-pole band-pass resonator at a formant frequency.</summary>
    private struct Resonator
    {
        private readonly float _a1;
        private readonly float _a2;
        private readonly float _gain;
        private float _y1;
        private float _y2;

        public Resonator(float frequency, float bandwidth)
        {
            double r = Math.Exp(-Math.PI * bandwidth / AudioMixer.SampleRate);
            double theta = 2 * Math.PI * frequency / AudioMixer.SampleRate;
            _a1 = (float)(2 * r * Math.Cos(theta));
            _a2 = (float)(-r * r);
            _gain = (float)(1 - r);
            _y1 = 0f;
            _y2 = 0f;
        }

        public float Process(float x)
        {
            float y = _gain * x + _a1 * _y1 + _a2 * _y2;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
