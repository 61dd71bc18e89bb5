namespace Kelvaro.Engine.Audio.Synthesis;

/// <summary>
/// A compact description of a sound effect as it is written in content: an optional preset (a family of sounds that
/// the seed varies) and any of the generator's settings, which override what the preset chose. Unset values keep the
/// preset's (or the plain default) value. Ranges are 0 to 1 unless said otherwise; "slide" values run -1 to 1.
/// </summary>
public sealed class SfxParameters
{
    /// <summary>"coin", "laser", "explosion", "powerup", "hit", "jump", "blip", "whoosh", "thud", "click", "hum", "chime", "crack", "splash", "roar".</summary>
    public string? Preset { get; set; }

    public Waveform? Wave { get; set; }

    public float? Attack { get; set; }

    public float? Sustain { get; set; }

    public float? Punch { get; set; }

    public float? Decay { get; set; }

    public float? BaseFrequency { get; set; }

    public float? FrequencyLimit { get; set; }

    public float? Slide { get; set; }

    public float? DeltaSlide { get; set; }

    public float? VibratoDepth { get; set; }

    public float? VibratoSpeed { get; set; }

    public float? ArpeggioChange { get; set; }

    public float? ArpeggioSpeed { get; set; }

    public float? Duty { get; set; }

    public float? DutySweep { get; set; }

    public float? RepeatSpeed { get; set; }

    public float? PhaserOffset { get; set; }

    public float? PhaserSweep { get; set; }

    public float? LowPassCutoff { get; set; }

    public float? LowPassSweep { get; set; }

    public float? LowPassResonance { get; set; }

    public float? HighPassCutoff { get; set; }

    public float? HighPassSweep { get; set; }

    /// <summary>Peak level of the finished sound (default 0.7).</summary>
    public float? Gain { get; set; }

    /// <summary>Render for a loop: the envelope holds and the ends are blended into each other.</summary>
    public bool Loop { get; set; }

    /// <summary>With <see cref="Loop"/>: the loop's length in seconds (default 1).</summary>
    public float? LoopLength { get; set; }

    /// <summary>The settings the generator runs with: the preset's, varied by the seed, then the values set here.</summary>
    public SfxSettings Resolve(int seed)
    {
        var random = new Random(seed);
        SfxSettings s = SfxPresets.Make(Preset, random);
        s.Wave = Wave ?? s.Wave;
        s.Attack = Attack ?? s.Attack;
        s.Sustain = Sustain ?? s.Sustain;
        s.Punch = Punch ?? s.Punch;
        s.Decay = Decay ?? s.Decay;
        s.BaseFrequency = BaseFrequency ?? s.BaseFrequency;
        s.FrequencyLimit = FrequencyLimit ?? s.FrequencyLimit;
        s.Slide = Slide ?? s.Slide;
        s.DeltaSlide = DeltaSlide ?? s.DeltaSlide;
        s.VibratoDepth = VibratoDepth ?? s.VibratoDepth;
        s.VibratoSpeed = VibratoSpeed ?? s.VibratoSpeed;
        s.ArpeggioChange = ArpeggioChange ?? s.ArpeggioChange;
        s.ArpeggioSpeed = ArpeggioSpeed ?? s.ArpeggioSpeed;
        s.Duty = Duty ?? s.Duty;
        s.DutySweep = DutySweep ?? s.DutySweep;
        s.RepeatSpeed = RepeatSpeed ?? s.RepeatSpeed;
        s.PhaserOffset = PhaserOffset ?? s.PhaserOffset;
        s.PhaserSweep = PhaserSweep ?? s.PhaserSweep;
        s.LowPassCutoff = LowPassCutoff ?? s.LowPassCutoff;
        s.LowPassSweep = LowPassSweep ?? s.LowPassSweep;
        s.LowPassResonance = LowPassResonance ?? s.LowPassResonance;
        s.HighPassCutoff = HighPassCutoff ?? s.HighPassCutoff;
        s.HighPassSweep = HighPassSweep ?? s.HighPassSweep;
        s.Gain = Gain ?? s.Gain;
        s.Loop = Loop;
        s.LoopLength = LoopLength ?? s.LoopLength;
        if (s.Loop)
        {
            // A loop holds its tone: no fade in or out inside the loop, no end by frequency limit.
            s.Attack = 0f;
            s.Decay = 0f;
            s.Punch = 0f;
            s.Sustain = 1f;
            s.FrequencyLimit = 0f;
        }
        return s;
    }
}

/// <summary>The generator's full settings.</summary>
public sealed class SfxSettings
{
    public Waveform Wave { get; set; } = Waveform.Square;

    public float Attack { get; set; }

    public float Sustain { get; set; } = 0.3f;

    public float Punch { get; set; }

    public float Decay { get; set; } = 0.4f;

    public float BaseFrequency { get; set; } = 0.3f;

    public float FrequencyLimit { get; set; }

    public float Slide { get; set; }

    public float DeltaSlide { get; set; }

    public float VibratoDepth { get; set; }

    public float VibratoSpeed { get; set; }

    public float ArpeggioChange { get; set; }

    public float ArpeggioSpeed { get; set; }

    public float Duty { get; set; }

    public float DutySweep { get; set; }

    public float RepeatSpeed { get; set; }

    public float PhaserOffset { get; set; }

    public float PhaserSweep { get; set; }

    public float LowPassCutoff { get; set; } = 1f;

    public float LowPassSweep { get; set; }

    public float LowPassResonance { get; set; }

    public float HighPassCutoff { get; set; }

    public float HighPassSweep { get; set; }

    public float Gain { get; set; } = 0.7f;

    public bool Loop { get; set; }

    public float LoopLength { get; set; } = 1f;
}
