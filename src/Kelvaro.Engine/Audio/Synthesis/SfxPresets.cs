/*
 * Turns a preset name and a random source into a filled SfxSettings. Make starts from the plain
 * defaults, and the matching case overwrites the settings that shape its sound with values drawn
 * from ranges. SfxParameters.Resolve seeds the Random, calls Make, then lays the content's own
 * values on top before SfxSynth renders the result. The sound of a given seed depends on the order
 * and number of draws, so adding, removing or moving one changes the later values in that case.
 */
namespace Kelvaro.Engine.Audio.Synthesis;

/// <summary>Families of effects: each draws its settings from ranges, so one preset and many seeds give many sounds.</summary>
public static class SfxPresets
{
    /// <summary>
    /// Make reads this list only for its error text; the switch decides what is accepted. A new
    /// preset needs an entry here and a case there.
    /// </summary>
    public static readonly string[] Names =
        ["coin", "laser", "explosion", "powerup", "hit", "jump", "blip", "whoosh", "thud", "click", "hum", "chime", "crack", "splash", "roar"];

    /// <summary>
    /// Matching is exact and case-sensitive, and an unknown name throws, so a typo in content
    /// surfaces when the settings are resolved. Each call returns a new object that the caller may
    /// change freely.
    /// </summary>
    public static SfxSettings Make(string? preset, Random r)
    {
        var s = new SfxSettings();
        float F() => (float)r.NextDouble();
        // Linear between the ends, and a may be negative: Range(-0.35, -0.15) with a draw of 0.5
        // gives -0.25.
        float Range(float a, float b) => a + (b - a) * F();
        switch (preset)
        {
            // No preset means no draws: the defaults stay, and the seed has no influence on the
            // settings.
            case null or "":
                break;
            case "coin":
                s.BaseFrequency = Range(0.4f, 0.9f);
                s.Sustain = F() * 0.1f;
                s.Decay = Range(0.1f, 0.5f);
                s.Punch = Range(0.3f, 0.6f);
                if (r.Next(2) == 0)
                {
                    // A positive change shortens the period once, so the pitch jumps up. Speed 0.5
                    // puts the jump about 5032 samples in, and 0.7 about 1832; change 0.6
                    // multiplies the period by 0.676.
                    s.ArpeggioSpeed = Range(0.5f, 0.7f);
                    s.ArpeggioChange = Range(0.2f, 0.6f);
                }
                break;
            case "laser":
                // The cast picks by numeric value 0 to 2, so reordering the Waveform members would
                // change the sounds of existing seeds.
                s.Wave = (Waveform)r.Next(3);
                if (s.Wave == Waveform.Sine && r.Next(2) == 0)
                {
                    s.Wave = (Waveform)r.Next(2);
                }
                s.BaseFrequency = Range(0.5f, 1f);
                // The limit must not go negative: the generator squares it for the longest period
                // but ends the sound only when it is above 0. A base of 0.5 less 0.8 becomes 0,
                // meaning no early end.
                s.FrequencyLimit = Math.Max(0f, s.BaseFrequency - Range(0.2f, 0.8f));
                s.Slide = Range(-0.35f, -0.15f);
                // One laser in three replaces the pitch values above with a steeper fall to a
                // lower limit. The first draws are still spent, which keeps them part of the
                // seed's sequence.
                if (r.Next(3) == 0)
                {
                    s.BaseFrequency = Range(0.3f, 0.9f);
                    s.FrequencyLimit = F() * 0.1f;
                    s.Slide = Range(-0.65f, -0.35f);
                }
                s.Duty = r.Next(2) == 0 ? F() * 0.5f : Range(0.4f, 0.9f);
                s.DutySweep = r.Next(2) == 0 ? -F() * 0.2f : F() * 0.2f;
                s.Sustain = Range(0.1f, 0.3f);
                s.Decay = F() * 0.4f;
                s.Punch = r.Next(2) == 0 ? F() * 0.3f : 0f;
                if (r.Next(3) == 0)
                {
                    s.PhaserOffset = F() * 0.2f;
                    s.PhaserSweep = -F() * 0.2f;
                }
                s.HighPassCutoff = r.Next(2) == 0 ? F() * 0.3f : 0f;
                break;
            case "explosion":
                s.Wave = Waveform.Noise;
                s.BaseFrequency = r.Next(2) == 0 ? Range(0.1f, 0.5f) : Range(0.2f, 0.9f);
                // Squaring pushes the draw towards low, rumbling noise: 0.5 becomes 0.25 and 0.2
                // becomes 0.04. The generator squares the base frequency again when it computes
                // the period.
                s.BaseFrequency *= s.BaseFrequency;
                s.Slide = r.Next(2) == 0 ? Range(-0.3f, 0.1f) : -0.1f + F() * 0.4f;
                if (r.Next(5) == 0)
                {
                    s.Slide = 0f;
                }
                if (r.Next(3) == 0)
                {
                    // The pitch slide starts over about every 9832 samples at 0.3 and every 832 at
                    // 0.8, while the envelope carries on.
                    s.RepeatSpeed = Range(0.3f, 0.8f);
                }
                s.Sustain = Range(0.1f, 0.4f);
                s.Decay = F() * 0.5f + 0.2f;
                if (r.Next(2) == 0)
                {
                    s.PhaserOffset = Range(-0.3f, 0.6f);
                    s.PhaserSweep = -F() * 0.3f;
                }
                s.Punch = Range(0.2f, 0.8f);
                if (r.Next(2) == 0)
                {
                    s.VibratoDepth = F() * 0.7f;
                    s.VibratoSpeed = F() * 0.6f;
                }
                break;
            case "powerup":
                if (r.Next(2) == 0)
                {
                    s.Wave = Waveform.Sawtooth;
                }
                else
                {
                    // The wave is still the default Square here, the only shape that uses the
                    // duty.
                    s.Duty = F() * 0.6f;
                }
                s.BaseFrequency = Range(0.2f, 0.5f);
                if (r.Next(2) == 0)
                {
                    s.Slide = Range(0.1f, 0.5f);
                    // With a repeat, the upward slide snaps back to the base pitch and climbs
                    // again; the other branch rises once, more gently.
                    s.RepeatSpeed = Range(0.4f, 0.8f);
                }
                else
                {
                    s.Slide = Range(0.05f, 0.25f);
                    if (r.Next(2) == 0)
                    {
                        s.VibratoDepth = F() * 0.7f;
                        s.VibratoSpeed = F() * 0.6f;
                    }
                }
                s.Sustain = F() * 0.4f;
                s.Decay = Range(0.1f, 0.5f);
                break;
            case "hit":
                s.Wave = (Waveform)r.Next(3);
                if (s.Wave == Waveform.Sine)
                {
                    // A drawn Sine is swapped for Noise, so this preset does not produce a pure
                    // tone.
                    s.Wave = Waveform.Noise;
                }
                if (s.Wave == Waveform.Square)
                {
                    s.Duty = F() * 0.6f;
                }
                s.BaseFrequency = Range(0.2f, 0.8f);
                s.Slide = Range(-0.7f, -0.3f);
                s.Sustain = F() * 0.1f;
                s.Decay = Range(0.1f, 0.3f);
                if (r.Next(2) == 0)
                {
                    s.HighPassCutoff = F() * 0.3f;
                }
                break;
            case "jump":
                s.Duty = F() * 0.6f;
                s.BaseFrequency = Range(0.3f, 0.6f);
                s.Slide = Range(0.1f, 0.3f);
                s.Sustain = Range(0.1f, 0.4f);
                s.Decay = Range(0.1f, 0.3f);
                if (r.Next(2) == 0)
                {
                    s.HighPassCutoff = F() * 0.3f;
                }
                if (r.Next(2) == 0)
                {
                    // Any value below 1 switches the low-pass filter on; at exactly 1 the
                    // generator bypasses it.
                    s.LowPassCutoff = 1f - F() * 0.6f;
                }
                break;
            case "blip":
                s.Wave = (Waveform)r.Next(2);
                if (s.Wave == Waveform.Square)
                {
                    s.Duty = F() * 0.6f;
                }
                s.BaseFrequency = Range(0.2f, 0.6f);
                s.Sustain = Range(0.1f, 0.2f);
                s.Decay = F() * 0.2f;
                s.HighPassCutoff = 0.1f;
                break;
            case "whoosh":
                s.Wave = Waveform.Noise;
                s.BaseFrequency = Range(0.25f, 0.5f);
                s.Attack = Range(0.15f, 0.3f);
                s.Sustain = Range(0.1f, 0.25f);
                s.Decay = Range(0.25f, 0.45f);
                s.LowPassCutoff = Range(0.15f, 0.3f);
                // A positive sweep opens the low-pass filter as the sound plays, so the noise
                // brightens from a dull start.
                s.LowPassSweep = Range(0.05f, 0.2f);
                s.LowPassResonance = Range(0.3f, 0.7f);
                s.HighPassCutoff = F() * 0.05f;
                break;
            case "thud":
                s.Wave = r.Next(2) == 0 ? Waveform.Sine : Waveform.Triangle;
                // Low base values give a deep tone: 0.12 is a period of about 6490 oversampled
                // steps, near 54 Hz, and 0.25 is near 224 Hz.
                s.BaseFrequency = Range(0.12f, 0.25f);
                s.Slide = Range(-0.35f, -0.15f);
                s.Punch = Range(0.4f, 0.8f);
                s.Sustain = Range(0.03f, 0.1f);
                s.Decay = Range(0.2f, 0.4f);
                s.LowPassCutoff = Range(0.3f, 0.6f);
                break;
            case "click":
                s.Wave = r.Next(2) == 0 ? Waveform.Square : Waveform.Triangle;
                s.Duty = F() * 0.5f;
                s.BaseFrequency = Range(0.45f, 0.75f);
                // Lengths grow with the square of the setting, so 0.05 is about 250 samples. Even
                // with the longest decay of 0.12, about 1440 samples, the click lasts under 40 ms.
                s.Sustain = Range(0.01f, 0.05f);
                s.Decay = Range(0.05f, 0.12f);
                s.HighPassCutoff = Range(0.1f, 0.25f);
                break;
            case "hum":
                s.Wave = (Waveform)r.Next(3);
                s.BaseFrequency = Range(0.1f, 0.3f);
                s.VibratoDepth = Range(0.05f, 0.3f);
                s.VibratoSpeed = Range(0.2f, 0.5f);
                s.LowPassCutoff = Range(0.3f, 0.7f);
                // These envelope values matter only when the hum plays once, for about 1.7
                // seconds; Resolve overwrites them for a loop.
                s.Sustain = 0.8f;
                s.Attack = 0.1f;
                s.Decay = 0.3f;
                s.Gain = 0.5f;
                break;
            case "chime":
                s.Wave = r.Next(2) == 0 ? Waveform.Sine : Waveform.Triangle;
                s.BaseFrequency = Range(0.45f, 0.7f);
                s.Punch = Range(0.2f, 0.5f);
                s.Sustain = Range(0.05f, 0.15f);
                s.Decay = Range(0.45f, 0.65f);
                // A negative change lengthens the period, so the second note is lower: -0.3
                // multiplies the period by 1.9 and -0.5 by 3.5.
                s.ArpeggioChange = Range(-0.5f, -0.3f);
                s.ArpeggioSpeed = Range(0.55f, 0.7f);
                s.VibratoDepth = 0.03f;
                s.VibratoSpeed = 0.5f;
                break;
            case "crack":
                s.Wave = Waveform.Noise;
                s.BaseFrequency = Range(0.4f, 0.7f);
                s.Slide = Range(-0.3f, -0.1f);
                // At a punch of 1 the sustain stage starts at three times the normal level and
                // falls back to 1.
                s.Punch = Range(0.5f, 1f);
                s.Sustain = Range(0.02f, 0.08f);
                s.Decay = Range(0.15f, 0.3f);
                s.HighPassCutoff = Range(0.05f, 0.2f);
                break;
            case "splash":
                s.Wave = Waveform.Noise;
                s.BaseFrequency = Range(0.5f, 0.8f);
                s.Attack = Range(0.02f, 0.08f);
                s.Sustain = Range(0.1f, 0.2f);
                s.Decay = Range(0.3f, 0.5f);
                s.LowPassCutoff = Range(0.4f, 0.7f);
                // The minus sign closes the low-pass filter over time, so the splash starts bright
                // and dulls.
                s.LowPassSweep = -Range(0.05f, 0.15f);
                s.PhaserOffset = Range(0.1f, 0.3f);
                s.PhaserSweep = -0.1f;
                break;
            case "roar":
                s.Wave = Waveform.Sawtooth;
                s.BaseFrequency = Range(0.1f, 0.2f);
                s.Attack = Range(0.05f, 0.15f);
                s.Sustain = Range(0.3f, 0.5f);
                s.Decay = Range(0.3f, 0.5f);
                // The slide is cubed by the generator, so values this small bend the pitch down
                // only slightly.
                s.Slide = -Range(0.02f, 0.08f);
                s.VibratoDepth = Range(0.2f, 0.4f);
                s.VibratoSpeed = Range(0.4f, 0.6f);
                s.LowPassCutoff = Range(0.25f, 0.45f);
                s.LowPassResonance = 0.5f;
                s.PhaserOffset = 0.15f;
                s.PhaserSweep = 0.05f;
                break;
            default:
                throw new ArgumentException($"Unknown effect preset \"{preset}\" (known: {string.Join(", ", Names)}).");
        }
        return s;
    }
}
