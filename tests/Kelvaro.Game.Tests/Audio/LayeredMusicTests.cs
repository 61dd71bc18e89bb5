/*
 * Plays music with clips of constant, distinct levels through a test clock and reads the mixed
 * output at exact sample positions. A level therefore tells which layer sounds, a zero reveals a
 * gap and a sum reveals an overlap. Each timing test starts a music, runs the clock to a moment,
 * changes the state or stage, runs on and then looks back at the recorded samples.
 */
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Game.Audio;

namespace Kelvaro.Game.Tests.Audio;

/// <summary>The layered music on the mixer's own clock: bars, switches, chains and boss stages, checked sample by sample.</summary>
public sealed class LayeredMusicTests
{
    // 120 bpm in 4: a bar is 2 s.
    private const long bar = 2 * MusicClock.rate;

    /// <summary>
    /// The layers have levels in the ratio 1:2:3, so an output sample divided by the walking level
    /// names the layer. The clips are handed out so that tests can compare them by reference.
    /// </summary>
    private static TovanLevelMusic levelMusic(out MusicData walking, out MusicData combat, out MusicData puzzle) => new()
    {
        name = "Test",
        bpm = 120,
        beats = 4,
        walkingAudioList = [walking = MusicClock.clip("Walking", 4, 0.25f)],
        combatAudioList = [combat = MusicClock.clip("Combat", 4, 0.5f)],
        puzzleAudioList = [puzzle = MusicClock.clip("Puzzle", 4, 0.75f)],
    };

    [Fact]
    public void A_switch_asked_mid_bar_starts_exactly_on_the_next_bar_with_no_gap_and_no_overlap()
    {
        using var clock = new MusicClock();
        TovanLevelMusic music = clock.start(levelMusic(out _, out _, out _));
        clock.runTo(music, 5.5);
        // The walking level is measured from the output instead of assumed, so later checks
        // compare ratios and do not depend on the mixer's gain.
        float walking = clock.at(5 * MusicClock.rate);
        Assert.True(walking > 0f, "the walking layer is not sounding");

        music.set(MusicState.Combat);
        clock.runTo(music, 7);

        // The switch is asked at 5.5 s and bars last 2 s, so it falls due at 6 s, three bars from
        // the origin.
        long boundary = 3 * bar;
        Assert.Equal(walking, clock.at(boundary - 1), 5);
        // Combat is twice as loud as walking. Both sounding together would give three times the
        // level, and a gap would give zero.
        Assert.Equal(walking * 2f, clock.at(boundary), 5);
        Assert.Equal(walking * 2f, clock.at(boundary + 1000), 5);
        // The walking clip chained to itself at 4 s with no gap either.
        Assert.Equal(walking, clock.at(4 * MusicClock.rate - 1), 5);
        Assert.Equal(walking, clock.at(4 * MusicClock.rate), 5);
    }

    [Fact]
    public void A_second_switch_before_the_boundary_replaces_the_first_and_the_layer_never_falls_silent()
    {
        using var clock = new MusicClock();
        TovanLevelMusic music = clock.start(levelMusic(out _, out _, out MusicData puzzle));
        clock.runTo(music, 5.5);
        float walking = clock.at(5 * MusicClock.rate);

        music.set(MusicState.Combat);
        clock.runTo(music, 5.7);
        music.set(MusicState.Puzzle);
        clock.runTo(music, 9);

        Assert.Same(puzzle, music.currentTopClip);
        long boundary = 3 * bar;
        Assert.Equal(walking, clock.at(boundary - 1), 5);
        // Puzzle is three times the walking level; had the replaced combat request still played
        // alone, the sample would be twice that level.
        Assert.Equal(walking * 3f, clock.at(boundary), 5);
        Assert.Equal(walking * 3f, clock.at(8 * MusicClock.rate), 5);
    }

