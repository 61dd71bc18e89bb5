/*
 * Synthesizes music from note and drum patterns, entirely in memory. Render first runs Validate
 * over the whole song, then walks the clip's bars, parses each pattern once, and has Note or Drum
 * add every step into one shared interleaved stereo buffer. Only when all voices are summed is the
 * buffer scaled, limited and faded at its end. The output is repeatable: drum noise comes from a
 * generator seeded through StableHash, and the order of instruments is fixed because each drum hit
 * advances that generator.
 */
namespace Kelvaro.Engine.Audio.Synthesis;

/// <summary>Renders the clips of a <see cref="SongDefinition"/> into stereo clips of whole bars.</summary>
public static class Sequencer
{
    /// <summary>Checks a song and gives every problem found, each naming the song and the place.</summary>
    public static List<string> Validate(SongDefinition song)
    {
        // Problems are gathered instead of thrown, so an author sees them all at once; Render
        // joins them into a single exception.
        var errors = new List<string>();
        string where = string.IsNullOrEmpty(song.Name) ? "(song)" : song.Name;
        if (song.Bpm is < 20 or > 400)
        {
            errors.Add($"{where}: bpm {song.Bpm} is outside 20 to 400.");
        }
        if (song.Beats is < 1 or > 16 || song.StepsPerBeat is < 1 or > 16)
        {
            errors.Add($"{where}: beats {song.Beats} and steps per beat {song.StepsPerBeat} must be 1 to 16.");
        }
        int steps = song.Beats * song.StepsPerBeat;
        foreach ((string name, string pattern) in song.Patterns)
        {
            try
            {
                // With beats at 0 the bar has 0 steps, and 0 divides by any token count, so a
                // pattern would pass with none of its notes read. Raising it to 1 avoids that.
                ParsePattern(pattern, Math.Max(1, steps));
            }
            catch (FormatException e)
            {
                errors.Add($"{where}: pattern \"{name}\": {e.Message}");
            }
        }
        foreach ((string clipName, SongClip clip) in song.Clips)
        {
            if (clip.Bars.Count == 0)
            {
                errors.Add($"{where}: clip \"{clipName}\" has no bars.");
            }
            // The product is taken as a long, since a large repeat count could overflow an int and
            // slip under the limit.
            if (clip.Repeat < 1 || clip.Bars.Count * (long)clip.Repeat > MaximumBars)
            {
                errors.Add($"{where}: clip \"{clipName}\" is {clip.Bars.Count} bars repeated {clip.Repeat} times; a clip holds 1 to {MaximumBars} bars.");
            }
            for (int b = 0; b < clip.Bars.Count; b++)
            {
                foreach ((string instrument, string patternRef) in clip.Bars[b])
                {
                    if (!song.Instruments.ContainsKey(instrument))
                    {
                        errors.Add($"{where}: clip \"{clipName}\" bar {b + 1}: no instrument \"{instrument}\".");
                    }
                    (string patternName, _) = SplitTranspose(patternRef);
                    if (!song.Patterns.ContainsKey(patternName))
                    {
                        errors.Add($"{where}: clip \"{clipName}\" bar {b + 1}: no pattern \"{patternName}\".");
                    }
                }
            }
        }
        foreach ((string name, InstrumentDefinition i) in song.Instruments)
        {
            if (i.Drum is not null && !DrumNames.Contains(i.Drum))
            {
                errors.Add($"{where}: instrument \"{name}\": unknown drum \"{i.Drum}\" (known: {string.Join(", ", DrumNames)}).");
            }
        }
        return errors;
    }

    /// <summary>Longest clip in bars: clips are rendered into memory, and music chains short clips anyway.</summary>
    public const int MaximumBars = 64;

    /// <summary>
    /// Validate accepts just these names. A name added here also needs its length and its sound in
    /// Drum, or it plays as a short hat through the default branches.
    /// </summary>
    public static readonly string[] DrumNames = ["kick", "snare", "hat", "openhat", "clap", "tom", "shaker"];

    /// <summary>Frames of a clip of <paramref name="bars"/> bars at the song's tempo.</summary>
    public static int ClipFrames(SongDefinition song, int bars) => (int)Math.Round(bars * song.BarLength * AudioMixer.SampleRate);

