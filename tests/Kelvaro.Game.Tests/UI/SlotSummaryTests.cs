/*
 * Checks what a save slot's card shows: heart count, play time, level, and how it copes with a
 * save whose lists are null. Most tests call SlotSummary's static functions on a SaveState built
 * in place. One builds a real card in a world and compares its lit hearts with the hero's own
 * health, handing the save over through the static DataManager.data.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Localization;
using Kelvaro.Game.UI.Frontend;

namespace Kelvaro.Game.Tests.UI;

public sealed class SlotSummaryTests
{
    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 5)]
    [InlineData(4, 6)]
    [InlineData(8, 7)]
    [InlineData(-4, 5)]
    public void Without_the_hero_s_stats_hearts_are_five_and_one_for_every_four_pieces(int pieces, int hearts)
        => Assert.Equal(hearts, SlotSummary.heartCount(new SaveState { healthUpgrade = pieces }));

    /// <summary>
    /// Base health counts 100 to a heart and pieces divide rounding down: 300 health with 9 pieces
    /// at 4 per heart is 3 + 2 = 5. Zero pieces per heart must add nothing rather than divide by
    /// zero, and a negative count leaves the base.
    /// </summary>
    [Theory]
    [InlineData(300, 4, 0, 3)]
    [InlineData(300, 4, 3, 3)]
    [InlineData(300, 4, 4, 4)]
    [InlineData(300, 4, 9, 5)]
    [InlineData(500, 4, 4, 6)]
    [InlineData(300, 0, 8, 3)]
    [InlineData(300, 4, -4, 3)]
    public void Hearts_follow_the_hero_s_base_health_and_one_more_for_every_full_set_of_pieces(int maxHealth, int piecesPerHeart, int pieces, int hearts)
        => Assert.Equal(hearts, SlotSummary.heartCount(new SaveState { healthUpgrade = pieces }, new PlayerStats { maxHealth = maxHealth, healthUpgradePieces = piecesPerHeart }));

    [Fact]
    public void A_slot_card_shows_as_many_hearts_as_the_hero_has_in_a_level_with_that_save()
    {
        using var w = new LanguageWorld();
        SlotSummary card = SlotSummary.build(w.canvas);
        PlayerStats hero = w.world.Module<ContentManager>().LoadAsset<PlayerStats>(SlotSummary.heroStatsPath);
        foreach (int pieces in new[] { 0, 4 })
        {
            var save = new SaveState { healthUpgrade = pieces };
            card.show(save);
            // getMaxHealth takes no save, so the same save goes into the static first.
            DataManager.data = save;
            Assert.Equal(hero.getMaxHealth() / 100, card.lifebarFillList.Count(h => h.ActiveSelf));
        }
    }

    /// <summary>
    /// Hours run on past a day: 90061 seconds is 25 hours, 1 minute and 1 second. Negative time
    /// reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(3723, "01:02:03")]
    [InlineData(3725, "01:02:05")]
    [InlineData(90061, "25:01:01")]
    [InlineData(-5, "00:00:00")]
    public void Play_time_shows_hours_minutes_and_seconds(double seconds, string shown)
        => Assert.Equal(shown, SlotSummary.formatPlayTime(seconds));

    /// <summary>
    /// From the hub, the card shows A2_L2 although a DLC level was completed after it; with nothing
    /// completed it falls back to A1_L1.
    /// </summary>
    [Theory]
    [InlineData(SceneName.GameIntro, new SceneName[0], SceneName.A1_L1)]
    [InlineData(SceneName.HUB, new[] { SceneName.A1_L1, SceneName.A2_L2, SceneName.DLC_One_A1 }, SceneName.A2_L2)]
    [InlineData(SceneName.MG02_Bobby, new SceneName[0], SceneName.A1_L1)]
    [InlineData(SceneName.A3_L2, new SceneName[0], SceneName.A3_L2)]
    [InlineData(SceneName.Challenges_A2, new SceneName[0], SceneName.Challenges_A2)]
    public void The_level_shown_follows_where_the_save_is(SceneName current, SceneName[] done, SceneName shown)
        => Assert.Equal(shown, SlotSummary.getCurrentLevel(new SaveState { currentScene = current, completedLevels = [.. done] }));

    [Fact]
    public void A_save_with_missing_lists_reads_them_as_empty()
    {
        var save = new SaveState { currentScene = SceneName.HUB, completedLevels = null!, equippedCharmPassiveList = null! };
        Assert.Equal(SceneName.A1_L1, SlotSummary.getCurrentLevel(save));
        // Nothing is asserted here: the test passes if show does not throw on the null lists.
        new SlotSummary().show(save);
    }
}
