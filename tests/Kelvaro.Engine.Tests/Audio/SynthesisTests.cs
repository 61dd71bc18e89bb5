/*
 * Checks the sounds that are computed instead of loaded: effects from presets, babbled voices and
 * songs written as text patterns. Effects and voices are rendered from settings and a seed, songs
 * from a definition that a validator can also check without rendering. The tests hold them to the
 * same rules: equal input gives equal samples, lengths come out to the frame, and bad input is
 * reported by name.
 */
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Audio.Synthesis;

namespace Kelvaro.Engine.Tests.Audio;

public sealed class SynthesisTests
{
    /// <summary>
    /// Taken from the preset table itself, so a preset added there is tested without touching this
    /// class.
    /// </summary>
    public static TheoryData<string> Presets() => [.. SfxPresets.Names];

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_effect_preset_is_the_same_for_a_seed_sounds_and_ends(string preset)
    {
        var parameters = new SfxParameters { Preset = preset };
        // The seed goes in twice: Resolve uses it to settle the preset's values and Render to make
        // the samples.
        float[] first = SfxSynth.Render(parameters.Resolve(42), 42);
        float[] again = SfxSynth.Render(parameters.Resolve(42), 42);
        float[] other = SfxSynth.Render(parameters.Resolve(43), 43);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        // From 10 ms (441 frames) up to the synthesizer's own limit.
        Assert.InRange(first.Length, AudioMixer.SampleRate / 100, (int)(SfxSynth.MaximumLength * AudioMixer.SampleRate));
        // Rendering scales the result so that its peak equals the resolved gain, whatever the
        // preset does inside.
        Assert.Equal(parameters.Resolve(42).Gain, first.Max(MathF.Abs), 3);
        Assert.All(first, s => Assert.True(float.IsFinite(s)));
    }

    [Fact]
    public void Values_set_on_top_of_a_preset_win()
    {
        SfxSettings s = new SfxParameters { Preset = "laser", Wave = Waveform.Sine, Gain = 0.3f }.Resolve(5);
        Assert.Equal(Waveform.Sine, s.Wave);
        float[] samples = SfxSynth.Render(s, 5);
        Assert.Equal(0.3f, samples.Max(MathF.Abs), 3);
    }

