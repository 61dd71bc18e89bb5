/*
 * Plays out scenes with hidden mimics in the enemy arena and checks how they wake, what hurts them
 * while hidden, what their death leaves and how far their strike reaches. Each test builds its own
 * HeroLevel and goes through hiddenMimic, which parks the hero away before handing over a mimic
 * that is still hidden. A test then wakes the mimic by the hero's approach, by a hit or by calling
 * ambush, and steps the host so the game can react. The strike tests clear the static
 * Player.invulnerable before calling processAttack, so the hero's health tells whether the strike
 * landed.
 */
using System.Numerics;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The mimics in their pen: hidden under a plant until the hero comes close or cuts into it.</summary>
public sealed class MimicTests
{
    private static readonly Vector3 post = new(-3f, 0f, 8f);

    /// <summary>
    /// The hero is sent to z = -10 before the mimic is looked up, so that nearness cannot spring
    /// it, and the assertion makes a wrong start fail here rather than later in the test.
    /// </summary>
    internal static EnemyMimic hiddenMimic(HeroLevel level)
    {
        level.teleport(new Vector3(0f, 0f, -10f), 0f);
        EnemyMimic mimic = level.first<EnemyMimic>("Mimic");
        Assert.True(mimic.isHidden);
        return mimic;
    }

    [Fact]
    public void The_hero_walking_up_to_the_beet_springs_the_mimic_whose_strike_after_the_telegraph_hurts_the_hero()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyMimic mimic = hiddenMimic(level);
        Assert.False(mimic.enableSwordGrowth());

        level.teleport(post + new Vector3(0f, 0f, -2.5f), 0f);
        Assert.True(level.stepUntil(() => !mimic.isHidden, 60), "the mimic stayed hidden with the hero beside it");
        // Read as soon as the mimic stops hiding, while little of the wait has run off. The health
        // is stored after this, so only a later hit counts.
        Assert.True(mimic.attackTimer >= 1.4f, "the first attack could come at once after the ambush");
        int health = level.hero.health;
        // The spring itself ends in the strike, which reaches the hero standing there.
        Assert.True(level.stepUntil(() => level.hero.health < health, 90), "the mimic's spring never struck the hero");
        Assert.False(mimic.isHidden);
    }

    /// <summary>
    /// The flag tells whether the mimic itself loses health; its plant must lose some in every row.
    /// </summary>
    public static TheoryData<DamageEffect, bool> HitsOnTheHiddenMimic => new()
    {
        { DamageEffect.Sword, false },
        { DamageEffect.Enemy, false },
        { DamageEffect.Explosion, true },
        { DamageEffect.Fire, true },
        { DamageEffect.SwordEnergy, true },
        { DamageEffect.RollingBallOnFire, true },
    };

    [Theory]
    [MemberData(nameof(HitsOnTheHiddenMimic))]
    public void A_hit_on_the_hidden_mimic_cuts_into_its_plant_and_only_burning_or_blasting_hits_hurt_it_too(DamageEffect effect, bool hurtsMimic)
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyMimic mimic = hiddenMimic(level);
        int health = mimic.health;
        int prop = mimic.headProp!.health;

        // The hit is given to the mimic, not to headProp, so the plant's loss below shows that
        // takeDamage passes it on. It must return true even where only the plant is hurt.
        Assert.True(mimic.takeDamage(null, null, mimic.transform.Position, Vector3.UnitZ, 50, effect, out _));

        Assert.True(mimic.headProp.health < prop, "the plant took nothing");
        Assert.Equal(hurtsMimic, mimic.health < health);
        if (!hurtsMimic)
        {
            // Woken: the ambush comes without the hero coming near.
            Assert.True(level.stepUntil(() => !mimic.isHidden, 30), "the hit did not wake the mimic");
        }
    }

    [Fact]
    public void A_hidden_mimic_whose_plant_is_cut_refuses_every_hit_and_one_killed_with_its_plant_whole_leaves_the_plant_top()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyMimic mimic = hiddenMimic(level);
        mimic.headProp!.takeDamage(null, null, mimic.transform.Position, Vector3.UnitZ, 1000, DamageEffect.Sword, out _);
        Assert.False(mimic.headProp.isAlive);

        // An explosion does hurt a hidden mimic whose plant is whole, so the refusal here comes
        // from the cut plant and not from the kind of hit.
        Assert.False(mimic.takeDamage(null, null, mimic.transform.Position, Vector3.UnitZ, 100, DamageEffect.Explosion, out _));

        EnemyMimic other = level.first<EnemyMimic>("MimicLotus");
        Assert.True(other.headProp!.isAlive);
        // The hero is still far off, so this mimic has to be sprung by hand before the sword can
        // kill it with its plant whole.
        other.ambush();
        level.host.Step(5);
        level.swordKill(other);
        Assert.True(other.headPropTopDeath!.ActiveSelf, "the plant top was not left at the death");
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.0f, true)]
    [InlineData(2.59f, true)]
    [InlineData(2.65f, false)]
    [InlineData(3f, false)]
    public void The_area_strike_reaches_the_hero_within_its_radius_only(float distance, bool hurts)
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyMimic mimic = hiddenMimic(level);
        Assert.Equal(2.6f, mimic.radius);
        mimic.ambush();
        level.host.Step(2);
        level.teleport(mimic.transform.Position + new Vector3(distance, 0f, 0f), 0f);
        Player.invulnerable = false;
        int health = level.hero.health;

        // No step runs between the teleport and this call, so the distance is still the one set up
        // and the health can only drop through this strike.
        mimic.processAttack();

        Assert.Equal(hurts, level.hero.health < health);
    }

    [Theory]
    [InlineData(0f, true)]        // a hero standing exactly at the radius is still struck
    [InlineData(0.001f, false)]
    public void The_area_strike_reaches_a_hero_exactly_at_its_radius(float beyond, bool hurts)
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyMimic mimic = hiddenMimic(level);
        mimic.ambush();
        level.host.Step(2);
        level.teleport(mimic.transform.Position + new Vector3(2.6f, 0f, 0f), 0f);
        Player.invulnerable = false;
        int health = level.hero.health;
        // The radius is taken from the measured gap instead of being left at 2.6, so rounding in
        // the positions cannot decide the result: with beyond at 0 the two are equal, with 0.001
        // the hero stands just outside.
        mimic.radius = (level.hero.transform.Position - mimic.transform.Position).Length() - beyond;

        mimic.processAttack();

        Assert.Equal(hurts, level.hero.health < health);
    }
}
