using System.Numerics;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The charger in its pen: it runs at the hero behind its shield and stops at what stands in its way.</summary>
public sealed class ChargerTests
{
    private static readonly Vector3 pillarFront = new(-15f, 0f, 11.5f);

    [Fact]
    public void A_charge_at_a_hero_behind_the_pillar_stops_at_the_pillar_parries_the_sword_on_the_way_and_recovers_once_at_rest()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyCharge charger = level.first<EnemyCharge>("Charge");
        level.teleport(new Vector3(-15f, 0f, 15.5f), 180f);
        level.place(charger, new Vector3(-15f, 0f, 4f));
        int health = charger.health;

        charger.attack(Vector3.UnitZ);
        Assert.True(charger.isCharging);
        Assert.Equal(level.hero.transform.Position, charger.target);
        level.host.Step(10);
        level.swordHit(charger);
        Assert.Equal(1, charger.parryCount);
        Assert.Equal(health, charger.health);

        // The parry ends the attack at once; charge again and let it run.
        Assert.True(level.stepUntil(() => !charger.isAttacking, 120));
        level.stepUntil(() => charger.attackTimer <= 0f, 240);
        charger.attack(Vector3.UnitZ);
        float farthest = 0f;
        Assert.True(level.stepUntil(() =>
        {
            farthest = MathF.Max(farthest, charger.transform.Position.Z);
            return !charger.isCharging;
        }, 300), "the charge never ended");
        Assert.True(charger.isAttacking, "the charger recovered before it came to rest");
        Assert.True(level.stepUntil(() => !charger.isAttacking, 300), "the charger never recovered");
        // Stopped by the feelers before the body touched the pillar (its capsule is 0.35 round).
        Assert.InRange(farthest, pillarFront.Z - EnemyCharge.feelerLength - 0.5f, pillarFront.Z - 0.3f);
        Assert.True(charger.movement!.isStopped);
    }

    [Fact]
    public void A_charge_that_meets_nothing_ends_a_unit_past_where_the_hero_stood_and_the_sword_then_kills_the_charger()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyCharge charger = level.first<EnemyCharge>("Charge");
        Vector3 heroPoint = new(-15f, 0f, 7f);
        level.teleport(heroPoint, 0f);
        level.place(charger, new Vector3(-20f, 0f, 7f));

        charger.attack(Vector3.UnitX);
        // The hero steps aside; the charge keeps to the point it fixed.
        level.teleport(new Vector3(-15f, 0f, 3f), 0f);
        float stoppedAt = float.NaN;
        Assert.True(level.stepUntil(() =>
        {
            stoppedAt = charger.transform.Position.X;
            return !charger.isCharging;
        }, 300), "the charge never ended");

        // Within a physics step's run of the mark.
        Assert.InRange(stoppedAt, heroPoint.X + 0.9f, heroPoint.X + 1.5f);
        Assert.True(level.stepUntil(() => !charger.isAttacking, 300));
        float size = level.sword.size;
        level.swordKill(charger);
        Assert.True(level.sword.size > size, "the charger's death gave the sword nothing");
    }
}
