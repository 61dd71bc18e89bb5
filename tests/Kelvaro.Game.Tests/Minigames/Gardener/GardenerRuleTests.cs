/*
 * Checks the gardener's rules as plain calculations, without a scene or a host. Rules that need
 * chance take a draw function with both ends included, so the tests pass in fixed answers, or a
 * seeded generator where a rule may draw repeatedly. State that lasts between calls, such as the
 * heart cooldown and the meteor count, is held by the caller and passed by reference. The kill
 * score is the exception: it is an object that keeps its own combo and session counts.
 */
using System.Numerics;
using Kelvaro.Game.Minigames.Gardener;

namespace Kelvaro.Game.Tests.Minigames.Gardener;

/// <summary>The gardener's numbers: kill scores and combo steps, the wave's pay-out, which wave comes, obstacles, spawn checks and meteors.</summary>
public sealed class GardenerRuleTests
{
    /// <summary>
    /// Level 0 pays 1 point and level 3 pays 4, so the points alone show which level a kill was
    /// scored at.
    /// </summary>
    private static readonly int[] defaultScores = [1, 2, 3, 4];

    /// <summary>A draw that always answers the same value, clamped into the range asked for, and remembers the ranges.</summary>
    private sealed class FixedDraw(params int[] answers)
    {
        private int _next;

        public List<(int Min, int Max)> asked { get; } = [];

        /// <summary>
        /// Answers are used in order and the last one repeats, so at least one is needed. Clamping
        /// lets int.MaxValue stand for the upper end of whatever range is asked for and
        /// int.MinValue for the lower. Math.Clamp throws when min is above max, so a rule that
        /// asked for a reversed range would fail its test here.
        /// </summary>
        public int between(int min, int max)
        {
            asked.Add((min, max));
            int v = answers[Math.Min(_next++, answers.Length - 1)];
            return Math.Clamp(v, min, max);
        }
    }

    /// <summary>
    /// The kill that raises the level is still paid at the old one: kill 5 scores 1 and kill 6
    /// scores 2. At the top, kill 20 reports a raise although the level stays at 3.
    /// </summary>
    [Fact]
    public void Kills_without_a_hit_score_at_the_level_they_were_made_at_and_every_fifth_raises_the_level_to_three_at_most()
    {
        var kills = new GardenerKillScore();
        // Kill number, its points, the level after it, whether it raised the level.
        (int Kill, int Points, int Level, bool Raised)[] table =
        [
            (1, 1, 0, false), (4, 1, 0, false), (5, 1, 1, true), (6, 2, 1, false), (10, 2, 2, true),
            (11, 3, 2, false), (15, 3, 3, true), (16, 4, 3, false), (20, 4, 3, true), (21, 4, 3, false),
        ];
        int row = 0;
        for (int k = 1; k <= 21; k++)
        {
            (int points, bool raised) = kills.kill(defaultScores, 4);
            // Kills without a row of their own are still made, since they move the combo on, but
            // their result is not compared.
            if (row < table.Length && table[row].Kill == k)
            {
                Assert.Equal((table[row].Points, table[row].Level, table[row].Raised), (points, kills.comboStreak, raised));
                row++;
            }
        }
        // Shows that each row was reached; a row out of order would otherwise be skipped silently.
        Assert.Equal(table.Length, row);
        Assert.Equal(21, kills.enemiesKilledSession);
        // A hit clears the level and the kills counted towards the next one, but not the session's
        // total: the following kill pays 1 point again and is number 22.
        kills.hit();
        Assert.Equal((0, 0), (kills.comboStreak, kills.comboConsectiveKilledEnemies));
        Assert.Equal(1, kills.kill(defaultScores, 4).Points);
        Assert.Equal(22, kills.enemiesKilledSession);
    }

    /// <summary>
    /// Level -1 reads the first entry and level 7 the last one, while an empty table scores 0
    /// instead of failing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4 }, -1, 1)]
    [InlineData(new[] { 1, 2, 3, 4 }, 0, 1)]
    [InlineData(new[] { 1, 2, 3, 4 }, 3, 4)]
    [InlineData(new[] { 1, 2, 3, 4 }, 7, 4)]
    [InlineData(new[] { 5, 9 }, 1, 9)]
    [InlineData(new[] { 5, 9 }, 3, 9)]
    [InlineData(new int[0], 2, 0)]
    public void A_kill_scores_the_table_entry_of_its_level_clamped_to_the_table(int[] scores, int level, int expected)
        => Assert.Equal(expected, GardenerRules.scoreValue(scores, level));

    [Fact]
    public void With_two_score_entries_every_level_past_the_first_scores_the_second()
    {
        var kills = new GardenerKillScore();
        int[] two = [1, 7];
        int total = 0;
        for (int k = 0; k < 20; k++)
        {
            total += kills.kill(two, 4).Points;
        }
        // Five at level 0, then fifteen at levels 1 to 3, all worth the second entry.
        Assert.Equal(5 + (15 * 7), total);
        // The level still climbs to 3 with only two entries, so its cap does not come from the
        // length of the score table.
        Assert.Equal(3, kills.comboStreak);
    }

