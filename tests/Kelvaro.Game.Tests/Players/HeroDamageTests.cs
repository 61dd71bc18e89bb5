/*
 * Hits the hero directly through takeDamage and checks health, leftover damage, knock-back speed
 * and the break event; a second class covers the phoenix charm's revive. Knock-back is measured as
 * a ratio to a plain spike hit, not as a fixed speed, so it survives tuning. Calls made without a
 * frame between them fall in the same instant, which the damage window test relies on, while the
 * revive needs frames to play out. Levels share static state, so one is disposed before the next
 * opens.
 */
using System.Numerics;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Players;

/// <summary>The hero's answer to hits: health, the damage window and the knock-back table, on the real hero.</summary>
public sealed class HeroDamageTests
{
    /// <summary>Hits the hero once from the side in open ground and gives back its speed three frames later.</summary>
    private static (float Speed, bool Blocked, Player Hero) hit(HeroLevel level, DamageEffect effect, Vector3 direction)
    {
        level.teleport(new Vector3(0f, 0f, 4f));
        Player hero = level.hero;
        hero.takeDamage(null, null, hero.transform.Position, direction, 10, effect, out _);
        // Read straight after the hit, before the three frames run, so it shows what the hit
        // itself set. The teleport has already zeroed the speed, so what is measured later comes
        // from the hit.
        bool blocked = hero.movement!.blockMovement;
        level.host.Step(3);
        Vector3 v = hero.movement.body!.Velocity;
        return (new Vector2(v.X, v.Z).Length(), blocked, hero);
    }

    [Theory]
    [InlineData(DamageEffect.Enemy, 1f, false, true)]
    [InlineData(DamageEffect.EnemySpear, 1.4f, false, true)]
    [InlineData(DamageEffect.EnemyCharge, 2.8f, false, true)]
    [InlineData(DamageEffect.WindKnockback, 4f, true, false)]
    [InlineData(DamageEffect.Stomper, 3f, true, false)]
    [InlineData(DamageEffect.Poison, 0f, false, false)]
    [InlineData(DamageEffect.FireContinuous, 0f, false, false)]
    [InlineData(DamageEffect.Spike, 1f, false, false)]
    [InlineData(DamageEffect.Fire, 1f, false, false)]
    public void Knock_back_from_each_effect_matches_its_row(DamageEffect effect, float factor, bool block, bool contact)
    {
        // The spike's push is the unit for the factor column: 2.8 means 2.8 times its speed. It is
        // measured in a level of its own, closed before the second one boots.
        float baseSpeed;
        using (var reference = new HeroLevel())
        {
            baseSpeed = hit(reference, DamageEffect.Spike, Vector3.UnitX).Speed;
        }
        // Without a real push as the unit, the rows would compare zero with zero and pass.
        Assert.True(baseSpeed > 0.5f);

        using var level = new HeroLevel();
        (float speed, bool blocked, Player hero) = hit(level, effect, Vector3.UnitX);

        Assert.Equal(baseSpeed * factor, speed, 1);
        Assert.Equal(block, blocked);
        Assert.Equal(contact, hero.animator!.lastDamageContact);
        // The 10 points are lost in each row, including those that push nothing.
        Assert.Equal(hero.stats!.getMaxHealth() - 10, hero.health);
    }

    [Fact]
    public void A_zero_direction_pushes_nothing()
    {
        using var level = new HeroLevel();
        (float speed, _, Player hero) = hit(level, DamageEffect.EnemyCharge, Vector3.Zero);
        Assert.True(speed < 0.05f);
        // The contact is still recorded, so a missing direction cancels only the push.
        Assert.True(hero.animator!.lastDamageContact);
    }

