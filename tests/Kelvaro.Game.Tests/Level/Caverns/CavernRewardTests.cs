/*
 * Compares the drops in the chests of three cavern levels with the rewards table, in both
 * directions. The drop lists of all chests in a level, inactive ones included, are joined, and
 * each kind of reward found there must equal the table's entry for that level.
 */
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level.Caverns;

/// <summary>What the caverns' chests hold against the rewards table: a level's charm, trail or skin is in its chest, and nothing the table does not give.</summary>
public sealed class CavernRewardTests
{
    [Theory]
    [InlineData("A3_L1")]
    [InlineData("A3_L2")]
    [InlineData("A3_L3")]
    public void A_caverns_chest_drops_the_charm_trail_and_skin_the_rewards_table_keeps_for_its_level(string scene)
    {
        using var level = new HeroLevel(scene, h => HeroLevel.seedSeenIntro(h));
        LevelRewardsData rewards = level.ui.levelRewardsData!;
        SceneName name = Enum.Parse<SceneName>(scene);
        DropItem[] drops = [.. level.world.FindObjectsOfType<Chest>(includeInactive: true).SelectMany(c => c.dropItemList)];
        // A drop without a prefab, or whose prefab lacks the component, yields null, and OfType
        // leaves it out.
        T[] all<T>() where T : class => [.. drops.Select(d => d.prefab?.GetComponent<T>()).OfType<T>()];

        // No such drop counts as None, so a chest that lacks a promised charm fails, and so does
        // one the table does not list. SingleOrDefault throws when two drops carry the same kind.
        Assert.Equal(rewards.getActiveCharm(name), all<ItemCharmActive>().SingleOrDefault()?.charmData?.charmType ?? CharmActiveType.None);
        Assert.Equal(rewards.getPassiveCharm(name), all<ItemCharmPassive>().SingleOrDefault()?.charmData?.charmType ?? CharmPassiveType.None);
        Assert.Equal(rewards.getTrailCharm(name), all<ItemCharmTrail>().SingleOrDefault()?.charmData?.charmType ?? CharmTrailType.None);
        Assert.Equal(rewards.getSkinMaterial(name), all<ItemSkinMaterial>().SingleOrDefault()?.type ?? SkinType.None);
    }
}
