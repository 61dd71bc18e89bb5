using Kelvaro.Engine.Content;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Level;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Level.Triggers;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level;

/// <summary>
/// What every level of the four areas holds once it has a scene file: it loads, it has a way to end, each chest the
/// rewards table lists for it stands in it once (and no chest the table does not know), and it has a checkpoint. A
/// level without a file yet is left out, so the rules reach each one as it is made.
/// </summary>
public sealed class LevelSceneRulesTests
{
    public static TheoryData<string> levelsWithScenes()
    {
        string root = ContentManager.FindContentRoot()!;
        var levels = new TheoryData<string>();
        foreach (SceneName scene in Enum.GetValues<SceneName>().Where(s => s is >= SceneName.A1_L1 and <= SceneName.A4_L4_Boss))
        {
            if (File.Exists(Path.Combine(root, "Scenes", scene.ToString(), $"{scene}.scene.json")))
            {
                levels.Add(scene.ToString());
            }
        }
        return levels;
    }

    [Theory]
    [MemberData(nameof(levelsWithScenes))]
    public void A_level_loads_with_its_end_its_listed_chests_once_each_and_a_checkpoint(string scene)
    {
        using var level = new HeroLevel(scene);
        SceneName name = Enum.Parse<SceneName>(scene);
        Assert.Empty(level.log.Entries.Where(e => e.Level == Engine.Diagnostics.LogLevel.Error).Select(e => $"{e.Tag}: {e.Message}"));
        var rewards = level.world.Module<ContentManager>().LoadAsset<LevelRewardsData>("Data/Rewards/LevelRewards");

        List<string> placed = [.. level.world.FindObjectsOfType<Chest>(includeInactive: true).Select(c => c.id)];
        List<string> listed = rewards.getChestByLevel(name) ?? [];
        Assert.Equal(listed.Order(StringComparer.Ordinal), placed.Order(StringComparer.Ordinal));

        // A level ends at its goal; a boss arena may end it through the boss (its lift or the bridge to a goal).
        bool ends = level.world.FindObjectsOfType<TriggerEndLevel>(includeInactive: true).Any();
        Assert.True(ends || MainManager.Instance!.isBossLevel, $"{scene} has no end goal");
        Assert.NotEmpty(level.world.FindObjectsOfType<Checkpoint>(includeInactive: true));
    }
}
