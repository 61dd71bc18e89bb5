/*
 * Follows an egg through its outcomes: hatching after the hero comes near, breaking under a blow,
 * and being made whole by the level's reset. Sounds and coins are running totals, so the tests
 * note them beforehand and compare afterwards. Waits are worked out from the egg's own spawnDelay
 * at 60 steps a second, so they follow a change to that value.
 */
using System.Numerics;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The eggs of the arena's west wing: they hatch a minion when the hero comes near, unless broken first.</summary>
public sealed class EggTests
{
    /// <summary>
    /// Far enough from the egg that it does not start to hatch.
    /// </summary>
    private static readonly Vector3 farAway = new(-34f, 0f, -10f);

    private static ProximityEgg egg(HeroLevel level) => level.find<ProximityEgg>("Egg");

    /// <summary>
    /// Counts whatever the item pool has out, not coins alone, so it means something only as a
    /// before-and-after comparison.
    /// </summary>
    private static int coinsOut() => PoolManager.Instance!.itemPool!.SpawnedCount;

    private static int played(string id) => AudioManager.Instance!.soundsPlayed.GetValueOrDefault(id);

    [Fact]
    public void The_hero_coming_near_starts_the_hatching_and_the_minion_comes_out_after_the_delay_even_when_the_hero_has_left()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        level.teleport(farAway);
        ProximityEgg e = egg(level);
        level.host.Step(30);
        Assert.False(e.isHatching);

        int births = played(e.birthSound);
        level.teleport(e.transform.Position + new Vector3(3.5f, 0f, 0f));
        level.host.Step(2);
        Assert.True(e.isHatching, "the hero within the radius did not start the hatching");
        Assert.Equal("Hatching", e.animator!.CurrentStateName);
        // Leaving straight after the start shows that the hatching, once begun, no longer depends
        // on the hero.
        level.teleport(farAway);

        Assert.True(level.stepUntil(() => e.spawnedEnemy is not null, (int)(e.spawnDelay * 60) + 5), "no minion hatched");
        var minion = Assert.IsAssignableFrom<EnemyBase>(e.spawnedEnemy);
        Assert.True(minion.isAlive);
        Assert.True(Vector3.Distance(minion.transform.Position, e.transform.Position) < 0.5f);
        // Home, where it wanders and goes back to, is where it hatched.
        Assert.True(Vector3.Distance(minion.startPosition, e.transform.Position) < 0.5f, $"the minion's home is {minion.startPosition}");
        Assert.False(e.model!.SceneObject.ActiveSelf);
        Assert.False(e.isAlive);
        Assert.Equal(births + 1, played(e.birthSound));

        // The level's respawn makes the egg whole again, with nothing hatched.
        BehaviorManager.Instance!.reset();
        Assert.True(e.isAlive);
        Assert.True(e.model.SceneObject.ActiveSelf);
        Assert.Null(e.spawnedEnemy);
    }

    /// <summary>
    /// The flag decides where the hero stands: at 2 units the egg is hatching when struck, at 6 it
    /// is not. The resting egg dies with the birth sound and no coin, yet no minion follows in
    /// either case.
    /// </summary>
    [Theory]
    [InlineData(true, "break", 1)]
    [InlineData(false, "birth", 0)]
    public void A_sword_blow_breaks_the_egg_and_only_an_egg_broken_while_hatching_leaves_a_coin(bool hatching, string sound, int coinDrops)
    {
        using var level = new HeroLevel(EnemyArena.scene);
        level.host.Step(30);
        ProximityEgg e = egg(level);
        // Facing away, so the blade does not touch the egg first.
        level.teleport(e.transform.Position + new Vector3(hatching ? 2f : 6f, 0f, 0f), 90f);
        level.host.Step(5);
        Assert.Equal(hatching, e.isHatching);
        Assert.Equal(e.maxHealth, e.health);
        // The baselines are taken after the hero's approach, so a sound made by the start of
        // hatching is not counted as part of the blow.
        float size = level.sword.size;
        int coins = coinsOut();
        int breaks = played(e.breakSound);
        int births = played(e.birthSound);

        // One blow of 500 breaks the egg, yet the damage reported as left over is 0.
        bool taken = e.takeDamage(level.hero.SceneObject, typeof(Sword), e.transform.Position, -Vector3.UnitX, 500, DamageEffect.Sword, out int over);
        // The first coin comes out at once (the hero picks it up soon after).
        Assert.Equal(coinDrops > 0, coinsOut() > coins);
        level.host.Step(20);

        Assert.True(taken);
        Assert.Equal(0, over);
        Assert.False(e.isAlive);
        // Comparing pairs checks both sounds together: the expected one rises by exactly 1 and the
        // other stays as it was.
        Assert.Equal(sound == "break" ? (breaks + 1, births) : (breaks, births + 1), (played(e.breakSound), played(e.birthSound)));
        // Waits beyond the full delay, so a hatching that survived the break would have produced
        // its minion by now.
        level.host.Step((int)(e.spawnDelay * 60) + 10);
        Assert.Null(e.spawnedEnemy);
        Assert.Equal(size, level.sword.size);
    }

    [Fact]
    public void The_sword_breaks_the_egg_without_changing_its_size()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        ProximityEgg e = egg(level);
        level.teleport(e.transform.Position + new Vector3(1.5f, 0f, 0f), 270f);
        float size = level.sword.size;
        // The 15 steps between blows let the hit cooldown pass, as otherwise the next blow would
        // do no damage. Ten blows is the limit, so an egg that never breaks fails the assert
        // instead of looping.
        for (int i = 0; i < 10 && e.isAlive; i++)
        {
            level.sword.processHit(e, e.transform.Position, -Vector3.UnitX);
            level.host.Step(15);
        }
        Assert.False(e.isAlive);
        Assert.Equal(size, level.sword.size);
    }

    [Fact]
    public void A_second_touch_inside_the_hit_cooldown_damages_nothing_but_starts_the_hatching()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        level.teleport(farAway);
        ProximityEgg e = egg(level);
        level.host.Step(2);

        // With the hero far away, only the blows can start the hatching. The first takes 30 health
        // and starts nothing; the second, with no step between, takes nothing but starts it.
        e.takeDamage(null, null, e.transform.Position, Vector3.UnitX, 30, DamageEffect.Sword, out int first);
        Assert.Equal(e.maxHealth - 30, e.health);
        Assert.False(e.isHatching);
        e.takeDamage(null, null, e.transform.Position, Vector3.UnitX, 30, DamageEffect.Sword, out int second);
        Assert.Equal(e.maxHealth - 30, e.health);
        Assert.True(e.isHatching);
        Assert.Equal((0, 0), (first, second));

        // Past the cooldown a hit counts again.
        level.host.Step(15);
        e.takeDamage(null, null, e.transform.Position, Vector3.UnitX, 30, DamageEffect.Fire, out _);
        Assert.Equal(e.maxHealth - 60, e.health);
    }
}
