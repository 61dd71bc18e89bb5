/*
 * Checks how LevelRewardsData answers for a level's chests, charms, skins and collectibles, and
 * how the save combines that table with the chests the player has discovered. Two tests read the
 * table that HeroLevel loads, and the last builds a small one with entries the rules must ignore.
 * Found counts depend on the static DataManager.data, so the hand-made test resets the statics
 * before and after itself.
 */
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Save;

public sealed class LevelRewardsTests
{
    [Fact]
    public void the_glade_answers_its_found_and_missed_chests_from_the_save()
    {
        using var level = new HeroLevel();
        SaveState save = DataManager.data!;
        LevelRewardsData rewards = level.ui.levelRewardsData!;

        Assert.Empty(save.getFindedChests());
        Assert.Equal(["A1-L1-CHEST01", "A1-L1-CHEST02"], save.getMissedChests());

        // One chest of the current level and one of another. The save's lists cover only the
        // current level, so the A2 chest is missing from them, but the table still counts it for
        // A2_L1.
        save.discoverChest("A1-L1-CHEST02");
        save.discoverChest("A2-L1-CHEST01");

        Assert.Equal(["A1-L1-CHEST02"], save.getFindedChests());
        Assert.Equal(["A1-L1-CHEST01"], save.getMissedChests());
        Assert.Equal(1, rewards.getCurrentChestFromLevel(SceneName.A1_L1));
        Assert.Equal(1, rewards.getCurrentChestFromLevel(SceneName.A2_L1));
        Assert.Equal(2, rewards.getTotalChestByLevel(SceneName.A1_L1));
    }

    [Fact]
    public void every_main_and_pack_level_has_an_entry_and_other_scenes_answer_none()
    {
        using var level = new HeroLevel();
        LevelRewardsData rewards = level.ui.levelRewardsData!;

        // The loop relies on the enum listing the main levels without a gap from A1_L1 to
        // A4_L4_Boss; a scene inserted between them would need an entry too.
        for (SceneName s = SceneName.A1_L1; s <= SceneName.A4_L4_Boss; s++)
        {
            Assert.Contains(rewards.levels, e => e.scene == s);
            Assert.False(rewards.hasCollectible(s));
        }
        Assert.Equal(CollectableType.Toolbox, rewards.getCollectible(SceneName.DLC_One_A1));
        Assert.Equal(CollectableType.Scarecrow, rewards.getCollectible(SceneName.DLC_One_A4));
        Assert.Equal(CharmActiveType.SwordSlash, rewards.getActiveCharm(SceneName.A1_L2));
        // A boss level has an entry but no chests and the HUB answers the same way, so callers
        // must expect a null list and a total of 0.
        Assert.Null(rewards.getChestByLevel(SceneName.A1_L4_Boss));
        Assert.Equal(0, rewards.getTotalChestByLevel(SceneName.A1_L4_Boss));
        Assert.Null(rewards.getChestByLevel(SceneName.HUB));
        Assert.Equal(0, rewards.getTotalChestByLevel(SceneName.HUB));
    }

    [Fact]
    public void a_repeated_id_counts_each_time_and_pack_levels_have_no_charms()
    {
        var rewards = new LevelRewardsData
        {
            levels =
            [
                new LevelRewardsEntry { scene = SceneName.A2_L2, chests = ["X", "X", "Y"] },
                new LevelRewardsEntry { scene = SceneName.DLC_One_A2, activeCharm = CharmActiveType.Fast, skinMaterial = SkinType.Wizard, collectable = CollectableType.Skate },
                new LevelRewardsEntry { scene = SceneName.HUB, activeCharm = CharmActiveType.Fast, collectable = CollectableType.Cat, chests = ["Z"] },
            ],
        };
        GameStatics.reset();
        // No document is live yet, and the count must then be 0 instead of an error.
        Assert.Equal(0, rewards.getCurrentChestFromLevel(SceneName.A2_L2));
        DataManager.data = new SaveState();
        DataManager.data.discoveredChests.Add("X");
        try
        {
            Assert.Equal(3, rewards.getTotalChestByLevel(SceneName.A2_L2));
            // X is listed twice and discovered once, so it counts twice: 2 found of 3.
            Assert.Equal(2, rewards.getCurrentChestFromLevel(SceneName.A2_L2));
            Assert.Equal(CharmActiveType.None, rewards.getActiveCharm(SceneName.DLC_One_A2));
            Assert.False(rewards.hasSkinMaterial(SceneName.DLC_One_A2));
            Assert.True(rewards.hasCollectible(SceneName.DLC_One_A2));
            // The HUB entry is filled in on purpose. The kind of scene decides before the table
            // does, so its charm, collectible and chest are not reported.
            Assert.False(rewards.hasActiveCharm(SceneName.HUB));
            Assert.Equal(CollectableType.None, rewards.getCollectible(SceneName.HUB));
            Assert.Equal(0, rewards.getTotalChestByLevel(SceneName.HUB));
        }
        finally
        {
            // The document is static, so without this it would stay live for the tests that run
            // afterwards.
            GameStatics.reset();
        }
    }
}
