/*
 * Pins the race's arithmetic without loading a scene. Quadrant stepping, BobbyDifficulty and
 * BobbyRules are called directly with small numbers and their results compared exactly.
 * BobbyDifficulty is the part with state: it keeps running weights and a lap count, so its tests
 * depend on the order of the draws, and they pass in the drawn numbers through a callback to make
 * the outcome fixed. The rules for points, clock and bar depend only on their arguments.
 */
using System.Numerics;
using Kelvaro.Game.Minigames.Bobby;

namespace Kelvaro.Game.Tests.Minigames.Bobby;

/// <summary>The race's numbers: quadrant steps, the difficulty accumulator, and what cones, combos, pick-ups and laps are worth.</summary>
public sealed class BobbyRuleTests
{
    /// <summary>
    /// Steps wrap round four quadrants in both directions: Quadrant_II has index 1, and 1 - 5 = -4
    /// wraps to 0, Quadrant_I. None has index -1, so one step from it lands on 0, also Quadrant_I.
    /// </summary>
    [Theory]
    [InlineData(Quadrants.Quadrant_I, 1, Quadrants.Quadrant_II)]
    [InlineData(Quadrants.Quadrant_IV, 1, Quadrants.Quadrant_I)]
    [InlineData(Quadrants.Quadrant_I, 2, Quadrants.Quadrant_III)]
    [InlineData(Quadrants.Quadrant_III, 2, Quadrants.Quadrant_I)]
    [InlineData(Quadrants.Quadrant_I, -1, Quadrants.Quadrant_IV)]
    [InlineData(Quadrants.Quadrant_II, -5, Quadrants.Quadrant_I)]
    [InlineData(Quadrants.None, 1, Quadrants.Quadrant_I)]
    public void Quadrants_step_round_the_loop(Quadrants from, int steps, Quadrants expected) => Assert.Equal(expected, from.Increment(steps));

    [Fact]
    public void Only_single_quadrants_have_an_index()
    {
        int[] indexes = [.. Enumerable.Range(0, 10).Select(v => ((Quadrants)v).ToInt())];
        Assert.Equal([-1, 0, 1, -1, 2, -1, -1, -1, 3, -1], indexes);
    }

    /// <summary>
    /// Easy and normal are rounded and hard takes what is left, so the sum stays 100: 1, 1, 1 gives
    /// 33, 33 and 100 - 66 = 34. The row of zeros and the one with a negative weight fall back to
    /// all easy.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 33, 33, 34)]
    [InlineData(2, 1, 1, 50, 25, 25)]
    [InlineData(1, 7, 0, 12, 88, 0)]
    [InlineData(0, 0, 5, 0, 0, 100)]
    [InlineData(0, 0, 0, 100, 0, 0)]
    [InlineData(-1, 2, 2, 100, 0, 0)]
    public void Rows_are_normalised_to_a_hundred(float e, float n, float h, float ee, float en, float eh)
        => Assert.Equal(new Vector3(ee, en, eh), BobbyDifficulty.normalise(new Vector3(e, n, h)));

    [Fact]
    public void Half_shares_round_to_the_even_neighbour()
    {
        // 1/8 of 100 is 12.5 (to 12), 3/8 is 37.5 (to 38): the rest goes to hard.
        Assert.Equal(new Vector3(12, 38, 50), BobbyDifficulty.normalise(new Vector3(1, 3, 4)));
    }

    public static TheoryData<float[], int[], string> draws => new()
    {
        // row, the drawn numbers, the difficulties that follow
        { [100, 0, 0], [1, 100, 57, 1], "EEEE" },
        { [0, 0, 100], [1, 100, 57, 1], "HHHH" },
        // (50, 50, 0): after Easy the accumulator is (0, 100, 0), after Normal (100, 0, 0), so a pair holds one of each.
        { [50, 50, 0], [50, 1, 100, 51], "ENNE" },
        { [50, 50, 0], [51, 100, 1, 100], "NEEN" },
        // The boundary: d equal to the easy weight is easy, one more is normal; easy + normal is normal, one more hard.
        { [30, 30, 40], [30], "E" },
        { [30, 30, 40], [31], "N" },
        { [30, 30, 40], [60], "N" },
        { [30, 30, 40], [61], "H" },
    };

