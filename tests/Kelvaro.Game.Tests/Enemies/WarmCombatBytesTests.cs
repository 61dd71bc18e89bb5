using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>
/// Fights once the game is warm make nothing for the collector: what a hit, a break or a spawn needs was made with
/// the copy or by the first of its kind, and is played again.
/// </summary>
public sealed class WarmCombatBytesTests
{
    private static EnemyMelee helmetMinion(HeroLevel level)
    {
        EnemyMelee minion = level.spawnAwake<EnemyMelee>("Templates/Enemies/HelmetMinion", level.hero.transform.Position + new Vector3(4f, 0f, 0f), Quaternion.Identity);
        level.host.Step(2);
        return minion;
    }

    /// <summary>
    /// Bytes this thread allocated in <paramref name="work"/>, at the log level the game plays at (the debug lines,
    /// such as every sound's, are written only with --verbose).
    /// </summary>
    private static long bytesOf(Action work)
    {
        LogLevel level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Info;
        try
        {
            // Measured just after a collection: one started by other tests beside this one can make the count misread.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            Log.MinimumLevel = level;
        }
    }

    [Fact]
    public void A_helmet_broken_by_the_sword_on_a_minion_back_from_the_pool_allocates_nothing()
    {
        using var level = new HeroLevel();
        level.enterMinionRoom();
        EnemyMelee minion = helmetMinion(level);
        level.swordHit(minion);
        Assert.False(minion.helmet!.isAlive);
        level.killOutright(minion);
        Assert.True(level.stepUntil(() => !minion.SceneObject.ActiveSelf, 600));

        EnemyMelee again = helmetMinion(level);
        Assert.Same(minion, again);
        Assert.True(again.helmet!.isAlive);
        Assert.True(level.stepUntil(() => again.hitTimer <= 0f, 60));
        long made = bytesOf(() => level.swordHit(again));

        Assert.False(again.helmet.isAlive);
        Assert.Equal(0, made);
    }

    [Fact]
    public void A_spawn_with_its_marker_once_the_spawner_has_brought_an_enemy_allocates_nothing_and_brings_the_next()
    {
        using var level = new HeroLevel();
        EnemyMelee first = level.firstMinion();
        EnemySpawner spawner = level.spawner("SimpleMinion");
        Assert.True(level.stepUntil(() => !spawner.isSpawning, 120));
        level.killOutright(first);
        Assert.True(level.stepUntil(() => !first.SceneObject.ActiveSelf, 600));
        spawner.clear();
        int brought = spawner.spawnCount;

        // The marker comes out at once and the enemy after the anticipation: the call runs the first step.
        long made = bytesOf(spawner.spawn);

        Assert.True(spawner.isSpawning);
        Assert.Equal(0, made);
        Assert.True(level.stepUntil(() => spawner.enemy is { isAlive: true }, 120), "the spawn brought no minion");
        Assert.True(level.stepUntil(() => !spawner.isSpawning, 120), "the sequence did not end after the marker's second");
        Assert.Equal(brought + 1, spawner.spawnCount);
    }

    [Fact]
    public void A_birds_second_dive_allocates_nothing()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        level.teleport(new Vector3(-6f, 0f, -8f), 270f);
        EnemyBird bird = level.first<EnemyBird>("Bird");
        float safe = bird.birdStats!.safeHeight;
        long dive()
        {
            Assert.True(level.stepUntil(() => !bird.isAttacking && bird.attackTimer <= 0f && bird.stunTimer <= 0f
                && MathF.Abs(bird.transform.Position.Y - (level.hero.transform.Position.Y + safe)) < 0.05f, 900),
                "the bird never settled at its hover height ready to attack");
            bird.attack(Vector3.UnitX);
            Assert.True(bird.isAttacking);
            // The dive's first step runs in the call: the bird goes kinematic and starts down.
            long made = bytesOf(bird.processAttack);
            Assert.True(bird.isAttacking, "the dive was called off");
            Assert.True(bird.movement!.body!.IsKinematic);
            return made;
        }
        dive();

        Assert.Equal(0, dive());
    }

    [Fact]
    public void A_cut_tall_grass_top_thrown_again_allocates_nothing_and_flies_vanishes_and_goes_back()
    {
        using var level = new HeroLevel();
        CuttableObject grass = level.world.FindObjectsOfType<CuttableObject>(includeInactive: true).First(c => c.SceneObject.Name == "grass1");
        level.teleport(grass.transform.Position + new Vector3(0f, 0f, -3f));
        level.host.Step(10);
        Engine.Pools.Pool pool = PoolManager.Instance!.poolOf(PoolType.Enemy)!;
        CuttableTopDisabler? topOut() => pool.Spawned.Select(o => o.GetComponent<CuttableTopDisabler>()).FirstOrDefault(t => t is not null);
        grass.kill(Vector3.UnitX, DamageEffect.Sword);
        CuttableTopDisabler top = topOut()!;
        Assert.True(level.stepUntil(() => topOut() is null, 600), "the first top never went back to the pool");

        // The same copy out again, thrown as a cut throws it (its body's switch-on is the physics world's).
        Assert.Same(top.transform, PoolManager.Instance.spawn(PoolType.Enemy, grass.topPrefab!.Transform, grass.transform.Position + Vector3.UnitY, Quaternion.Identity));
        long made = bytesOf(() => top.activate(Vector3.UnitX));

        Assert.Equal(0, made);
        Assert.True(level.stepUntil(() => top.transform.LocalScale.X < 0.5f, 400), "the top never shrank");
        Assert.True(level.stepUntil(() => topOut() is null, 400), "the top never went back to the pool");
    }
}
