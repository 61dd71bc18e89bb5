using System.Numerics;
using Kelvaro.Game.Bosses.Grasslands;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Bosses;

/// <summary>
/// The grasslands fight played by steering from the arena's checkpoint: the flower cut, the three tired moments
/// struck through a leaf, the reward gathered, over the bridge to the level's end. The hero is kept from harm (as a
/// cheat would), so the run is about the fight's course, not about dodging. Its recorded input replays twice to the
/// same state hashes. With KELVARO_WRITE_RECORDING set to a folder, the steered run is written there.
/// </summary>
public sealed class GrasslandsFightReplayTests
{
    private static string recording => Path.Combine(AppContext.BaseDirectory, "Bosses", "Recordings", "A1_L4_Boss-fight.input");

    /// <summary>Where the hero stands to walk its blade into the boss's left leaf (the boss faces the arena's entrance).</summary>
    private static readonly Vector3 leafStand = new(2.6f, 0f, 9.5f);

    /// <summary>The steering the boss fights share (the castle's run steers with it too).</summary>
    internal static bool steer(HeroLevel level, Vector3 at, float near = 0.7f) => BossFightRun.steer(level, at, near);

    private static List<string> fight(HeroLevel level, BossGrasslands boss, BossFlower flower)
    {
        var run = new BossFightRun(level);
        Func<Func<bool>, Action, int, bool> step = run.step;
        SaveState save = DataManager.data!;
        Assert.True(step(() => !flower.isAlive, () => BossFightRun.steer(level, flower.transform.Position, 0.2f), 60 * 20), $"the flower was never cut (hero at {level.hero.transform.Position}, sword {level.sword.direction})");
        for (int hit = 0; hit < 3; hit++)
        {
            int health = boss.health;
            Assert.True(step(() => boss.isTired && boss.hitbox[1]!.ActiveSelf, () => BossFightRun.steer(level, leafStand - new Vector3(0f, 0f, 2.5f)), 60 * 90), $"the boss never tired before hit {hit + 1}");
            Assert.True(step(() => boss.health < health, () => BossFightRun.steer(level, new Vector3(2.6f, 0f, 15f), 0.2f), 60 * 6), $"hit {hit + 1} never landed");
        }
        Assert.True(step(() => save.hasReceivedReward(boss.id), () => BossFightRun.steer(level, boss.dropPivot!.Position with { Y = 0f }, 1.5f), 60 * 40), "the reward was never gathered");
        Assert.True(step(() => level.hero.transform.Position.X > 11f, () => BossFightRun.steer(level, new Vector3(12f, 0f, 12f), 0.5f), 60 * 20), $"the hero never reached the bridge (at {level.hero.transform.Position})");
        Assert.True(step(BossFightRun.levelCompleted, () => BossFightRun.steer(level, new Vector3(27f, 0f, 12f), 0.3f), 60 * 40), $"the level was never completed (hero at {level.hero.transform.Position})");
        return run.finish("A1_L4_Boss-fight.input");
    }

    [Fact]
    public void Steering_from_the_checkpoint_beats_the_boss_gathers_its_reward_and_completes_the_level()
    {
        using var level = new HeroLevel("A1_L4_Boss");
        Player.invulnerable = true;
        BossGrasslands boss = level.world.FindObjectOfType<BossGrasslands>()!;
        BossFlower flower = level.world.FindObjectOfType<BossFlower>()!;
        fight(level, boss, flower);
        Assert.False(boss.isAlive);
    }

    [Fact]
    public void The_recorded_fight_replays_to_the_same_hashes_and_completes_the_level()
    {
        (List<ulong> hashes, bool completed) first = BossFightRun.replay(recording, "A1_L4_Boss");
        (List<ulong> hashes, bool completed) second = BossFightRun.replay(recording, "A1_L4_Boss");
        Assert.True(first.completed, "the replayed fight did not complete the level");
        Assert.True(first.hashes.Count > 50);
        Assert.Equal(first.hashes, second.hashes);
    }
}