    [Fact]
    public void An_unknown_preset_is_an_error_that_names_the_known_ones()
    {
        // The name is checked on resolving, before anything is rendered.
        var e = Assert.Throws<ArgumentException>(() => new SfxParameters { Preset = "kaboom" }.Resolve(1));
        Assert.Contains("explosion", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_loop_effect_has_its_length_and_joins_its_end_to_its_start()
    {
        float[] loop = SfxSynth.Render(new SfxParameters { Preset = "hum", Loop = true, LoopLength = 0.5f }.Resolve(9), 9);
        // The loop is a twentieth of a second shorter than asked for: 22050 - 2205 = 19845 frames.
        Assert.Equal(AudioMixer.SampleRate / 2 - AudioMixer.SampleRate / 20, loop.Length);
        // Across the seam the step is no bigger than the steps inside the clip.
        float seam = MathF.Abs(loop[0] - loop[^1]);
        // The clip's own largest step serves as the measure, since a seam no bigger than that is
        // not heard as a click.
        float largestStep = 0f;
        for (int i = 1; i < loop.Length; i++)
        {
            largestStep = Math.Max(largestStep, MathF.Abs(loop[i] - loop[i - 1]));
        }
        Assert.True(seam <= largestStep + 1e-4f, $"seam {seam} > largest step {largestStep}");
    }

    [Fact]
    public void Effects_rendered_one_after_another_on_a_thread_keep_nothing_of_the_one_before()
    {
        // A loop of five seconds outgrows the thread's render buffer; the short effect after it and the long one again
        // must come out as they do alone.
        SfxSettings longLoop = new SfxParameters { Preset = "hum", Loop = true, LoopLength = 5f }.Resolve(3);
        SfxSettings shortOne = new SfxParameters { Preset = "coin" }.Resolve(4);
        float[] longFirst = SfxSynth.Render(longLoop, 3);
        float[] shortAfterLong = SfxSynth.Render(shortOne, 4);
        float[] longAgain = SfxSynth.Render(longLoop, 3);
        float[]? shortAlone = null;
        // A new thread has a render buffer that no earlier effect has used, which gives the
        // reference for the short effect. Join must come before the result is read.
        var fresh = new Thread(() => shortAlone = SfxSynth.Render(shortOne, 4));
        fresh.Start();
        fresh.Join();

        Assert.Equal(longFirst, longAgain);
        Assert.Equal(shortAlone, shortAfterLong);
        Assert.True(longFirst.Length > AudioMixer.SampleRate * 4, "the loop did not outgrow a second");
    }

    [Fact]
    public void A_voice_is_the_same_for_a_seed_and_each_seed_babbles_differently()
    {
        var voice = new VoiceParameters { Pitch = 180, Syllables = 4 };
        float[] a = VoiceSynth.Render(voice, 1);
        Assert.Equal(a, VoiceSynth.Render(voice, 1));
        Assert.NotEqual(a, VoiceSynth.Render(voice, 2));
        // Four syllables with three gaps between them and none after the last. Each part is cut to
        // whole frames on its own, so a gap of 661.5 frames counts as 661: 4 * 3087 + 3 * 661 =
        // 14331.
        int expected = 4 * (int)(0.07f * AudioMixer.SampleRate) + 3 * (int)(0.015f * AudioMixer.SampleRate);
        Assert.Equal(expected, a.Length);
        Assert.Equal(0.6f, a.Max(MathF.Abs), 3);
    }

    /// <summary>
    /// Builds a new valid song on each call, so a test may change its patterns, clips or
    /// instruments freely. Clip A has two bars, and the second plays the bass alone.
    /// </summary>
    private static SongDefinition Song(int bpm, int beats) => new()
    {
        Name = "Test",
        Bpm = bpm,
        Beats = beats,
        Seed = 3,
        Instruments =
        {
            ["bass"] = new InstrumentDefinition { Wave = Waveform.Triangle, Volume = 0.5f },
            ["lead"] = new InstrumentDefinition { Wave = Waveform.Square, Detune = 8, Cutoff = 3000 },
            ["kick"] = new InstrumentDefinition { Drum = "kick" },
            ["hat"] = new InstrumentDefinition { Drum = "hat" },
        },
        Patterns =
        {
            ["bassA"] = "C2 - . C2",
            ["leadA"] = "E4 . G4+B4 -",
            ["four"] = "x . o .",
            ["hats"] = "x o",
        },
        Clips =
        {
            ["A"] = new SongClip { Bars = [new() { ["bass"] = "bassA", ["lead"] = "leadA", ["kick"] = "four", ["hat"] = "hats" }, new() { ["bass"] = "bassA@5" }] },
        },
    };

    [Theory]
    [InlineData(120, 4, 176400)]
    [InlineData(100, 4, 211680)]
    [InlineData(90, 3, 176400)]
    [InlineData(137, 4, 154511)]
    public void A_music_clip_is_whole_bars_at_its_tempo(int bpm, int beats, int frames)
    {
        AudioClip clip = Sequencer.Render(Song(bpm, beats), "A");
        // Two bars last 2 * beats * 60 / bpm seconds. At 137 that is 154510.95 frames, rounded
        // once over the clip to 154511; rounding each bar by itself would give 2 * 77255 = 154510,
        // and layers would drift apart.
        Assert.Equal(frames, clip.Frames);
        Assert.Equal(2, clip.Channels);
        Assert.Equal("Music/Test/A", clip.Name);
        Assert.InRange(clip.Peak(), 0.05f, 1f);
    }

    [Fact]
    public void Music_is_the_same_every_render()
    {
        Assert.Equal(Sequencer.Render(Song(120, 4), "A").Samples, Sequencer.Render(Song(120, 4), "A").Samples);
    }

    [Theory]
    [InlineData("C4 . .", "do not fill a bar")]
    [InlineData("H4", "is not a note")]
    [InlineData("C9", "octave")]
    [InlineData("C", "is not a note")]
    public void A_bad_pattern_is_reported_with_its_name(string pattern, string expected)
    {
        SongDefinition song = Song(120, 4);
        song.Patterns["bad"] = pattern;
        // No clip uses the pattern, yet it is reported, so unused patterns are checked too. A
        // single error also shows that the rest of the song is valid.
        string error = Assert.Single(Sequencer.Validate(song));
        Assert.Contains("pattern \"bad\"", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_instruments_patterns_and_drums_are_reported()
    {
        SongDefinition song = Song(120, 4);
        song.Clips["B"] = new SongClip { Bars = [new() { ["organ"] = "bassA", ["bass"] = "nope" }] };
        song.Instruments["gong"] = new InstrumentDefinition { Drum = "gong" };
        // One bar at this tempo lasts 2 s, so 1000 repeats would run for 2000 s; the length is
        // refused before any samples are made.
        song.Clips["Long"] = new SongClip { Bars = [new() { ["bass"] = "bassA" }], Repeat = 1000 };
        // Errors are collected in one pass instead of ending at the first, and the gong is found
        // although no clip plays it.
        List<string> errors = Sequencer.Validate(song);
        Assert.Contains(errors, e => e.Contains("clip \"Long\" is 1 bars repeated 1000 times", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("no instrument \"organ\"", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("no pattern \"nope\"", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("unknown drum \"gong\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitone within the octave: A4 is 60 + 9 = 69, and
    /// Bb2 is 36 + 10 = 46, the flat taking one off B.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("C#4", 61)]
    [InlineData("Bb2", 46)]
    [InlineData("C0", 12)]
    public void Note_names_map_to_note_numbers(string name, int midi) => Assert.Equal(midi, Sequencer.ParseNote(name));
}
