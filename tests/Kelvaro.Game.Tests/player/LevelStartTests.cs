/*
 * Boots A1_L1 through HeroLevel, whose constructor returns only once the hero has spawned, then
 * checks the save and the hero that this boot leaves behind.
 */
using System.Numerics;
using Kelvaro.Game.Core;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Player;

public sealed class LevelStartTests
{
    [Fact]
    public void A_first_start_creates_the_save_and_spawns_the_hero_at_the_first_checkpoint()
    {
        using var level = new HeroLevel();

        Assert.NotNull(DataManager.data);
        Assert.Equal(SceneName.A1_L1, DataManager.data!.currentScene);
        Vector3 cp = level.checkpoint("A1-L1-CHECKPOINT01").transform.Position;
        // Half a unit of slack, since the fixture steps further frames after the spawn.
        Assert.True(Vector3.Distance(cp, level.hero.transform.Position) < 0.5f, $"hero at {level.hero.transform.Position}, checkpoint at {cp}");
        Assert.Equal(level.sword.stats!.minSize, level.sword.size);
        Assert.True(level.hero.isAlive);
        Assert.Equal(1f, MainManager.Instance!.currentScene!.progress);
    }
}
