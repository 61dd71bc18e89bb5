/*
 * Checks the archer's rules as plain calculations, without loading its scene: objects such as
 * ArcherDifficulty, ArcherCombo and ArcherPowerUpCounter are built on an ArcherManagerData and
 * driven by direct calls. Tests that need other numbers change their own copy of the tuning first.
 * Random ranges are pinned by setting minimum and maximum to the same value, which makes exact
 * counts possible.
 */
using System.Numerics;
using Kelvaro.Game.Minigames.Archer;

namespace Kelvaro.Game.Tests.Minigames.Archer;

/// <summary>The archer's stated numbers as tables: difficulty, combo and scoring, the power-up count, the arrow kinds, the shield's sides, wave choice and the HUD band.</summary>
public sealed class ArcherRuleTests
{
    /// <summary>
    /// A new object per call, so a test can change its tuning without touching another's.
    /// </summary>
    private static ArcherManagerData tuning() => new();

    /// <summary>
    /// Each wave adds 0.05 to the scale. Speed is 1 + scale and stops at 2.25, reached after 25
    /// waves. The pause is divided by 1 + scale / 10, which has no cap in these rows: 30 waves give
    /// a scale of 1.5 and 3 / 1.15 = 2.6087, while the speed stays at 2.25.
    /// </summary>
    [Theory]
    // growing waves played, speed multiplier, a 3 s pause
    [InlineData(0, 1f, 3f)]
    [InlineData(1, 1.05f, 2.98507f)]
    [InlineData(10, 1.5f, 2.85714f)]
    [InlineData(25, 2.25f, 2.66667f)]
    [InlineData(30, 2.25f, 2.60870f)]
    public void The_difficulty_speeds_arrows_up_to_the_cap_and_keeps_shortening_the_pauses(int waves, float speed, float pause)
    {
        var d = new ArcherDifficulty(tuning());
        for (int i = 0; i < waves; i++)
        {
            d.increaseWaveDifficulty();
        }
        Assert.Equal(speed, d.calculateArrowSpeedMultiplier(), 4);
        Assert.Equal(pause, d.calculateArrowWaitTime(3f), 4);
        // A reset has to bring the speed back to exactly 1, so a new round starts without
        // leftovers.
        d.resetDifficultyScale();
        Assert.Equal(0f, d.scale);
        Assert.Equal(1f, d.calculateArrowSpeedMultiplier());
    }

    [Fact]
    public void The_round_s_scale_lives_in_the_round_and_never_in_the_shared_tuning()
    {
        // Both rounds share one tuning object. Two waves take the first to 2 × 0.05 = 0.1, while
        // the second stays at 0 and the shared step is unchanged.
        ArcherManagerData shared = tuning();
        var first = new ArcherDifficulty(shared);
        first.increaseWaveDifficulty();
        first.increaseWaveDifficulty();
        var second = new ArcherDifficulty(shared);
        Assert.Equal(0.1f, first.scale, 5);
        Assert.Equal(0f, second.scale);
        Assert.Equal(0.05f, shared.arrowDifficultyScaleIncreases);
    }

    /// <summary>A run of reflections and hits (R, H), with each reflection's points and the level after it.</summary>
    [Theory]
    [InlineData("RRRRR", "1,1,1,1,1", 1)]
    [InlineData("RRRRRRRRRR", "1,1,1,1,1,2,2,2,2,2", 2)]
    [InlineData("RRRRRRRRRRRRRRRRRRRR", "1,1,1,1,1,2,2,2,2,2,3,3,3,3,3,4,4,4,4,4", 3)]
    [InlineData("RRRRRRRRRRRRRRRRRRRRRRRRR", "1,1,1,1,1,2,2,2,2,2,3,3,3,3,3,4,4,4,4,4,4,4,4,4,4", 3)]
    [InlineData("RRRRRRRRRRRRRRRHR", "1,1,1,1,1,2,2,2,2,2,3,3,3,3,3,1", 0)]
    [InlineData("RRRRHRRRRR", "1,1,1,1,1,1,1,1,1", 1)]
    public void Reflections_climb_the_combo_every_fifth_in_a_row_and_a_hit_drops_it(string play, string points, int level)
    {
        // A reflection pays by the level held before it, and every fifth in a row then raises the
        // level, up to 3. So the fifth still pays 1 and the sixth pays 2. A hit clears both the
        // level and the run: in RRRRHRRRRR the four before the hit don't count, and level 1 comes
        // only with the last R.
        var combo = new ArcherCombo(tuning());
        var got = new List<int>();
        foreach (char c in play)
        {
            if (c == 'H')
            {
                combo.hit();
            }
            else
            {
                got.Add(combo.reflect().Points);
            }
        }
        Assert.Equal(points, string.Join(",", got));
        Assert.Equal(level, combo.comboStreak);
    }

