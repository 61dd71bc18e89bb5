namespace Kelvaro.Engine.Audio.Synthesis;

/// <summary>
/// A piece of music for the step sequencer, as written in content: a tempo and bar, instruments, patterns (one bar of
/// steps each) and clips (a list of bars, each naming a pattern per instrument). Every clip renders to a whole number
/// of bars at the song's tempo, so clips chained on the audio clock stay on the beat.
/// </summary>
public sealed class SongDefinition
{
    public string Name { get; set; } = "";

    public int Bpm { get; set; } = 120;

    /// <summary>Beats per bar.</summary>
    public int Beats { get; set; } = 4;

    /// <summary>Steps per beat (4: sixteenth notes in 4/4).</summary>
    public int StepsPerBeat { get; set; } = 4;

    /// <summary>Seed of the drum noise.</summary>
    public int Seed { get; set; }

    /// <summary>Gain on the sum before the soft limiter.</summary>
    public float Gain { get; set; } = 0.8f;

    public Dictionary<string, InstrumentDefinition> Instruments { get; set; } = [];

    /// <summary>
    /// Patterns by name: steps separated by spaces. A note ("C4", "F#3", "Bb2"), a chord ("C4+E4+G4"), a drum hit
    /// ("x" full, "o" soft), "-" holds the previous note, "." rests. A pattern shorter than the bar repeats to fill it.
    /// </summary>
    public Dictionary<string, string> Patterns { get; set; } = [];

    public Dictionary<string, SongClip> Clips { get; set; } = [];

    /// <summary>Seconds per bar.</summary>
    public double BarLength => 60.0 / Bpm * Beats;
}

/// <summary>One clip of a song: bars, each a map of instrument to pattern (a pattern name may end in "@5" or "@-7" to transpose it).</summary>
public sealed class SongClip
{
    public List<Dictionary<string, string>> Bars { get; set; } = [];

    /// <summary>Repeat the bar list this many times.</summary>
    public int Repeat { get; set; } = 1;
}

/// <summary>A voice of the sequencer: a pitched oscillator with an envelope, or a drum.</summary>
public sealed class InstrumentDefinition
{
    public Waveform Wave { get; set; } = Waveform.Square;

    /// <summary>A drum instead of a pitched voice: "kick", "snare", "hat", "openhat", "clap", "tom", "shaker".</summary>
    public string? Drum { get; set; }

    public float Attack { get; set; } = 0.005f;

    public float Decay { get; set; } = 0.1f;

    /// <summary>Level held after the decay, 0 to 1.</summary>
    public float Sustain { get; set; } = 0.6f;

    public float Release { get; set; } = 0.08f;

    public float Volume { get; set; } = 0.4f;

    /// <summary>-1 left to +1 right.</summary>
    public float Pan { get; set; }

    /// <summary>Octaves added to every note.</summary>
    public int Octave { get; set; }

    /// <summary>A second oscillator this many cents apart (0: none), for width.</summary>
    public float Detune { get; set; }

    /// <summary>Square wave duty (0.5 even).</summary>
    public float Duty { get; set; } = 0.5f;

    /// <summary>One-pole low-pass cutoff in hertz (0: open).</summary>
    public float Cutoff { get; set; }

    /// <summary>Vibrato depth in semitones (at 5.5 Hz).</summary>
    public float Vibrato { get; set; }

    /// <summary>Pitch drop over the note in semitones (plucks and zaps).</summary>
    public float PitchDrop { get; set; }
}