    /// <summary>
    /// The wait is the distance to the next multiple of 2 s: 1.25 s leaves 0.75 and 5.5 s leaves
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)] // at the origin: at once
    [InlineData(5.5, 0.5)]
    [InlineData(6.0, 2.0)] // exactly on a boundary: a whole bar later
    [InlineData(1.25, 0.75)]
    public void The_next_bar_is_counted_from_the_origin(double now, double expected)
    {
        using var clock = new MusicClock();
        TovanLevelMusic music = clock.start(levelMusic(out _, out _, out _));
        clock.runTo(music, now);
        Assert.Equal(expected, music.timeToNextBar(), 6);
    }

    [Fact]
    public void Clips_shorter_than_the_chain_lead_chain_once_each_and_play_back_to_back()
    {
        using var clock = new MusicClock();
        var music = new TovanSimpleMusic { name = "Short", bpm = 120, beats = 4, audioList = [MusicClock.clip("Blip", 0.4, 0.3f)] };
        clock.start(music);
        clock.runTo(music, 3);

        // The range ends 2000 samples short of the time reached, and within it every sample must
        // sound.
        float[] left = clock.output.Left(0, 3 * MusicClock.rate - 2000);
        Assert.All(left, s => Assert.True(s > 0f, "a gap in the chain"));
        // Equal levels near the start and at the end show that repeated plays follow one another
        // and do not pile up.
        Assert.Equal(left[2000], left[^1], 5);
        // Plays of a 0.4 s clip begin at multiples of 0.4. At 3 s the one sounding began at 2.8,
        // and the next, at 3.2, may already be scheduled; chaining more than once per clip would
        // run beyond that.
        Assert.InRange(music.baseLastPlay, 2.4, 3.2);
    }

    [Fact]
    public void Boss_stages_advance_at_once_and_a_repeated_stage_changes_nothing()
    {
        using var clock = new MusicClock();
        MusicData calm = MusicClock.clip("Calm", 4, 0.1f), fight = MusicClock.clip("Fight", 4, 0.2f), last = MusicClock.clip("Last", 4, 0.4f);
        var boss = new TovanBossMusic { name = "Boss", bpm = 120, beats = 4, stage01AudioList = [calm], stage02AudioList = [fight], stage03AudioList = [last] };
        clock.start(boss);
        Assert.Equal(0, boss.stage);
        clock.runTo(boss, 1.3);

        boss.startBattle();
        Assert.Equal(1, boss.stage);
        Assert.Same(fight, boss.currentBaseClip);
        clock.runTo(boss, 2);
        // Compares samples at 1.9 s and 1.0 s. The level has already doubled before the bar line
        // at 2 s, so the stage change at 1.3 s did not wait for the bar.
        Assert.Equal(0.2f / 0.1f, clock.at(MusicClock.rate * 19 / 10) / clock.at(MusicClock.rate), 3);

        boss.startLastPhase();
        double changedAt = boss.baseLastPlay;
        clock.runTo(boss, 2.5);
        boss.startLastPhase();
        Assert.Equal(2, boss.stage);
        // An unchanged last play time proves that the second call did not restart the clip.
        Assert.Equal(changedAt, boss.baseLastPlay);

        // After the sting's stop the battle reset restarts the whole music from a new origin.
        boss.stop();
        boss.resetBattle();
        Assert.Equal(0, boss.stage);
        Assert.Same(calm, boss.currentBaseClip);
        Assert.Equal(clock.system.DspTime, boss.startTime);
    }

    [Theory]
    [InlineData(0, 4, "bpm 0")]
    [InlineData(120, 0, "beats 0")]
    [InlineData(-5, 4, "bpm -5")]
    public void Music_with_an_unusable_tempo_is_refused_at_load_and_plays_nothing(int bpm, int beats, string fault)
    {
        using var clock = new MusicClock();
        var sink = new RecordingLogSink();
        // The log's sinks are shared by the whole process, so the finally block removes this one
        // even when an assertion fails.
        Log.AddSink(sink);
        try
        {
            var music = new TovanLevelMusic { name = "Broken", bpm = bpm, beats = beats, walkingAudioList = [MusicClock.clip("W", 2, 0.2f)] };
            Assert.StartsWith(fault, music.validate());
            clock.start(music);
            clock.runTo(music, 1);
            Assert.False(music.isValid);
            Assert.Null(music.currentTopClip);
            // The refused music must leave the first second fully silent, and the log entry must
            // name both the music and the fault.
            Assert.All(clock.output.Left(0, MusicClock.rate), s => Assert.Equal(0f, s));
            Assert.Contains(sink.Entries, e => e.Message.Contains("Broken", StringComparison.Ordinal) && e.Message.Contains(fault, StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Clip_lists_repeat_alternate_or_never_repeat_back_to_back()
    {
        using var clock = new MusicClock();
        MusicData a = MusicClock.clip("A", 1, 0.1f), b = MusicClock.clip("B", 1, 0.1f), c = MusicClock.clip("C", 1, 0.1f);
        var one = new TovanSimpleMusic { audioList = [a] };
        Assert.All(Enumerable.Range(0, 5), _ => Assert.Same(a, one.getBaseClip()));

        var two = new TovanSimpleMusic { audioList = [a, b] };
        MusicData first = two.getBaseClip()!;
        MusicData second = two.getBaseClip()!;
        // Either clip may come first; the test only requires that the two take turns.
        Assert.NotSame(first, second);
        Assert.Same(first, two.getBaseClip());

        var three = new TovanSimpleMusic { audioList = [a, b, c] };
        MusicData? previous = null;
        for (int i = 0; i < 40; i++)
        {
            // Forty draws make a back-to-back repeat very likely to show if nothing prevented it.
            // The first draw is compared with null and so passes for any clip.
            MusicData next = three.getBaseClip()!;
            Assert.NotSame(previous, next);
            previous = next;
        }
    }
}
