/*
 * Puts hits of a known effect and amount on the first minion of a new level, then checks what
 * takeDamage reports and what it leaves behind. The table test steps the level after its one hit,
 * so that the look of the death can be read along with the health. The delay test sends its hits
 * with no step between them, which keeps the second inside the hit delay. The death sounds are
 * read from a static lookup and need no level.
 */
using System.Numerics;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The enemy base's damage rule and the death it leads to, over the effects and amounts that decide them.</summary>
public sealed class EnemyRuleTests
{
    /// <summary>
    /// The stomper's 1 still kills and hands back 800, as a blow of 1000 on 200 health would. The
    /// rolling ball keeps its own amount: 300 on 200 hands back 100.
    /// </summary>
    [Theory]
    [InlineData(DamageEffect.Sword, 100, 200, 100, 0, false, false)]
    [InlineData(DamageEffect.Sword, 250, 200, 0, 50, true, false)]
    [InlineData(DamageEffect.Stomper, 1, 200, 0, 800, true, true)]
    [InlineData(DamageEffect.RollingBall, 300, 200, 0, 100, true, true)]
    [InlineData(DamageEffect.RollingBallOnFire, 200, 200, 0, 0, true, true)]
    [InlineData(DamageEffect.Fire, 200, 200, 0, 0, true, false)]
    [InlineData(DamageEffect.None, 199, 200, 1, 0, false, false)]
    public void A_hit_takes_health_gives_back_the_rest_and_a_crushing_kill_squashes(DamageEffect effect, int damage, int health, int left, int over, bool dead, bool squashed)
    {
        using var level = new HeroLevel();
        EnemyMelee minion = level.firstMinion();
        // The expected remainders in the rows are worked out from this starting health, so a
        // minion with another value fails here first.
        Assert.Equal(health, minion.health);
        Vector3 scale = minion.animator!.model!.Transform.LocalScale;

        Assert.True(minion.takeDamage(null, null, minion.transform.Position, Vector3.UnitX, damage, effect, out int overDamage));
        level.host.Step(30);

        Assert.Equal(left, minion.health);
        Assert.Equal(over, overDamage);
        Assert.Equal(dead, !minion.isAlive);
        bool flat = minion.animator.model.Transform.LocalScale.Y < scale.Y * 0.5f;
        Assert.Equal(squashed, flat);
        bool burnt = minion.animator.currentColor == minion.stats!.burnColor;
        // The two effects form one pattern, so this reads as dead and (Fire or RollingBallOnFire):
        // the burnt colour needs a death too.
        Assert.Equal(dead && effect is DamageEffect.Fire or DamageEffect.RollingBallOnFire, burnt);
        Assert.Equal(dead && !squashed, minion.animator.topModel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_hit_within_the_hit_delay_changes_nothing_and_a_dead_enemy_refuses_hits()
    {
        using var level = new HeroLevel();
        EnemyMelee minion = level.firstMinion();
        int breaks = 0;
        minion.eventObjectBreak += (_, _, _) => breaks++;

        minion.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 100, DamageEffect.Sword, out _);
        Assert.True(minion.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 100, DamageEffect.Sword, out int within));
        // A melee minion takes the whole of a hit in its delay (nothing passes through), but nothing more happens.
        Assert.Equal(0, within);
        Assert.Equal(100, minion.health);
        Assert.Equal(1, breaks);

        // The kill goes through although the hit delay is still running, and it raises no break
        // event: the count below stays at 1.
        minion.kill(Vector3.Zero, DamageEffect.None);
        Assert.False(minion.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 100, DamageEffect.Sword, out int refused));
        Assert.Equal(100, refused);
        Assert.Equal(1, breaks);
    }

    [Theory]
    [InlineData(EnemyType.Drop, "LavaBallGuyDeath")]
    [InlineData(EnemyType.Ranged, "WormDeath")]
    [InlineData(EnemyType.Sheep, "EnemyDeathSheep")]
    [InlineData(EnemyType.Spear, "DashMinionDeath")]
    [InlineData(EnemyType.Bird, "FlyingMinioDeath")]
    [InlineData(EnemyType.Tall, "TallBirdDeath")]
    [InlineData(EnemyType.Summoner, "SummonerDeath")]
    [InlineData(EnemyType.Simple, "MinionDeath")]
    [InlineData(EnemyType.Helmet, "MinionDeath")]
    public void Each_kind_dies_with_its_own_sound(EnemyType type, string sound) => Assert.Equal(sound, EnemyAnimator.deathSound(type));
}