    /// <summary>Renders one clip; throws <see cref="FormatException"/> when the song does not validate.</summary>
    public static AudioClip Render(SongDefinition song, string clipName)
    {
        // The whole song is checked, so a mistake in another clip also stops this one. The code
        // below relies on it when it indexes instruments and patterns without checking.
        List<string> errors = Validate(song);
        if (errors.Count > 0)
        {
            throw new FormatException(string.Join(" ", errors));
        }
        if (!song.Clips.TryGetValue(clipName, out SongClip? clip))
        {
            throw new FormatException($"{song.Name}: no clip \"{clipName}\".");
        }
        int steps = song.Beats * song.StepsPerBeat;
        int totalBars = clip.Bars.Count * Math.Max(1, clip.Repeat);
        int frames = ClipFrames(song, totalBars);
        // Both sides are summed straight into the clip's interleaved samples (left at even places, right at odd),
        // then shaped in place: a song of a minute is 20 MB a copy, so no side buffers are made.
        var samples = new float[frames * 2];
        double stepFrames = 60.0 / song.Bpm / song.StepsPerBeat * AudioMixer.SampleRate;
        // Mixing in the clip name gives each clip its own noise, while the same seed and name
        // repeat it in every run.
        var random = new Random(song.Seed ^ StableHash.Of(clipName));
        var parsedPatterns = new Dictionary<string, List<Step>>(StringComparer.Ordinal);
        for (int bar = 0; bar < totalBars; bar++)
        {
            // The modulo plays the repeats: with 4 bars repeated twice, bar 5 takes the tracks of
            // bar 1, counted from 0.
            Dictionary<string, string> tracks = clip.Bars[bar % clip.Bars.Count];
            // Instruments in name order, so the result does not depend on how the file lists them.
            foreach (string instrumentName in tracks.Keys.Order(StringComparer.Ordinal))
            {
                InstrumentDefinition instrument = song.Instruments[instrumentName];
                (string patternName, int transpose) = SplitTranspose(tracks[instrumentName]);
                // The key leaves out the transposition, which is added per note below, so "riff"
                // and "riff@12" share one parsed list.
                if (!parsedPatterns.TryGetValue(patternName, out List<Step>? parsed))
                {
                    parsed = ParsePattern(song.Patterns[patternName], steps);
                    parsedPatterns[patternName] = parsed;
                }
                foreach (Step step in parsed)
                {
                    // Each start is worked out from the beginning of the clip and rounded once, so
                    // errors do not add up. With steps of 5512.5 frames, step 2 falls on 11025;
                    // adding rounded steps would give 11024.
                    long start = (long)Math.Round((bar * steps + step.Index) * stepFrames);
                    long length = (long)Math.Round(step.Length * stepFrames);
                    // A drum hit takes only the velocity from its step; the notes, the length and
                    // the transposition have no effect on it.
                    if (instrument.Drum is not null)
                    {
                        Drum(instrument, step.Velocity, start, samples, random);
                        continue;
                    }
                    foreach (int note in step.Notes)
                    {
                        Note(instrument, note + transpose + instrument.Octave * 12, step.Velocity, start, length, samples);
                    }
                }
            }
        }
        float gain = song.Gain;
        for (int i = 0; i < samples.Length; i++)
        {
            // Summed voices can exceed full scale, and tanh bends them back within -1 to 1 instead
            // of clipping hard: a sum of 2 becomes about 0.96.
            samples[i] = MathF.Tanh(samples[i] * gain);
        }
        // Tails of notes still ringing at the end of the last bar are cut with a short fade.
        int fade = Math.Min(128, frames / 4);
        for (int i = 0; i < fade; i++)
        {
            // Counted back from the end: i = 0 is the last frame and becomes exactly 0, and the
            // factor rises towards 1 further in. A clip of 0 frames never gets here, so fade is
            // not 0.
            float k = i / (float)fade;
            samples[(frames - 1 - i) * 2] *= k;
            samples[(frames - 1 - i) * 2 + 1] *= k;
        }
        return new AudioClip($"Music/{song.Name}/{clipName}", 2, samples);
    }

