using System.Numerics;
using Kelvaro.Game.Bosses;
using Kelvaro.Game.Bosses.Mountains;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Bosses;

/// <summary>
/// The mountain fight played by steering from the approach's checkpoint: the barrier cut, the arena entered, each
/// weak part reached round the outer walk of the arena and struck, the open head struck in the last phase, the reward
/// gathered and the lift ridden to the level's end. The hero is kept from harm (as a cheat would), so the run is about
/// the fight's course, not about dodging. Its recorded input replays twice to the same state hashes. With
/// KELVARO_WRITE_RECORDING set to a folder, the steered run is written there.
/// </summary>
public sealed class MountainsFightReplayTests
{
    private static string recording => Path.Combine(AppContext.BaseDirectory, "Bosses", "Recordings", "A2_L4_Boss-fight.input");

    /// <summary>The radius of the open walk round the arena, outside the sector walls.</summary>
    private const float walkRadius = 13.6f;

    /// <summary>The angle (degrees, 0 along +x, counter-clockwise seen from above) of a point round the arena's centre.</summary>
    private static float angleOf(Vector3 p)
    {
        Vector3 d = p - BossMountains.arenaCentre;
        float a = MathF.Atan2(d.Z, d.X) * 180f / MathF.PI;
        return a < 0f ? a + 360f : a;
    }

    private static Vector3 onWalk(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return BossMountains.arenaCentre + new Vector3(MathF.Cos(r) * walkRadius, 0f, MathF.Sin(r) * walkRadius);
    }

    /// <summary>The sector walls' angles: between sectors 2 and 0, 0 and 1, 1 and 2.</summary>
    private static float boundary(int a, int b) => (Math.Min(a, b), Math.Max(a, b)) switch { (0, 2) => 90f, (0, 1) => 210f, _ => 330f };

    /// <summary>
    /// Where to steer to reach <paramref name="target"/> in the arena: out to the walk when the sector walls stand
    /// between, along the walk past the wall, then straight in.
    /// </summary>
    internal static Vector3 route(HeroLevel level, Vector3 target)
    {
        Vector3 hero = level.hero.transform.Position;
        int from = BossMountains.sectorIndex(hero, BossMountains.arenaCentre);
        int to = BossMountains.sectorIndex(target, BossMountains.arenaCentre);
        if (from == to)
        {
            return target;
        }
        float heroRadius = Vector3.Distance(hero with { Y = 0f }, BossMountains.arenaCentre);
        if (heroRadius < walkRadius - 1.2f)
        {
            return onWalk(angleOf(hero));
        }
        float wall = boundary(from, to);
        // Past the wall by a few degrees, on the far side.
        float heroAngle = angleOf(hero);
        float delta = ((wall - heroAngle + 540f) % 360f) - 180f;
        return onWalk(wall + (delta > 0f ? 14f : -14f));
    }

    private static List<string> fight(HeroLevel level, BossMountains boss)
    {
        var run = new BossFightRun(level);
        Func<Func<bool>, Action, int, bool> step = run.step;
        SaveState save = DataManager.data!;
        BossLevelBarrier barrier = level.world.FindObjectOfType<BossLevelBarrier>()!;
        Assert.True(step(() => barrier.isDone, () => BossFightRun.steer(level, new Vector3(0f, 0f, -4f), 0.3f), 60 * 15), $"the barrier was never cut (hero at {level.hero.transform.Position})");
        Assert.True(step(() => boss.isActive, () => BossFightRun.steer(level, new Vector3(0f, 0f, 9f), 0.5f), 60 * 20), $"the fight never started (hero at {level.hero.transform.Position})");
        for (int hit = 0; hit < 7; hit++)
        {
            int health = boss.health;
            Assert.True(step(() => boss.health < health, () =>
            {
                if (boss.health <= BossMountains.lastPhaseMark)
                {
                    // The last phase: the head itself is open.
                    BossFightRun.steer(level, route(level, BossMountains.arenaCentre + new Vector3(0f, 0f, -2.5f)), 0.2f);
                }
                else if (boss.vulnerableBodyPart is { } part && part.SceneObject.ActiveInHierarchy && part.despawnTimer > 0f)
                {
                    BossFightRun.steer(level, route(level, part.transform.Position), 0.2f);
                }
            }, 60 * 80), $"hit {hit + 1} never landed (health {boss.health}, hero at {level.hero.transform.Position})");
        }
        Assert.False(boss.isAlive);
        Assert.True(step(() => save.hasReceivedReward(boss.id), () => BossFightRun.steer(level, route(level, boss.dropPivot!.Position with { Y = 0f }), 1.2f), 60 * 40), "the reward was never gathered");
        Assert.True(step(() => boss.endGameLift!.isActive, () => BossFightRun.steer(level, route(level, new Vector3(0f, 0f, 6f)), 0.5f), 60 * 20), "the lift never rose");
        Assert.True(step(() => level.hero.transform.Position.Z < 3f, () => BossFightRun.steer(level, new Vector3(0f, 0f, 1.5f), 0.5f), 60 * 20), $"the hero never left the arena (at {level.hero.transform.Position})");
        Assert.True(step(BossFightRun.levelCompleted, () => BossFightRun.steer(level, boss.endGameLift!.transform.Position with { Y = 0f }, 0.3f), 60 * 40), $"the level was never completed (hero at {level.hero.transform.Position})");
        return run.finish("A2_L4_Boss-fight.input");
    }

    [Fact]
    public void Steering_from_the_checkpoint_beats_the_boss_gathers_its_reward_and_the_lift_completes_the_level()
    {
        using var level = new HeroLevel("A2_L4_Boss");
        Player.invulnerable = true;
        BossMountains boss = level.world.FindObjectOfType<BossMountains>()!;
        fight(level, boss);
        Assert.True(DataManager.data!.levelComplete);
    }

    [Fact]
    public void The_recorded_fight_replays_to_the_same_hashes_and_completes_the_level()
    {
        (List<ulong> hashes, bool completed) first = BossFightRun.replay(recording, "A2_L4_Boss");
        (List<ulong> hashes, bool completed) second = BossFightRun.replay(recording, "A2_L4_Boss");
        Assert.True(first.completed, "the replayed fight did not complete the level");
        Assert.True(first.hashes.Count > 50);
        Assert.Equal(first.hashes, second.hashes);
    }
}
