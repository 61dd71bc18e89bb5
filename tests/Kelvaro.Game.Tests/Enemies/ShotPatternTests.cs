/*
 * Fires shot patterns from a bare enemy and watches two things: the shots spawned in the enemy
 * pool and the number of finishAttack calls. setUp makes the sender and an inactive shot template,
 * a test calls attack on a pattern, and stepping the host lets its delays run. Each attack must
 * end in one finishAttack, even when it fires nothing or its sender's routines are killed. A
 * pattern object can serve two senders at once, so their runs have to stay apart.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The shot patterns: when each shot leaves, where it points, and that the sender always hears the end.</summary>
public sealed class ShotPatternTests
{
    /// <summary>
    /// Counts the reported ends and still calls the base method, so the attack finishes as it would
    /// for another enemy.
    /// </summary>
    private sealed class Shooter : EnemyBase
    {
        public int finished;

        public override void finishAttack()
        {
            finished++;
            base.finishAttack();
        }
    }

    /// <summary>
    /// The template is switched off so that it does not fly itself. A second call gives another
    /// sender, whose template can be ignored when both are to share one pattern.
    /// </summary>
    private static (Shooter Sender, Transform Shot) setUp(HeroLevel level)
    {
        Scene scene = level.hero.SceneObject.Scene;
        Shooter sender = level.world.CreateObject("Shooter", null, scene).AddComponent<Shooter>();
        SceneObject shot = level.world.CreateObject("Shot", null, scene);
        shot.AddComponent<Projectil>();
        shot.SetActive(false);
        return (sender, shot.Transform);
    }

    /// <summary>
    /// Takes a fresh list from the pool at each call. The fan test compares angles in this list's
    /// order, so it relies on the shots standing in the order they were fired.
    /// </summary>
    private static List<Projectil> shots() => [.. PoolManager.Instance!.enemyPool!.Spawned.Select(o => o.GetComponent<Projectil>()).OfType<Projectil>()];

    [Fact]
    public void A_burst_fires_a_delay_apart_and_reports_its_end_a_delay_after_the_last_shot()
    {
        using var level = new HeroLevel();
        (Shooter sender, Transform shot) = setUp(level);
        var burst = new RangedSequential { template = shot, quantity = 3, delay = 0.5f, damage = 50 };

        burst.attack(sender, sender.guid, Vector3.Zero, Vector3.UnitZ);
        var firedAt = new List<int>();
        // Looks before stepping, so a shot fired within attack itself is noted as frame 0. At 60
        // steps a second the half-second delay puts the others near 30 and 60 and the end near 90,
        // inside the limit.
        for (int frame = 0; frame < 120; frame++)
        {
            if (shots().Count > firedAt.Count)
            {
                firedAt.Add(frame);
            }
            if (sender.finished > 0)
            {
                break;
            }
            level.host.Step(1);
        }

        Assert.Equal(3, firedAt.Count);
        Assert.Equal(0, firedAt[0]);
        Assert.InRange(firedAt[1], 29, 31);
        Assert.InRange(firedAt[2], 59, 61);
        Assert.Equal(1, sender.finished);
        Assert.All(shots(), p => Assert.Equal(50, p.damage));
    }

    [Fact]
    public void A_fan_fires_three_shots_at_once_at_minus_angle_zero_and_plus_angle()
    {
        using var level = new HeroLevel();
        (Shooter sender, Transform shot) = setUp(level);
        var fan = new RangedTriple { template = shot, angle = 20f, delay = 0.3f };

        fan.attack(sender, sender.guid, Vector3.Zero, Vector3.UnitZ);

        // Atan2 takes X before Z, so straight along +Z is 0 degrees and a turn towards +X is
        // positive.
        float[] angles = [.. shots().Select(p => MathF.Atan2(p.direction.X, p.direction.Z) * 180f / MathF.PI)];
        Assert.Equal([-20f, 0f, 20f], angles.Select(a => MathF.Round(a, 2)));
        Assert.Equal(0, sender.finished);
        // The delay of 0.3 seconds is about 18 steps, so 25 are enough to reach the end.
        level.host.Step(25);
        Assert.Equal(1, sender.finished);
    }

    [Fact]
    public void A_pattern_that_fires_nothing_or_is_stopped_still_ends_the_attack_once()
    {
        using var level = new HeroLevel();
        (Shooter sender, Transform shot) = setUp(level);

        new RangedBehavior { template = shot }.attack(sender, sender.guid, Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(1, sender.finished);
        Assert.Empty(shots());

        new RangedSequential { template = shot, quantity = 3, delay = 0.5f }.attack(sender, sender.guid, Vector3.Zero, Vector3.UnitZ);
        level.host.Step(10);
        // After ten steps only the first shot is out, the second being due near step 30. The 90
        // steps that follow show that no further shot leaves and that the end is not reported
        // twice.
        sender.killRoutines();
        level.host.Step(90);
        Assert.Single(shots());
        Assert.Equal(2, sender.finished);

        new RangedSequential { template = shot, quantity = 0 }.attack(sender, sender.guid, Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(3, sender.finished);
    }

    [Fact]
    public void One_pattern_plays_for_two_senders_at_once_and_again_after_a_stop_each_end_told_to_its_own_sender()
    {
        using var level = new HeroLevel();
        (Shooter first, Transform shot) = setUp(level);
        (Shooter second, _) = setUp(level);
        var burst = new RangedSequential { template = shot, quantity = 2, delay = 0.5f };

        burst.attack(first, first.guid, Vector3.Zero, Vector3.UnitZ);
        burst.attack(second, second.guid, Vector3.Zero, Vector3.UnitX);
        level.host.Step(10);
        first.killRoutines();
        Assert.Equal((1, 0), (first.finished, second.finished));

        // The stopped attack's run is free again: the next attack takes it and plays from its first shot.
        burst.attack(first, first.guid, Vector3.Zero, -Vector3.UnitZ);
        level.host.Step(80);
        Assert.Equal((2, 1), (first.finished, second.finished));
        // One shot from the stopped attack, two from the second sender and two from the repeated
        // attack; only the last two fly along -Z.
        Assert.Equal(5, shots().Count);
        Assert.Equal(2, shots().Count(p => p.direction == -Vector3.UnitZ));
    }
}