    /// <summary>
    /// Index counts from 0 within the bar and Length is in steps. Notes holds MIDI numbers and is
    /// empty for "x" and "o" hits, so a pitched instrument stays silent on those.
    /// </summary>
    internal readonly record struct Step(int Index, int Length, int[] Notes, float Velocity);

    internal static (string Pattern, int Transpose) SplitTranspose(string reference)
    {
        // Splits at the last "@", so a name may contain one itself: "bass@-5" gives ("bass", -5).
        // When no whole number follows, the full text is kept as the name, and Validate then looks
        // it up as such.
        int at = reference.LastIndexOf('@');
        if (at < 0)
        {
            return (reference, 0);
        }
        return int.TryParse(reference.AsSpan(at + 1), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int t)
            ? (reference[..at], t)
            : (reference, 0);
    }

    internal static List<Step> ParsePattern(string pattern, int steps)
    {
        string[] tokens = pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // A pattern may be shorter than the bar if it divides it evenly; 4 tokens in a bar of 16
        // steps are played 4 times by the loop below.
        if (tokens.Length == 0 || steps % tokens.Length != 0)
        {
            throw new FormatException($"{tokens.Length} steps do not fill a bar of {steps} (use {steps} or a divisor of it).");
        }
        var result = new List<Step>();
        for (int rep = 0; rep < steps / tokens.Length; rep++)
        {
            for (int i = 0; i < tokens.Length; i++)
            {
                string token = tokens[i];
                int index = rep * tokens.Length + i;
                if (token is "." or "-")
                {
                    // A "-" lengthens the previous step only if that step reaches right up to
                    // here. In "C4 - . -" the note lasts 2 steps and the last "-" is a rest. As
                    // each bar is parsed alone, a note cannot be held over the bar line.
                    if (token == "-" && result.Count > 0 && result[^1].Index + result[^1].Length == index)
                    {
                        Step last = result[^1];
                        result[^1] = last with { Length = last.Length + 1 };
                    }
                    continue;
                }
                if (token is "x" or "X" or "o")
                {
                    result.Add(new Step(index, 1, [], token == "o" ? 0.55f : 1f));
                    continue;
                }
                // Notes joined by "+" form a chord in one step, as in "C4+E4+G4". An empty part,
                // as in "C4+", is rejected by ParseNote.
                string[] parts = token.Split('+');
                var notes = new int[parts.Length];
                for (int p = 0; p < parts.Length; p++)
                {
                    notes[p] = ParseNote(parts[p]);
                }
                result.Add(new Step(index, 1, notes, 1f));
            }
        }
        return result;
    }

