/*
 * Brings the hero near burrowed worms in the enemy arena and checks their round of coming up,
 * spitting and burrowing, and which hits they accept in each state. Most of the work is a teleport
 * followed by stepping until isHidden turns false, because hits and sword growth are refused
 * before that. Shots are found by searching the world for active Projectil components rather than
 * by asking the worm. The blade test calls show on the worm's controller itself, so that the sword
 * is in place at that very moment.
 */
using System.Numerics;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The spitting worms in their pen: they come up when they see the hero, spit, and go down again.</summary>
public sealed class SpitterTests
{
    /// <summary>
    /// Gives the first active shot in the world, or null when there is none; it does not check
    /// which worm fired it.
    /// </summary>
    private static Projectil? liveShot(HeroLevel level)
        => level.world.FindObjectsOfType<Projectil>().FirstOrDefault(p => p.isActive);

    [Fact]
    public void A_worm_that_sees_the_hero_comes_up_spits_a_shot_that_hurts_the_hero_and_burrows_again()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyRanged worm = level.first<EnemyRanged>("Worm-Simple");
        Assert.True(worm.isHidden);
        level.teleport(worm.transform.Position + new Vector3(0f, 0f, -5f), 0f);
        int health = level.hero.health;

        Assert.True(level.stepUntil(() => !worm.isHidden, 240), "the worm never came up");
        Assert.True(level.stepUntil(() => liveShot(level) is not null, 120), "the worm never spat");
        Projectil shot = liveShot(level)!;
        Assert.True(shot.isEnemy);
        // The height is zeroed after normalising, and with worm and hero about level the limit of
        // 0.9 lets the shot stray some 25 degrees from the hero.
        Assert.True(Vector3.Dot(shot.direction, Vector3.Normalize(level.hero.transform.Position - worm.transform.Position) with { Y = 0f }) > 0.9f, "the shot was not aimed at the hero");
        Assert.True(level.stepUntil(() => level.hero.health < health, 120), "the shot never hurt the hero");
        Assert.True(level.stepUntil(() => worm.isHidden, 240), "the worm never burrowed again");
    }

    [Fact]
    public void A_burrowed_worm_refuses_every_hit_and_growth_and_one_that_is_up_dies_to_the_sword()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyRanged worm = level.first<EnemyRanged>("Worm-Simple");
        Assert.True(worm.isHidden);

        Assert.False(worm.takeDamage(null, null, worm.transform.Position, Vector3.UnitZ, 100, DamageEffect.Explosion, out int over));
        // A refused hit hands back its whole damage, here 100 of 100.
        Assert.Equal(100, over);
        Assert.False(worm.enableSwordGrowth());

        level.teleport(worm.transform.Position + new Vector3(0f, 0f, -5f), 0f);
        Assert.True(level.stepUntil(() => !worm.isHidden, 240), "the worm never came up");
        Assert.True(worm.enableSwordGrowth());
        // Read once the worm is up, so that only growth from the kill can raise it.
        float size = level.sword.size;
        level.swordKill(worm);
        Assert.True(level.sword.size > size, "the worm's death gave the sword nothing");
    }

    [Fact]
    public void A_worm_whose_spawner_fixes_its_direction_shoots_along_it_wherever_the_hero_stands()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemySpawner spawner = level.spawner("Worm-Sequential");
        EnemyRanged worm = level.first<EnemyRanged>("Worm-Sequential");
        Vector3 fixedWay = spawner.transform.Forward;
        Assert.Equal(fixedWay, worm.overrideDirection);
        // The hero off to the side, not along the fixed direction.
        level.teleport(worm.transform.Position + new Vector3(-4f, 0f, 0f), 90f);

        Assert.True(level.stepUntil(() => worm.attacksStarted > 0, 400), "the worm never spat");
        // The search covers the whole world, so the active shot nearest to this worm is taken as
        // its own.
        Projectil shot = level.world.FindObjectsOfType<Projectil>().Where(p => p.isActive).MinBy(p => Vector3.Distance(p.transform.Position, worm.transform.Position))!;
        // A dot product of 0.999 allows the shot under 3 degrees of error, while the 0.95 below
        // leaves the model about 18 degrees for its turning.
        Assert.True(Vector3.Dot(shot.direction, fixedWay) > 0.999f, "the shot left the fixed direction");
        Assert.True(Vector3.Dot(worm.animator!.model!.Transform.Forward, fixedWay) > 0.95f, "the worm did not face its fixed direction");
    }

    [Fact]
    public void A_worm_coming_up_under_the_blade_is_cut_at_once_without_the_sword_changing()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyRanged worm = level.first<EnemyRanged>("Worm-Simple");
        level.teleport(worm.transform.Position + new Vector3(0f, 0f, -5f), 0f);
        Assert.True(level.stepUntil(() => !worm.isHidden, 240));
        int health = worm.health;
        float size = level.sword.size;
        // The blade held over the hole as the worm comes up again.
        worm.isHidden = true;
        Engine.Scenes.Transform blade = level.sword.transform;
        // Worked back from the worm: the sword's origin goes 1.05 behind a point 0.6 above the
        // hole, measured along the blade, so that the blade reaches over the hole whichever way it
        // points.
        blade.Position = worm.transform.Position + new Vector3(0f, 0.6f, 0f) - (blade.Forward * 1.05f);
        // The blade was moved through its transform and no step follows, so without this a physics
        // query made during show would still find it in its old place.
        level.world.Module<Kelvaro.Engine.Physics.PhysicsWorld>().SyncTransforms();

        worm.SceneObject.GetComponentInChildren<EnemyRangedController>()!.show();

        Assert.True(worm.health < health, "coming up under the blade did not hurt the worm");
        Assert.Equal(size, level.sword.size);
    }
}