    /// <summary>
    /// Both ends are cut towards zero, not rounded down: -2.5 becomes -2 and 1.9 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(3.9f, 6.2f, 3, 6)]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(-2.5f, 1.9f, -2, 1)]
    public void A_wave_pays_a_whole_number_of_coins_between_the_truncated_ends(float x, float y, int low, int high)
    {
        // The draw answers the top of the range, so the expected pay is the upper end, which shows
        // that this end can be drawn.
        var draw = new FixedDraw(int.MaxValue);
        Assert.Equal(high, GardenerRules.rewardValue(new Vector2(x, y), draw.between));
        // With equal ends only the pay is checked; whether a draw was made is left open.
        if (low != high)
        {
            Assert.Equal((low, high), draw.asked.Single());
        }
    }

    [Fact]
    public void A_reversed_reward_range_pays_its_lower_end_without_a_draw()
    {
        // An answer of 50 would be clamped to the range if it were drawn; the empty list of asked
        // ranges proves that no draw took place.
        var draw = new FixedDraw(50);
        Assert.Equal(6, GardenerRules.rewardValue(new Vector2(6f, 2f), draw.between));
        Assert.Empty(draw.asked);
    }

    /// <summary>Cooldown before, index after the wave, chance, the draws (new cooldown, roll): heart, cooldown after.</summary>
    [Theory]
    [InlineData(3, 1, 35f, 2, 90, true, 2)]
    [InlineData(3, 3, 0f, 1, 100, true, 1)]
    [InlineData(3, 4, 35f, 2, 0, false, 2)]
    [InlineData(2, 5, 35f, 3, 34, false, 1)]
    [InlineData(1, 5, 35f, 3, 34, true, 3)]
    [InlineData(1, 5, 35f, 3, 35, false, 3)]
    [InlineData(1, 6, 100f, 1, 100, false, 1)]
    [InlineData(0, 6, 101f, 1, 100, true, 1)]
    public void A_heart_comes_in_the_first_three_waves_and_later_by_chance_once_the_cooldown_runs_out(int before, int index, float chance, int newCooldown, int roll, bool heart, int after)
    {
        // A wave takes one off the cooldown, and past the first three waves a roll follows only
        // when that brings it to zero. From 2 it drops to 1 and no heart comes. From 1 it runs
        // out, is redrawn as 3, and a roll of 34 beats a chance of 35 while a roll of 35 does not.
        // A chance of 100 therefore still misses on a roll of 100. In the first three waves the
        // heart comes regardless, and the cooldown is redrawn too.
        int cooldown = before;
        var draw = new FixedDraw(newCooldown, roll);
        Assert.Equal(heart, GardenerRules.heartAfterWave(ref cooldown, index, chance, 3, draw.between));
        Assert.Equal(after, cooldown);
    }

    [Fact]
    public void A_heart_roll_draws_its_cooldown_from_one_to_the_bound_and_its_roll_from_0_to_100()
    {
        // A cooldown of 1 at index 8 runs out on this wave, which is past the guaranteed hearts,
        // so both draws happen: the cooldown first, then the roll.
        int cooldown = 1;
        var draw = new FixedDraw(2, 50);
        GardenerRules.heartAfterWave(ref cooldown, 8, 35f, 3, draw.between);
        Assert.Equal([(1, 3), (0, 100)], draw.asked);
    }

    /// <summary>
    /// With 6 scripted waves, index 5 is the last scripted one and index 6 the first to draw. A
    /// draw of 9 among 4 random waves is held to the last, index 3. With neither kind of wave the
    /// index is -1.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 4, 2, "Scripted", 0)]
    [InlineData(5, 6, 4, 2, "Scripted", 5)]
    [InlineData(6, 6, 4, 2, "Random", 2)]
    [InlineData(40, 6, 4, 9, "Random", 3)]
    [InlineData(6, 6, 0, 0, "Scripted", 5)]
    [InlineData(9, 6, 0, 0, "Scripted", 5)]
    [InlineData(0, 0, 0, 0, "None", -1)]
    [InlineData(2, 0, 3, 1, "Random", 1)]
    public void Waves_play_the_scripted_list_then_random_ones_and_repeat_the_last_scripted_when_there_is_no_random_one(int index, int scripted, int random, int draw, string source, int expected)
    {
        (GardenerRules.WaveSource s, int i) = GardenerRules.pickWave(index, scripted, random, _ => draw);
        // The source is compared by its name, so renaming a WaveSource value breaks these rows.
        Assert.Equal((source, expected), (s.ToString(), i));
    }

    /// <summary>
    /// The wave number itself is the count, held between 1 and 4: wave 0 still gets one obstacle
    /// and wave 7 gets four.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(7, 4)]
    [InlineData(12, 4)]
    public void Obstacles_before_a_wave_number_from_one_to_four(int wave, int count)
        => Assert.Equal(count, GardenerRules.obstacleCount(wave));