    [Fact]
    public void Within_the_damage_window_hits_only_push_and_poison_does_nothing()
    {
        using var level = new HeroLevel();
        Player hero = level.hero;
        level.teleport(new Vector3(0f, 0f, 4f));
        int full = hero.health;

        // No frame runs between the three hits, so the last two land inside the window opened by
        // the first. The second hands back its full 100 as leftover, and health falls by 100 in
        // all, not 200 or more.
        hero.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 100, DamageEffect.Enemy, out int over1);
        hero.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 100, DamageEffect.Enemy, out int over2);
        hero.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 100, DamageEffect.Poison, out _);

        Assert.Equal(full - 100, hero.health);
        Assert.Equal(0, over1);
        Assert.Equal(100, over2);
    }

    [Fact]
    public void An_explosion_never_costs_health_but_raises_the_event()
    {
        using var level = new HeroLevel();
        Player hero = level.hero;
        int events = 0;
        // The expected event adds 1 and any other adds 100, so a total of 1 proves exactly one
        // event of the right kind. One right and one wrong would give 101.
        hero.eventObjectBreak += (_, killed, e) => events += !killed && e == DamageEffect.Explosion ? 1 : 100;

        hero.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 500, DamageEffect.Explosion, out int over);

        Assert.Equal(hero.stats!.getMaxHealth(), hero.health);
        Assert.Equal(0, over);
        Assert.Equal(1, events);
    }

    [Fact]
    public void While_time_runs_slow_the_hero_is_locked_and_invulnerable()
    {
        using var level = new HeroLevel();
        Player hero = level.hero;
        level.world.Time.TimeScale = 0.5f;

        // No frame is stepped after the time scale changes, so the lock and the invulnerability
        // must follow it at once, and the lock must lift just as directly.
        Assert.True(Player.lockGameplay);
        Assert.True(Player.invulnerable);
        hero.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 100, DamageEffect.Enemy, out _);
        Assert.Equal(hero.stats!.getMaxHealth(), hero.health);
        Assert.False(hero.movement!.canMove);

        level.world.Time.TimeScale = 1f;
        Assert.False(Player.lockGameplay);
    }
}

public sealed class PhoenixTests
{
    /// <summary>
    /// Fills the passive slots in the given order by writing the list itself, so refreshPassives
    /// has to follow for the save to take the change in. The level must already be booted.
    /// </summary>
    private static void equip(params CharmPassiveType[] slots)
    {
        SaveState save = DataManager.data!;
        save.unlockCharm(CharmPassiveType.PhoenixBlessing);
        save.equippedCharmPassiveList.Clear();
        save.equippedCharmPassiveList.AddRange(slots);
        save.refreshPassives();
    }

    [Fact]
    public void A_lethal_hit_with_the_phoenix_revives_once_per_cooldown_and_hits_are_swallowed_meanwhile()
    {
        using var level = new HeroLevel();
        equip(CharmPassiveType.PhoenixBlessing, CharmPassiveType.None);
        Player hero = level.hero;
        bool deadFlag = false;
        hero.eventObjectBreak += (_, killed, _) => deadFlag |= killed;

        hero.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 1000, DamageEffect.Spike, out _);
        // The event reports a kill even though the phoenix will bring the hero back, so listeners
        // cannot take it as the final death.
        Assert.True(deadFlag);
        Assert.Equal(0, hero.health);
        Assert.True(level.spawner!.primaryPassiveTimer > 0f);
        Assert.True(level.host.RunUntil(() => hero.isAlive, 300), "the hero never came back");
        Assert.True(hero.invulTimer > 2.5f);
        int revived = hero.health;
        // The revived hero is still invulnerable, so a hit that would kill him costs nothing.
        hero.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 1000, DamageEffect.Spike, out _);
        Assert.Equal(revived, hero.health);

        // Long enough, about 3.3 seconds at 60 frames each, for the invulnerability to run out,
        // but not the phoenix's cooldown. The same hit now kills for good.
        level.host.Step(200);
        hero.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 1000, DamageEffect.Spike, out _);
        Assert.False(hero.isAlive);
        Assert.True(hero.animator!.isDead);
    }
}
