/*
 * Drives the waves and obstacles of the real arena through cases a normal run seldom meets: an
 * enemy that outlives its wave, an empty random list and obstacles called off while rising. The
 * tests change the wave settings before play begins, then step the arena and compare the counters
 * kept by the waves, the obstacles and the gardener.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Minigames.Gardener;

/// <summary>The waves and the obstacles on the real arena: what ends a wave, what a despawn calls off.</summary>
public sealed class GardenerWaveTests
{
    /// <summary>
    /// With a null spare, every living enemy is struck.
    /// </summary>
    private static void killAll(GardenerArena a, EnemyBase? spare)
    {
        // Works on a copy, because a death may change the enemy list while it is being walked.
        foreach (EnemyBase e in EnemyBase.enemies.ToList())
        {
            if (e.isAlive && !ReferenceEquals(e, spare))
            {
                e.takeDamage(a.level.hero.SceneObject, typeof(Sword), e.transform.Position, Vector3.UnitX, 9999, DamageEffect.Sword, out _);
            }
        }
    }

    [Fact]
    public void An_enemy_the_spawners_did_not_bring_and_that_never_dies_holds_the_wave_only_until_its_time_out()
    {
        using var a = new GardenerArena();
        a.waves.waveTimeout = 4f;
        a.untilPlaying();
        a.untilWave();
        Transform template = ((SpawnableItem)a.waves.waveItems[0].list[0].item!).template!.Transform;
        // Spawned straight from the pool with the template of the first wave's first item, so the
        // wave's own spawners do not count it.
        Transform stray = PoolManager.Instance!.spawn(PoolType.Enemy, template, new Vector3(-15f, 0f, 11f), Quaternion.Identity)!;
        EnemyBase straggler = stray.GetComponent<EnemyBase>()!;
        straggler.activate();
        straggler.pause();
        int score = 0;
        // The wave keeps bringing enemies, so the killing is repeated on each check. Only the
        // paused stray is left, and the wave can then end by its timeout alone.
        Assert.True(a.until(() =>
        {
            killAll(a, straggler);
            score = a.gardener.score;
            return !a.waves.isProcessingWave;
        }, 60 * 30), "the wave never ended");
        Assert.True(a.waves.stragglersDespawned >= 1);
        Assert.False(straggler.SceneObject.ActiveInHierarchy);
        Assert.Equal(2, a.waves.currentWave);
        // The stray scored nothing: only the wave's own kills count.
        Assert.Equal(a.waves.spawnedThisRun, a.gardener.enemiesKilledSession);
    }

    [Fact]
    public void Past_the_scripted_waves_with_no_random_one_the_last_scripted_wave_comes_again()
    {
        using var a = new GardenerArena();
        // The list is emptied and the index set past the scripted waves before the reset, so the
        // pick has neither a scripted wave at that index nor a random one.
        a.waves.waveRandomItems.Clear();
        a.waves.startingWaveIndex = a.waves.waveItems.Count + 3;
        a.waves.reset();
        a.untilPlaying();
        a.untilWavePicked();
        Assert.Same(a.waves.waveItems[^1], a.waves.activeWave);
    }

    [Fact]
    public void A_despawn_during_the_rise_calls_off_the_pending_obstacles_and_the_next_wave_raises_its_own()
    {
        using var a = new GardenerArena();
        a.untilPlaying();
        Assert.True(a.until(() => a.obstacles.obstacleLayoutList.Count > 0, 60 * 5), "no obstacle was drawn before the first wave");
        // Wave number 7 asks for the most obstacles, four, and this layout takes the place of the
        // earlier one instead of adding to it.
        a.obstacles.spawnObstacles(7);
        Assert.Equal(4, a.obstacles.obstacleLayoutList.Count);
        Assert.Equal(2, a.obstacles.obstacleLayoutList.Count(l => l.positionIndex < 4));
        // Ten steps are meant to be too few for the rise to finish, so the despawn meets obstacles
        // still pending. The unchanged count 240 frames later shows that none of them was placed
        // afterwards.
        int placed = a.obstacles.placedCount;
        a.step(10);
        a.obstacles.despawnObstacles();
        a.step(60 * 4);
        Assert.Equal(placed, a.obstacles.placedCount);
        Assert.Empty(a.standingObstacles());
        // Shows that calling off one layout does not block the next: wave number 2 raises its two
        // obstacles.
        a.obstacles.spawnObstacles(2);
        Assert.True(a.until(() => a.standingObstacles().Count() == 2, 60 * 3), "the next wave's obstacles never rose");
    }
}