    [Fact]
    public void A_short_ladder_pays_its_last_step_at_every_higher_level()
    {
        ArcherManagerData data = tuning();
        data.comboScoreValue = [1, 2];
        // Levels outside the ladder are clamped to its ends: -1 pays the first step, 1, and levels
        // 2 to 9 pay the last, 2. An empty ladder pays 0 instead of failing.
        Assert.Equal([1, 2, 2, 2, 2, 2], [data.getScoreValue(-1), data.getScoreValue(1), data.getScoreValue(2), data.getScoreValue(3), data.getScoreValue(4), data.getScoreValue(9)]);
        data.comboScoreValue = [];
        Assert.Equal(0, data.getScoreValue(2));
    }

    /// <summary>
    /// Level -1 takes the colour of level 0, and level 7 that of level 3, so a level out of range
    /// still has a colour. Alpha stays 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 1f, 0.807f, 0.07f)]
    [InlineData(0, 1f, 0.807f, 0.07f)]
    [InlineData(1, 0.109f, 0.725f, 0.066f)]
    [InlineData(2, 0.07f, 0.552f, 1f)]
    [InlineData(3, 0.568f, 0.07f, 1f)]
    [InlineData(7, 0.568f, 0.07f, 1f)]
    public void The_score_text_takes_the_combo_level_s_colour(int level, float r, float g, float b)
    {
        var c = tuning().getComboTextColor(level);
        Assert.Equal((r, g, b, 1f), (c.R, c.G, c.B, c.A));
    }

    [Fact]
    public void The_power_up_count_of_15_is_done_at_the_19th_reflection_without_hits()
    {
        ArcherManagerData data = tuning();
        data.reflectedArrowsMin = 15;
        data.reflectedArrowsMax = 15;
        var counter = new ArcherPowerUpCounter(data);
        var combo = new ArcherCombo(data);
        counter.restart();
        // The time is -1 because this mode counts arrows; the unused measure is marked that way.
        Assert.Equal((15, -1f), (counter.arrowsToSpawnPowerUp, counter.timeToSpawnPowerUp));
        int at = 0;
        for (int i = 1; i <= 30 && at == 0; i++)
        {
            // The combo decides whether a reflection counts. The first four in a row don't, so the
            // fifth is number 1 and the nineteenth is number 15.
            if (combo.reflect().CountsForPowerUp)
            {
                counter.countReflection();
            }
            if (counter.available)
            {
                at = i;
            }
        }
        Assert.Equal(19, at);
        // Counting on after the target must stop at 0 and not go negative.
        counter.countReflection();
        Assert.Equal(0, counter.arrowsToSpawnPowerUp);
    }

    [Fact]
    public void In_time_mode_the_power_up_clock_runs_only_during_waves()
    {
        ArcherManagerData data = tuning();
        data.powerUpUseTime = true;
        data.minTimeToPowerUp = 30f;
        data.maxTimeToPowerUp = 30f;
        var counter = new ArcherPowerUpCounter(data);
        counter.restart();
        Assert.Equal((-1, 30f), (counter.arrowsToSpawnPowerUp, counter.timeToSpawnPowerUp));
        // These 50 s exceed the whole 30 s wait, so counting time between waves would make the
        // power-up available here.
        counter.tick(50f, waveInProgress: false);
        Assert.False(counter.available);
        counter.tick(29.5f, waveInProgress: true);
        Assert.False(counter.available);
        // 29.5 + 0.5 reaches exactly 30, and the power-up is due at that moment, not only after
        // it.
        counter.tick(0.5f, waveInProgress: true);
        Assert.True(counter.available);
    }