    [Theory]
    [MemberData(nameof(draws))]
    public void The_accumulator_draws_by_its_weights(float[] row, int[] drawn, string expected)
    {
        var difficulty = new BobbyDifficulty([new Vector3(row[0], row[1], row[2])]);
        int i = 0;
        // The drawn numbers are handed out one a call, in order, and each result is cut to its
        // first letter (E, N or H) to build the string compared below.
        string got = string.Concat(drawn.Select(_ => difficulty.GetNextDifficultyType((min, max) =>
        {
            Assert.Equal(1, min);
            Assert.Equal(100, max);
            return drawn[i++];
        }).ToString()[0]));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Each_draw_adds_the_row_and_takes_a_hundred_from_the_drawn_kind_never_below_zero()
    {
        var difficulty = new BobbyDifficulty([new Vector3(20, 30, 50)]);
        // The weights start as the row, and 100 lies above 20 + 30, so the draw is Hard. Adding
        // the row gives (40, 60, 100), and taking a hundred from hard leaves (40, 60, 0).
        Assert.Equal(DifficultyType.Hard, difficulty.GetNextDifficultyType((_, _) => 100));
        Assert.Equal(new Vector3(40, 60, 0), difficulty.globalDifficultyPercentage);
        // 41 is one above the easy weight of 40, so Normal: (60, 90, 50) less a hundred would put
        // normal at -10, which is held at 0.
        Assert.Equal(DifficultyType.Normal, difficulty.GetNextDifficultyType((_, _) => 41));
        Assert.Equal(new Vector3(60, 0, 50), difficulty.globalDifficultyPercentage);

        // A rare kind drawn takes its weight to 0, not below it.
        var rare = new BobbyDifficulty([new Vector3(90, 0, 10)]);
        Assert.Equal(DifficultyType.Hard, rare.GetNextDifficultyType((_, _) => 95));
        Assert.Equal(new Vector3(180, 0, 0), rare.globalDifficultyPercentage);
    }

    /// <summary>
    /// The lap count picks the row and is capped at the last one, so lap 7 with three rows reads
    /// the third. A reset must put back both the lap count and the running weights, or the next run
    /// would start with the old run's bias.
    /// </summary>
    [Fact]
    public void A_later_row_serves_from_its_lap_on_and_the_last_row_for_ever()
    {
        var difficulty = new BobbyDifficulty([new Vector3(100, 0, 0), new Vector3(0, 100, 0), new Vector3(0, 0, 100)]);
        Assert.Equal(new Vector3(100, 0, 0), difficulty.GetCurrentDifficultyPercentage());
        difficulty.lapsToSpawnBlocksAmount = 1;
        Assert.Equal(new Vector3(0, 100, 0), difficulty.GetCurrentDifficultyPercentage());
        difficulty.lapsToSpawnBlocksAmount = 7;
        Assert.Equal(new Vector3(0, 0, 100), difficulty.GetCurrentDifficultyPercentage());
        difficulty.reset();
        Assert.Equal(0, difficulty.lapsToSpawnBlocksAmount);
        Assert.Equal(new Vector3(100, 0, 0), difficulty.globalDifficultyPercentage);
    }

    /// <summary>
    /// The boost doubles the laps' share too: (10 + 3) * 2 = 26. Halves go to the even neighbour,
    /// so 2.5 gives 2 but 3.5 gives 4.
    /// </summary>
    [Theory]
    // base, laps, boost, points
    [InlineData(10f, 0, false, 10)]
    [InlineData(10f, 3, false, 13)]
    [InlineData(10f, 3, true, 26)]
    [InlineData(2.5f, 0, false, 2)]
    [InlineData(3.5f, 0, false, 4)]
    [InlineData(2.25f, 0, true, 4)]
    public void A_cone_is_worth_its_base_plus_the_laps_doubled_by_a_boost(float pointsPerCone, int laps, bool boost, int expected)
        => Assert.Equal(expected, BobbyRules.conePoints(pointsPerCone, laps, boost));

    /// <summary>
    /// The laps are added to the points of each cone, not once to the total: 3 * (20 + 2) = 66,
    /// where 3 * 20 + 2 would be 62.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 20, 80)]
    [InlineData(3, 2, 20, 66)]
    [InlineData(6, 1, 5, 36)]
    public void A_combo_is_worth_its_cones_times_the_combo_points_plus_laps(int cones, int laps, int perCone, int expected)
        => Assert.Equal(expected, BobbyRules.comboPoints(cones, laps, perCone));

    /// <summary>
    /// Three laps would leave 6 - 4.5 = 1.5 seconds, so the least of 2 takes over from there on.
    /// </summary>
    [Theory]
    // start 6, least 2, 1.5 less a lap
    [InlineData(0, 6f)]
    [InlineData(1, 4.5f)]
    [InlineData(2, 3f)]
    [InlineData(3, 2f)]
    [InlineData(9, 2f)]
    public void A_clock_pick_up_gives_less_each_lap_down_to_the_least(int laps, float expected)
        => Assert.Equal(expected, BobbyRules.timerSeconds(6f, 2f, 1.5f, laps));

    /// <summary>
    /// Rounding up shows zero only once no time is left. Just below zero it yields negative zero,
    /// which compares equal to zero.
    /// </summary>
    [Theory]
    [InlineData(12.2f, 13f)]
    [InlineData(12f, 12f)]
    [InlineData(0.01f, 1f)]
    [InlineData(-0.01f, -0f)]
    public void The_clock_shows_the_time_rounded_up(float left, float shown) => Assert.Equal(shown, BobbyRules.shownTime(left));

    [Fact]
    public void The_bar_is_full_while_the_time_is_above_the_start_and_texts_are_short()
    {
        // The length is the larger of start time and time left, so pick-ups that lift the clock
        // over 90 stretch it instead of overfilling it.
        Assert.Equal(90f, BobbyRules.barLength(90f, 40f));
        Assert.Equal(95f, BobbyRules.barLength(90f, 95f));
        Assert.Equal("+5", BobbyRules.plus(5f));
        Assert.Equal("+4.5", BobbyRules.plus(4.5f));
        Assert.Equal("+12", BobbyRules.plus(12));
        // One lap's loss as a share of the whole span: 1 / (6 - 2) = 0.25. With no loss a lap the
        // step is 0.
        Assert.Equal(0.25f, BobbyRules.gradientColorStep(6f, 2f, 1f));
        Assert.Equal(0f, BobbyRules.gradientColorStep(6f, 2f, 0f));
    }
}
