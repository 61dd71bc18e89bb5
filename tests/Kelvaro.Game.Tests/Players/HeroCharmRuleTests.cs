/*
 * Checks the timing, strength and conditions of the hero's charms and of the minigame power-ups on
 * the sword. Nearly every test equips a loadout through equip, triggers the effect, then steps an
 * exact number of frames at 60 per second to land just before or after a boundary. Durations,
 * forces and factors are mostly read from the equipped charm's data, so the expectations follow
 * the data when it is tuned.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Enemies;

namespace Kelvaro.Game.Tests.Players;

/// <summary>The numbers and conditions of the hero's charms, each row on either side of its boundary.</summary>
public sealed class HeroCharmRuleTests
{
    /// <summary>
    /// Sets one active charm and replaces all passives, so passing none empties the list. The save
    /// is complete and refreshed before activate runs, and two frames let the hero settle. Returns
    /// the level's hero for convenience.
    /// </summary>
    private static Player equip(HeroLevel level, CharmActiveType charm, params CharmPassiveType[] passives)
    {
        SaveState save = DataManager.data!;
        save.unlockCharm(charm);
        save.setCharm(charm);
        foreach (CharmPassiveType p in passives)
        {
            save.unlockCharm(p);
        }
        save.equippedCharmPassiveList.Clear();
        save.equippedCharmPassiveList.AddRange(passives);
        save.refreshPassives();
        level.hero.activate();
        level.host.Step(2);
        return level.hero;
    }

    [Theory]
    [InlineData(1.9f, false)]    // the fallen hero lies 2 s before he stands again
    [InlineData(2.05f, true)]
    public void The_phoenix_raises_the_hero_two_seconds_after_the_fall_and_keeps_him_safe_three_more(float seconds, bool standing)
    {
        using var level = new HeroLevel();
        Player hero = equip(level, CharmActiveType.None, CharmPassiveType.PhoenixBlessing);
        hero.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 10_000, DamageEffect.Spike, out _);
        Assert.True(hero.animator!.isReviving);
        // 1.9 s is 114 frames and 2.05 s is 123, on either side of the 120 that make up 2 s.
        // Rounding matters because a float product can fall just below the whole number and a
        // plain cast would lose a frame.
        level.host.Step((int)MathF.Round(seconds * 60f));
        Assert.Equal(standing, hero.isAlive);
        Assert.Equal(!standing, hero.animator.isReviving);
        if (standing)
        {
            // The 3 s of safety start when he stands up, so about 0.05 s of them has passed by
            // now.
            Assert.InRange(hero.invulTimer, 2.8f, 3f);
        }
    }

    [Theory]
    [InlineData(0.15f, true)]    // the slash hides the blade and holds the hero for 0.2 s
    [InlineData(0.25f, false)]
    public void The_slash_hides_the_blade_and_locks_play_for_a_fifth_of_a_second(float seconds, bool held)
    {
        using var level = new HeroLevel();
        Player hero = equip(level, CharmActiveType.SwordSlash);
        Assert.True(hero.specialAction(1f));
        // 9 or 15 frames, on either side of the 12 that make up 0.2 s.
        level.host.Step((int)MathF.Round(seconds * 60f));
        Assert.Equal(held, Player.lockGameplay);
        Assert.Equal(held, hero.sword!.animator!.isHidden);
        // The cooldown timer is infinite while the slash lasts, so the charm cannot be used again
        // and the real cooldown starts counting only afterwards.
        Assert.Equal(held, float.IsPositiveInfinity(hero.specialCooldownTimer));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_energy_boost_shortens_the_lightning_cooldown_by_its_factor(bool boost)
    {
        using var level = new HeroLevel();
        Player hero = boost ? equip(level, CharmActiveType.LightningSpark, CharmPassiveType.EnergyBoost) : equip(level, CharmActiveType.LightningSpark);
        float factor = boost ? DataManager.data!.getEquippedCharmData<CharmPassive_EnergyBoost>(CharmPassiveType.EnergyBoost)!.Effect.EnergyBoostSkillCooldown : 1f;
        Assert.True(factor is > 0f and <= 1f);
        // Guards the test itself: if the data held a factor of 1, the boosted row would pass
        // without showing any shortening.
        Assert.Equal(boost, factor < 1f);
        float cooldown = DataManager.data!.getEquippedCharmData<CharmActive_Lightning>()!.Effect.cooldown;

        Assert.True(hero.specialAction(1f));
        // No frame runs after the action, so the remaining time still equals the full duration.
        Assert.Equal(cooldown * factor, hero.specialCooldownDuration, 4);
        Assert.Equal(cooldown * factor, hero.specialCooldownTimer, 4);
    }

    [Theory]
    [InlineData(-0.1f, false)]   // the shield stays up for its whole duration
    [InlineData(0.1f, true)]     // and bursts when it runs out, never hit
    public void An_unhit_shield_bursts_when_its_time_is_up_and_throws_a_near_enemy_away_with_the_charm_s_force(float afterEnd, bool burst)
    {
        using var level = new HeroLevel();
        Player hero = equip(level, CharmActiveType.ForceShield);
        EnemyMelee minion = level.firstMinion();
        CharmActive_ForceShield.Effects e = DataManager.data!.getEquippedCharmData<CharmActive_ForceShield>()!.Effect;
        Vector3 away = Vector3.Normalize(new Vector3(1f, 0f, 0.5f));
        // Puts the hero 1.5 units from the enemy, or at half the explosion range if that is less,
        // so the enemy stands well inside the burst.
        level.teleport(minion.transform.Position - (away * MathF.Min(1.5f, e.explosionRange * 0.5f)));
        // Enemy blows cannot harm the hero while the shield runs down, and the hidden blade is
        // kept out of the push measured below.
        Player.invulnerable = true;
        hero.sword!.animator!.hide();

        Assert.True(hero.specialAction(1f));
        ForceShield shield = hero.forceShield!;
        // A tenth of a second is six frames, so the rows stop six frames before and six frames
        // after the end of the shield.
        level.host.Step((int)MathF.Round((e.duration + afterEnd) * 60f));
        Assert.Equal(!burst, shield.isAlive);
        Assert.Equal(burst ? 1 : 0, shield.burstCount);
        if (burst)
        {
            // The push comes a physics step after the burst: its strongest frame is the impulse itself.
            Vector3 from = minion.transform.Position - shield.transform.Position;
            // Height is dropped here and from the velocity below, so gravity or a lift does not
            // disturb the comparison of directions.
            from.Y = 0f;
            Vector3 push = Vector3.Zero;
            for (int i = 0; i < 6; i++)
            {
                level.host.Step(1);
                Vector3 v = minion.movement!.body!.Velocity with { Y = 0f };
                if (v.Length() > push.Length())
                {
                    push = v;
                }
            }
            Assert.True(Vector3.Dot(Vector3.Normalize(push), Vector3.Normalize(from)) > 0.9f, $"the enemy was thrown {push}, not away from the shield");
            // An impulse changes speed by force divided by mass: a force of 10 on a mass of 2
            // would give 5, and the check would accept 3 to 5.25. The wide lower limit allows for
            // speed lost before it is sampled, the narrow upper one catches a push applied twice.
            float expected = e.knockbackForce / minion.movement!.body!.Mass;
            Assert.InRange(push.Length(), expected * 0.6f, expected * 1.05f);
        }
    }

    [Fact]
    public void A_secret_hint_begun_in_a_pause_holds_its_bursts_until_play_resumes()
    {
        using var level = new HeroLevel();
        equip(level, CharmActiveType.None, CharmPassiveType.SecretFinder);
        SceneObject secret = level.world.CreateObject("secret", null, level.spawner!.SceneObject.Scene);
        // The secret lies straight along +X, so the hint's progress can be read from the X
        // position alone.
        secret.Transform.Position = level.hero.transform.Position + new Vector3(10f, 0f, 0f);
        level.sword.setSecret(new object?[] { null }, [secret]);
        SwordAnimator a = level.sword.animator!;
        Assert.True(level.host.RunUntil(() => a.secretEffectPlaying, 10), "no hint");
        level.world.Time.TimeScale = 0f;
        Vector3 first = a.secretParticles!.Transform.Position;
        // Sixty frames are as many as the finish is allowed after play resumes, so a hint that
        // ignored the pause would have moved or ended by now.
        level.host.Step(60);
        Assert.True(a.secretEffectPlaying, "the hint finished in the pause");
        Assert.Equal(first, a.secretParticles.Transform.Position);

        level.world.Time.TimeScale = 1f;
        Assert.True(level.host.RunUntil(() => !a.secretEffectPlaying, 60), "the hint never finished");
        // When the hint ends, its last burst is 2 units nearer the secret than the first. The
        // cooldown is at its full value only now, so it starts when the hint finishes and not when
        // it begins.
        Assert.Equal(first.X + 2f, a.secretParticles.Transform.Position.X, 3);
        Assert.Equal(a.secretEffectCooldown, a.secretEffectTimer, 1);
    }

    /// <summary>
    /// The last row is a target that is neither prop nor enemy: even its trigger is not cut.
    /// </summary>
    public static TheoryData<bool, Type, bool> GhostContacts => new()
    {
        // the other collider is a trigger, the target's kind, hit
        { true, typeof(PropTargetType), true },
        { false, typeof(PropTargetType), false },
        { true, typeof(EnemyTargetType), true },
        { false, typeof(EnemyTargetType), true },
        { true, typeof(GenericTargetType), false },
    };

    [Theory]
    [MemberData(nameof(GhostContacts))]
    public void The_ghost_sword_cuts_a_prop_only_through_its_trigger_and_an_enemy_either_way(bool trigger, Type kind, bool hit)
    {
        using var level = new HeroLevel();
        Player hero = equip(level, CharmActiveType.GhostSword);
        level.teleport(new Vector3(-6f, 0f, 4f));
        Assert.True(hero.specialAction(1f));
        level.host.Step(2);
        GhostSword ghost = hero.ghostSword!;
        Assert.True(ghost.SceneObject.ActiveInHierarchy);

        SceneObject o = level.world.CreateObject("target", null, level.spawner!.SceneObject.Scene);
        // Kept off until the layer, collider and container are complete. An active object here
        // could touch the ghost blade before it had a target to report to.
        o.SetActive(false);
        o.Layer = PhysicsLayers.NameToLayer("EnemyHitbox");
        o.Transform.Position = ghost.transform.Position + (ghost.direction * 1.2f);
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 2f, 0.6f);
        box.IsTrigger = trigger;
        HitRecorder target = o.AddComponent<HitRecorder>();
        // Created by reflection, so each kind listed in GhostContacts needs a public constructor
        // without parameters.
        target.type = (GenericTargetType)Activator.CreateInstance(kind)!;
        // Enough health to outlast several hits, so the target does not die during the three
        // frames.
        target.health = 100_000;
        o.AddComponent<ColliderContainer>().damageTarget = target;
        o.SetActive(true);
        level.host.Step(3);

        // Only hit or no hit is compared, because the blade may strike more than once in three
        // frames. The owner check below has nothing to look at in the rows without a hit.
        Assert.Equal(hit, target.hits.Count > 0);
        Assert.All(target.hits, h => Assert.Equal(typeof(GhostSword), h.Owner));
    }

    [Theory]
    [InlineData(MiniGamePowerUp.None, true, true)]
    [InlineData(MiniGamePowerUp.ShrinkSword, false, true)]        // held small: no growth
    [InlineData(MiniGamePowerUp.BlockSwordGrowth, true, false)]   // held long: no shrink
    public void A_minigame_s_power_up_holds_the_blade_small_or_long(MiniGamePowerUp powerUp, bool grows, bool shrinks)
    {
        using var level = new HeroLevel();
        Sword sword = level.sword;
        // The power-up is set before the size, and the size is read back rather than assumed to be
        // 0.5, so the comparisons hold whatever the power-up makes of it.
        level.hero.setMiniGamePowerUp(powerUp);
        sword.setSize(0.5f);
        float size = sword.size;

        sword.grow(1);
        Assert.Equal(grows, sword.size > size);
        // Measured again after the growth, so the shrink is compared with the blade as it is now
        // and not with its starting size.
        size = sword.size;
        sword.shrink();
        Assert.Equal(shrinks, sword.size < size);
    }
}
