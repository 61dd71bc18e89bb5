/*
 * Checks the cloud worm by running the arena scene and placing the hero a chosen distance from it.
 * Each test opens its own HeroLevel, lets meetWorm set the starting positions, and then moves the
 * game on with stepUntil, whose limit turns a state that never arrives into a failed assertion.
 * The waits follow the worm's cycle of hidden, up, cloud open, cloud closed and hidden again, so
 * their order matters.
 */
using System.Numerics;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The cloud worm in its pen: it comes up near the hero, breathes a cloud around itself, and goes down again.</summary>
public sealed class WormTests
{
    private static EnemyWorm meetWorm(HeroLevel level, float distance)
    {
        EnemyWorm worm = level.alone<EnemyWorm>("Worm");
        // Facing away, so the blade does not rest on the worm and push the hero off.
        level.teleport(worm.transform.Position + new Vector3(-distance, 0f, 0f), -90f);
        level.recover();
        return worm;
    }

    /// <summary>
    /// The two distances lie on either side of the cloud's radius of 2: at 1.2 the hero stands
    /// inside the disc, at 3.2 outside it.
    /// </summary>
    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(3.2f, false)]
    public void A_worm_that_sees_the_hero_comes_up_and_its_cloud_hurts_the_hero_inside_its_disc_only(float distance, bool hurt)
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyWorm worm = meetWorm(level, distance);
        Assert.True(worm.isHidden);
        int health = level.hero.health;

        Assert.True(level.stepUntil(() => !worm.isHidden, 300), "the worm never came up");
        Assert.True(level.stepUntil(() => worm.isCloudOpen, 300), "the worm never breathed its cloud");
        Assert.Equal(new Vector3(4f, 0.05f, 4f), worm.damageArea!.Transform.LocalScale);
        Assert.Equal(2f, worm.damageCollider!.Radius);
        Assert.True(worm.cloudParticles!.IsPlaying, "the cloud shows no particles");
        Assert.True(level.stepUntil(() => !worm.isCloudOpen, 60), "the cloud never closed");

        // Read only after the cloud has closed, so the whole opening counts: exactly 50 lost means
        // the hero was not charged again while standing in it.
        Assert.Equal(hurt ? health - 50 : health, level.hero.health);
        Assert.True(level.stepUntil(() => worm.isHidden, 300), "the worm never burrowed again");
    }

    [Fact]
    public void The_cloud_stays_open_for_three_tenths_of_a_second_and_a_kill_closes_it_at_once()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyWorm worm = meetWorm(level, 1.2f);
        Assert.True(level.stepUntil(() => worm.isCloudOpen, 600), "the worm never breathed its cloud");
        long opened = level.world.Time.FrameCount;
        Assert.True(level.stepUntil(() => !worm.isCloudOpen, 60));
        // At 60 frames a second 0.3 s is 18 frames; the range leaves one frame either way.
        Assert.InRange(level.world.Time.FrameCount - opened, 17, 19);
        Assert.False(worm.isAttacking);
        Assert.False(worm.damageArea!.ActiveSelf);
        Assert.False(worm.cloudParticles!.IsPlaying);

        level.hero.setHealthMax(false);
        Assert.True(level.stepUntil(() => worm.isCloudOpen, 600), "the worm never breathed again");
        level.killOutright(worm);
        // The test does no waiting of its own between the kill and these checks, so a cloud that
        // merely ran out its time later would fail.
        Assert.False(worm.isCloudOpen);
        Assert.False(worm.damageArea.ActiveSelf);
    }

    [Fact]
    public void A_burrowed_worm_refuses_every_hit_and_growth_and_one_that_is_up_dies_to_the_sword()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyWorm worm = meetWorm(level, 3.2f);
        Assert.True(worm.isHidden);
        foreach (DamageEffect effect in new[] { DamageEffect.Sword, DamageEffect.Explosion, DamageEffect.Fire, DamageEffect.Stomper })
        {
            // A refused hit returns false and hands the full 100 back through the out value, so
            // none of it counts as absorbed.
            Assert.False(worm.takeDamage(null, null, worm.transform.Position, Vector3.UnitX, 100, effect, out int over));
            Assert.Equal(100, over);
        }
        Assert.Equal(worm.stats!.maxHealth, worm.health);
        Assert.False(worm.enableSwordGrowth());

        Assert.True(level.stepUntil(() => !worm.isHidden, 300), "the worm never came up");
        Assert.True(worm.enableSwordGrowth());
        float size = level.sword.size;
        level.swordKill(worm);
        Assert.True(level.sword.size > size, "the worm's death gave the sword nothing");
    }
}