    [Fact]
    public void A_lone_obstacle_may_stand_anywhere_and_several_alternate_between_the_two_zones()
    {
        // The high draw exposes the upper end of each range. Of ten spots, even obstacles draw
        // from 0 to 3 and odd ones from 4 to 9, while a lone obstacle draws from 0 to 9.
        var draw = new FixedDraw(int.MaxValue);
        Assert.Equal(9, GardenerRules.obstacleSpot(0, 1, 10, draw.between));
        Assert.Equal(3, GardenerRules.obstacleSpot(0, 2, 10, draw.between));
        Assert.Equal(9, GardenerRules.obstacleSpot(1, 2, 10, draw.between));
        Assert.Equal(3, GardenerRules.obstacleSpot(2, 4, 10, draw.between));
        Assert.Equal([(0, 9), (0, 3), (4, 9), (0, 3)], draw.asked);
        // The low draw shows where the second zone begins: obstacle 3 is odd and gets spot 4.
        var low = new FixedDraw(int.MinValue);
        Assert.Equal(4, GardenerRules.obstacleSpot(3, 4, 10, low.between));
    }

    /// <summary>
    /// With five spots the second zone holds only spot 4, so placing four obstacles means that
    /// three of them stand in the first zone. A field of three spots can take only three of the
    /// four.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 3)]
    [InlineData(5, 4, 4)]
    [InlineData(6, 4, 4)]
    [InlineData(10, 4, 4)]
    [InlineData(1, 2, 1)]
    public void The_spot_draw_ends_on_a_small_field_and_leaves_out_what_finds_no_free_spot(int positions, int count, int placed)
    {
        // A seeded draw: the rule must end on any field, whatever it is given.
        var random = new Random(7);
        var used = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Random.Next leaves out its upper bound, so one is added to make both ends drawable,
            // as the rule expects.
            int spot = GardenerRules.freeObstacleSpot(i, count, positions, used.Contains, (a, b) => random.Next(a, b + 1));
            // A negative spot means that no free one was found; that obstacle is left out and the
            // loop goes on to the next.
            if (spot >= 0)
            {
                Assert.InRange(spot, 0, positions - 1);
                Assert.DoesNotContain(spot, used);
                used.Add(spot);
            }
        }
        Assert.Equal(placed, used.Count);
    }

    [Fact]
    public void Four_obstacles_on_a_full_field_stand_two_in_each_zone()
    {
        var random = new Random(3);
        var used = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            used.Add(GardenerRules.freeObstacleSpot(i, 4, 10, used.Contains, (a, b) => random.Next(a, b + 1)));
        }
        Assert.Equal(2, used.Count(s => s < GardenerRules.firstZoneSize));
        Assert.Equal(2, used.Count(s => s >= GardenerRules.firstZoneSize));
    }

    /// <summary>Hero there, health, force-below, living enemies, least enemies, spikes out: what the check does.</summary>
    [Theory]
    [InlineData(true, 500, 300, 3, 3, false, "Item")]
    [InlineData(true, 500, 300, 2, 3, false, "Nothing")]
    [InlineData(true, 500, 300, 2, 3, true, "Fireplace")]
    [InlineData(true, 299, 300, 0, 3, true, "Item")]
    [InlineData(true, 300, 300, 0, 3, false, "Nothing")]
    [InlineData(false, 100, 300, 9, 3, true, "Nothing")]
    public void A_spawn_check_brings_an_item_when_the_fight_is_hard_else_a_fireplace_once_spikes_are_out(bool hero, int health, int force, int living, int min, bool spikes, string expected)
        => Assert.Equal(expected, GardenerRules.spawnCheck(hero, health, force, living, min, spikes).ToString());

    /// <summary>
    /// With a count of 4 the fourth and eighth meteors fall on the hero; with 1, every meteor does.
    /// </summary>
    [Theory]
    [InlineData(4, "...H...H")]
    [InlineData(1, "HHHH")]
    [InlineData(2, ".H.H.H")]
    public void Every_nth_meteor_falls_on_the_hero(int meteorPlayerCount, string pattern)
    {
        // The same counter is passed by reference through the whole pattern; a fresh one for each
        // meteor would never show the repeat.
        int count = 0;
        string fallen = string.Concat(pattern.Select(_ => GardenerRules.nextMeteorOnHero(ref count, meteorPlayerCount) ? 'H' : '.'));
        Assert.Equal(pattern, fallen);
    }

    /// <summary>
    /// Waiting exactly the timeout is enough to end the wave, 59.9 of 60 is not. A timeout of 0
    /// turns the limit off, so three living enemies hold the wave even after 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 60f, true)]
    [InlineData(1, 59.9f, 60f, false)]
    [InlineData(1, 60f, 60f, true)]
    [InlineData(3, 1000f, 0f, false)]
    public void A_wave_is_over_when_no_enemy_lives_or_its_stragglers_have_had_their_time(int living, float waited, float timeout, bool over)
        => Assert.Equal(over, GardenerRules.waveOver(living, waited, timeout));
}