    /// <summary>
    /// A carried bomb goes off in every row that has one, but its effect depends on the arrow: it
    /// turns a rock's SwordHit into Reflect and a firework's Reflect into SwordHit. Carrying
    /// something else leaves the firework with Nothing. The damage depends on the kind alone, and
    /// is 0 for Coin, Heart and PowerUp.
    /// </summary>
    [Theory]
    // kind, what the sword carries, outcome, the bomb goes off, the device shakes, damage fired with
    [InlineData(ArcherArrowType.Simple, ArcherCarried.None, ArcherSwordOutcome.Reflect, false, false, 100)]
    [InlineData(ArcherArrowType.Simple, ArcherCarried.Bomb, ArcherSwordOutcome.Reflect, true, false, 100)]
    [InlineData(ArcherArrowType.Shield, ArcherCarried.None, ArcherSwordOutcome.Reflect, false, false, 100)]
    [InlineData(ArcherArrowType.Rock, ArcherCarried.None, ArcherSwordOutcome.SwordHit, false, false, 100)]
    [InlineData(ArcherArrowType.Rock, ArcherCarried.Other, ArcherSwordOutcome.SwordHit, false, false, 100)]
    [InlineData(ArcherArrowType.Rock, ArcherCarried.Bomb, ArcherSwordOutcome.Reflect, true, true, 100)]
    [InlineData(ArcherArrowType.Firework, ArcherCarried.None, ArcherSwordOutcome.Reflect, false, false, 100)]
    [InlineData(ArcherArrowType.Firework, ArcherCarried.Bomb, ArcherSwordOutcome.SwordHit, true, false, 100)]
    [InlineData(ArcherArrowType.Firework, ArcherCarried.Other, ArcherSwordOutcome.Nothing, false, false, 100)]
    [InlineData(ArcherArrowType.Coin, ArcherCarried.Bomb, ArcherSwordOutcome.Reflect, true, false, 0)]
    [InlineData(ArcherArrowType.Heart, ArcherCarried.None, ArcherSwordOutcome.Reflect, false, false, 0)]
    [InlineData(ArcherArrowType.Ghost, ArcherCarried.None, ArcherSwordOutcome.Reflect, false, false, 100)]
    [InlineData(ArcherArrowType.Poison, ArcherCarried.Bomb, ArcherSwordOutcome.Reflect, true, false, 100)]
    [InlineData(ArcherArrowType.PowerUp, ArcherCarried.None, ArcherSwordOutcome.Reflect, false, false, 0)]
    public void Each_arrow_kind_ends_on_the_sword_by_what_it_carries(ArcherArrowType type, ArcherCarried carried, ArcherSwordOutcome outcome, bool bomb, bool vibrates, int damage)
    {
        Assert.Equal(new ArcherSwordMeeting(outcome, bomb, vibrates), ArcherArrowRules.onSword(type, carried));
        Assert.Equal(damage, ArcherArrowRules.firingDamage(type, 100));
    }

    /// <summary>
    /// The vertical part of the cross product, times the orientation, must be positive. With d =
    /// (0,0,1) and f = (1,0,0) it is 1, so orientation 1 is open and -1 closed. A blade along the
    /// flight line gives 0, which is closed for either orientation.
    /// </summary>
    [Theory]
    // the arrow flies along +z; a blade pointing to +x makes d × f point up
    [InlineData(1f, 0f, 1, true)]
    [InlineData(1f, 0f, -1, false)]
    [InlineData(-1f, 0f, 1, false)]
    [InlineData(-1f, 0f, -1, true)]
    [InlineData(0f, -1f, 1, false)]
    [InlineData(0f, 1f, -1, false)]
    public void A_shield_arrow_is_open_only_on_the_side_its_orientation_leaves(float fx, float fz, int orientation, bool open)
        => Assert.Equal(open, ArcherArrowRules.shieldOpen(new Vector3(0f, 0f, 1f), new Vector3(fx, 0f, fz), orientation));

    /// <summary>
    /// A point above the limit moves along the straight line to the hero until its y equals the
    /// limit. From (100, 200) toward (0, -100) it must drop 100 of 300, a third of the way, so x
    /// becomes 66.667. A point already below, such as y = 99, is left alone.
    /// </summary>
    [Theory]
    // screen point, hero's point, band edge → where the point ends
    [InlineData(100f, 200f, 0f, -100f, 100f, 66.667f, 100f)]
    [InlineData(100f, 300f, 0f, -100f, 100f, 50f, 100f)]
    [InlineData(-200f, 300f, 0f, 100f, 100f, 0f, 100f)]
    [InlineData(50f, 99f, 0f, -100f, 100f, 50f, 99f)]
    public void A_spawn_point_under_the_HUD_band_slides_toward_the_hero_to_its_edge(float sx, float sy, float px, float py, float limit, float ex, float ey)
    {
        Vector2 got = ArcherArrowRules.slideBelowBand(new Vector2(sx, sy), new Vector2(px, py), limit);
        Assert.Equal(ex, got.X, 3);
        Assert.Equal(ey, got.Y, 3);
    }