    /// <summary>"C4" is MIDI 60; sharps "#", flats "b".</summary>
    internal static int ParseNote(string text)
    {
        if (text.Length < 2)
        {
            throw new FormatException($"\"{text}\" is not a note (write C4, F#3, Bb2).");
        }
        int semitone = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"\"{text}\" is not a note (write C4, F#3, Bb2)."),
        };
        int pos = 1;
        // The letter may be in either case but the flat sign must be a small "b", so "bb2" reads
        // as B flat 2.
        if (text[pos] == '#')
        {
            semitone++;
            pos++;
        }
        else if (text[pos] == 'b')
        {
            semitone--;
            pos++;
        }
        if (!int.TryParse(text.AsSpan(pos), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave is < 0 or > 8)
        {
            throw new FormatException($"\"{text}\" has no octave from 0 to 8.");
        }
        // The semitone may leave the range 0 to 11 and still lands on the right key: "Cb4" is 60 -
        // 1 = 59, the same as B3. "Bb2" is 36 + 10 = 46.
        return (octave + 1) * 12 + semitone;
    }

    /// <summary>
    /// Adds one pitched note to the buffer. The release follows the step's length, so a note rings
    /// on into later steps and bars, and is cut where the buffer ends.
    /// </summary>
    private static void Note(InstrumentDefinition ins, int midi, float velocity, long start, long length, float[] stereo)
    {
        int sr = AudioMixer.SampleRate;
        long releaseStart = Math.Max(1, length);
        long total = releaseStart + (long)(Math.Max(0.001f, ins.Release) * sr);
        double hz = SynthMath.NoteFrequency(midi);
        // Detune is in cents, 1200 to the octave: 7 gives a ratio of about 1.004 for the second
        // oscillator.
        double detuneRatio = Math.Pow(2, ins.Detune / 1200.0);
        double phaseA = 0, phaseB = 0;
        // A minimum of one frame keeps the envelope's divisions from dividing by zero.
        float attack = Math.Max(1, ins.Attack * sr), decay = Math.Max(1, ins.Decay * sr);
        // Panning only lowers the far side: 0.5 gives left 0.5 and right 1, and the centre leaves
        // both at 1.
        float panL = ins.Pan > 0 ? 1 - ins.Pan : 1, panR = ins.Pan < 0 ? 1 + ins.Pan : 1;
        float lowPass = 0f;
        // Coefficient of a one-pole low-pass filter. It stays between 0 and 1 for a positive
        // cutoff; without a cutoff it is 1, which passes the oscillator through unchanged.
        float alpha = ins.Cutoff > 0 ? 1f - MathF.Exp(-2f * MathF.PI * ins.Cutoff / sr) : 1f;
        float levelAtRelease = 0f;
        float amp = ins.Volume * velocity;
        // Vibrato and the pitch drop as frequency factors: ln 2 / 12 turns semitones into an exponent.
        float vibrato = ins.Vibrato * 0.05776f;
        float vibratoStep = 2f * MathF.PI * 5.5f / sr;
        float drop = ins.PitchDrop * 0.05776f;
        float dropFrames = 0.08f * sr;
        // The pitch starts at the written note, glides down for 0.08 seconds and then stays at
        // this factor. A drop of 12 semitones ends at about 0.5, an octave lower.
        double dropEnd = Math.Exp(-drop);
        for (long i = 0; i < total && (start + i) * 2 < stereo.Length; i++)
        {
            float env;
            if (i < releaseStart)
            {
                // Rises in a line to 1, then falls in a line to the sustain level, which Max holds
                // from there on. With sustain 0.6, halfway through the decay gives 1 - 0.4 * 0.5 =
                // 0.8.
                env = i < attack ? i / attack : Math.Max(ins.Sustain, 1f - (1f - ins.Sustain) * (i - attack) / decay);
                // Remembered on each held frame, so a note shorter than its attack or decay fades
                // from the level it had reached, without a jump.
                levelAtRelease = env;
            }
            else
            {
                env = levelAtRelease * (1f - (i - releaseStart) / (float)(total - releaseStart));
            }
            double f = hz;
            if (vibrato != 0)
            {
                f *= 1.0 + vibrato * MathF.Sin(i * vibratoStep);
            }
            if (drop != 0 && i < dropFrames)
            {
                f *= MathF.Exp(-drop * i / dropFrames);
            }
            else if (drop != 0)
            {
                f *= dropEnd;
            }
            // Phase is accumulated in cycles, so vibrato and pitch drop bend the wave without
            // breaks. Wrapping keeps it below 1, the range Osc expects.
            phaseA += f / sr;
            if (phaseA >= 1.0)
            {
                phaseA -= Math.Floor(phaseA);
            }
            float s = Osc(ins.Wave, (float)phaseA, ins.Duty, i);
            if (ins.Detune != 0)
            {
                phaseB += f * detuneRatio / sr;
                if (phaseB >= 1.0)
                {
                    phaseB -= Math.Floor(phaseB);
                }
                // Averaging keeps two oscillators as loud as one. The counter offset matters for
                // the noise wave, where both would otherwise give the same sample.
                s = 0.5f * (s + Osc(ins.Wave, (float)phaseB, ins.Duty, i + 7919));
            }
            lowPass += (s - lowPass) * alpha;
            float v = lowPass * env * amp;
            stereo[(start + i) * 2] += v * panL;
            stereo[((start + i) * 2) + 1] += v * panR;
        }
    }

    /// <summary>
    /// Phase runs from 0 to 1. Duty, the share of the cycle spent high, affects the square alone,
    /// which swings to 0.5 where the other waves reach 1. The counter n serves only the noise.
    /// </summary>
    private static float Osc(Waveform wave, float phase, float duty, long n) => wave switch
    {
        Waveform.Square => phase < duty ? 0.5f : -0.5f,
        Waveform.Sawtooth => 1f - phase * 2f,
        Waveform.Sine => MathF.Sin(phase * 2f * MathF.PI),
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        _ => Hash(n),
    };

    /// <summary>White noise from a counter: the same step gives the same sample.</summary>
    private static float Hash(long n)
    {
        // The multiplications are meant to wrap. The top 24 bits, which a float holds exactly, are
        // scaled to 0 up to 2 and shifted to -1 up to 1. Note counts from 0 each time, so every
        // noise note starts with the same samples.
        ulong x = (ulong)n * 0x9E3779B97F4A7C15UL;
        x ^= x >> 31;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 29;
        return (x >> 40) / (float)(1UL << 23) - 1f;
    }

    /// <summary>
    /// Adds one drum hit, whose duration depends on the drum and not on the step.
    /// </summary>
    private static void Drum(InstrumentDefinition ins, float velocity, long start, float[] stereo, Random random)
    {
        int sr = AudioMixer.SampleRate;
        float panL = ins.Pan > 0 ? 1 - ins.Pan : 1, panR = ins.Pan < 0 ? 1 + ins.Pan : 1;
        float amp = ins.Volume * velocity;
        (float seconds, float tone) = ins.Drum switch
        {
            "kick" => (0.35f, 1f),
            "snare" => (0.2f, 0.35f),
            "hat" => (0.05f, 0f),
            "openhat" => (0.3f, 0f),
            "clap" => (0.18f, 0f),
            "tom" => (0.3f, 1f),
            _ => (0.08f, 0f),
        };
        int frames = (int)(seconds * sr);
        double phase = 0;
        float lastNoise = 0f;
        for (int i = 0; i < frames && (start + i) * 2 < stereo.Length; i++)
        {
            float t = i / (float)sr;
            // Drawn for each frame even by the kick and tom, which do not use it, so every hit
            // shifts the noise that later hits receive.
            float noise = (float)(random.NextDouble() * 2 - 1);
            // A first difference of white noise: brighter, for the hats and shaker.
            float hp = noise - lastNoise;
            lastNoise = noise;
            float s;
            switch (ins.Drum)
            {
                case "kick":
                    // The frequency falls from 155 Hz towards 45 Hz; after 0.1 seconds it is about
                    // 50 Hz. Summing the phase keeps the sweep smooth.
                    phase += (45 + 110 * MathF.Exp(-t * 30)) / sr;
                    s = MathF.Sin((float)(phase * 2 * Math.PI)) * MathF.Exp(-t * 9);
                    break;
                case "tom":
                    phase += (90 + 60 * MathF.Exp(-t * 15)) / sr;
                    s = MathF.Sin((float)(phase * 2 * Math.PI)) * MathF.Exp(-t * 10);
                    break;
                case "snare":
                    phase += 185.0 / sr;
                    s = (tone * MathF.Sin((float)(phase * 2 * Math.PI)) * MathF.Exp(-t * 30)) + noise * 0.7f * MathF.Exp(-t * 20);
                    break;
                case "clap":
                    // Three bursts of 6 ms, starting at 0, 12 and 24 ms, imitate several hands;
                    // the decaying noise added below forms the tail.
                    float burst = (t % 0.012f) < 0.006f && t < 0.036f ? 1f : 0f;
                    s = noise * (burst * 0.8f + MathF.Exp(-t * 25) * 0.5f);
                    break;
                case "openhat":
                    s = hp * 0.5f * MathF.Exp(-t * 12);
                    break;
                case "shaker":
                    // Half a sine over the whole duration: the sound swells and dies away instead
                    // of starting with a sharp hit.
                    s = hp * 0.4f * MathF.Sin(MathF.PI * t / seconds);
                    break;
                default:
                    s = hp * 0.5f * MathF.Exp(-t * 70);
                    break;
            }
            stereo[(start + i) * 2] += s * amp * panL;
            stereo[((start + i) * 2) + 1] += s * amp * panR;
        }
    }
}

/// <summary>A string hash that is the same in every run (string.GetHashCode is not).</summary>
public static class StableHash
{
    public static int Of(string text)
    {
        // The 32-bit FNV-1a constants, applied to UTF-16 characters instead of bytes, with
        // wrapping multiplication. Changing this would change the drum noise of rendered clips.
        uint h = 2166136261;
        foreach (char c in text)
        {
            h = (h ^ c) * 16777619;
        }
        return (int)h;
    }
}