    [Fact]
    public void Telegraph_icons_follow_the_kinds_and_plain_and_reflected_arrows_share_the_first()
    {
        ArcherManagerData data = tuning();
        data.arrowSpriteList = ["s0", "s1", "s2", "s3", "s4", "s5", "s6", "s7", "s8"];
        // The values come in numeric order: ten kinds for nine icons, since the ninth kind reuses
        // s0 and the tenth takes s8. With no icons the result is null.
        string got = string.Join(",", Enum.GetValues<ArcherArrowType>().Select(data.getArrowType));
        Assert.Equal("s0,s1,s2,s3,s4,s5,s6,s7,s0,s8", got);
        data.arrowSpriteList = [];
        Assert.Null(data.getArrowType(ArcherArrowType.Rock));
    }

    /// <summary>
    /// The name isn't stored; being non-empty, it only switches on increaseDifficultyOnWaveEnd. The
    /// tests tell waves apart as objects.
    /// </summary>
    private static ArcherWaveData waveNamed(string name) => new() { list = [new ArcherWaveItem { item = new ArcherPatternSpawnable { arrowList = [new ArcherArrowData()] } }], increaseDifficultyOnWaveEnd = name.Length > 0 };

    [Fact]
    public void Scripted_waves_come_in_order_then_the_deck_each_once_a_pass_then_the_last_scripted_without_one()
    {
        using var host = new Kelvaro.Engine.Hosting.HeadlessHost(new Kelvaro.Engine.Hosting.HeadlessHostOptions { BootMainScene = false });
        ArcherWaveData[] scripted = [waveNamed("a"), waveNamed("b"), waveNamed("c")];
        ArcherWaveData x = waveNamed("x"), y = waveNamed("y");
        var deck = new DeckArcherWave { list = [x, y] };
        var played = new List<ArcherWaveData?>();
        for (int index = 0; index < 7; index++)
        {
            // The same deck is passed each time, as it has to remember what was dealt in the
            // current pass. Indexes 0 to 2 are scripted, 3 and 4 the first pass, 5 and 6 the
            // second.
            played.Add(ArcherWaveChoice.choose(false, null, scripted, index, deck));
        }
        Assert.Equal(scripted, played.Take(3));
        // Compared as sets, because the order within a pass is not part of the rule.
        Assert.Equal(new HashSet<ArcherWaveData?> { x, y }, [.. played.Skip(3).Take(2)]);
        Assert.Equal(new HashSet<ArcherWaveData?> { x, y }, [.. played.Skip(5).Take(2)]);
        // With no deck, or an empty one, index 5 is past the script and repeats its last wave.
        Assert.Same(scripted[2], ArcherWaveChoice.choose(false, null, scripted, 5, null));
        Assert.Same(scripted[2], ArcherWaveChoice.choose(false, null, scripted, 5, new DeckArcherWave()));
        // With the first argument true, the wave passed in wins over both script and deck. With
        // nothing to choose from, the result is null.
        Assert.Same(y, ArcherWaveChoice.choose(true, y, scripted, 0, deck));
        Assert.Null(ArcherWaveChoice.choose(false, null, [], 0, null));
    }

    /// <summary>
    /// Wave 11 still plays a heart entry and wave 12 is the first to skip it. Other entries play
    /// on, but one without a pattern is skipped even in wave 1.
    /// </summary>
    [Theory]
    [InlineData(true, 11, false)]
    [InlineData(true, 12, true)]
    [InlineData(true, 20, true)]
    [InlineData(false, 20, false)]
    public void Heart_entries_are_played_until_the_last_heart_wave(bool heart, int wave, bool skipped)
    {
        var entry = new ArcherWaveItem { item = new ArcherPatternSpawnable(), isArrowHeart = heart };
        Assert.Equal(skipped, entry.skippedIn(wave, tuning()));
        Assert.True(new ArcherWaveItem().skippedIn(1, tuning()));
    }

    [Fact]
    public void The_pattern_tool_staggers_every_arrow_after_the_first()
    {
        var p = new ArcherPatternSpawnable { arrowList = [new() { extraWaitTime = 9f }, new(), new(), new()] };
        p.setPatternWaitTime();
        // The first arrow keeps its own 9 s. The second gets 0.1 s and each later one 0.025 s
        // more. Rounding hides float error. Clearing, in contrast, resets the first arrow too.
        Assert.Equal([9f, 0.1f, 0.125f, 0.15f], p.arrowList.Select(a => MathF.Round(a.extraWaitTime, 4)));
        p.clearExtraWaitTime();
        Assert.All(p.arrowList, a => Assert.Equal(0f, a.extraWaitTime));
    }
}
