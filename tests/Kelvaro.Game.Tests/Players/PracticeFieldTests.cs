using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Players;

/// <summary>The practice field at the start of the first level: spikes hurt the body only (the first ones by a heart), a dummy counts one hit a pass.</summary>
public sealed class PracticeFieldTests
{
    [Fact]
    public void The_blade_reaching_into_the_spikes_is_safe_and_the_body_stepping_in_loses_a_heart()
    {
        using var level = new HeroLevel();
        Player hero = level.hero;
        // The patch by the start spans x 2.5 to 4.5; facing it from 1.2 the blade's tip lies well inside.
        level.teleport(new Vector3(1.2f, 0f, 1.5f), 90f);
        Assert.InRange(level.sword.swordTipPivot.Position.X, 2.6f, 4.4f);
        level.host.Step(30);
        Assert.Equal(hero.stats!.getMaxHealth(), hero.health);

        level.hold(Key.W);
        int full = hero.health;
        Assert.True(level.host.RunUntil(() => hero.health < full, 120), "walking into the spikes never hurt the hero");
        Assert.True(hero.transform.Position.X > 1.9f, $"the hero was hurt at x {hero.transform.Position.X}, before his body reached the patch");
        level.releaseAll();
        level.host.Step(60);
        // The first spikes teach: one heart, and the hero lives.
        Assert.Equal(full - 100, hero.health);
        Assert.True(hero.isAlive);
    }

    [Fact]
    public void One_sweep_of_the_blade_through_a_dummy_is_one_hit()
    {
        using var level = new HeroLevel();
        TrainingTarget dummy = level.world.FindObjectsOfType<TrainingTarget>().First(t => Vector3.Distance(t.transform.Position, new Vector3(0f, 0f, 9f)) < 0.1f);
        level.teleport(new Vector3(0f, 0f, 7.6f), -90f);

        // A quarter turn and more sweeps the blade from the left across the dummy ahead and away to the right.
        level.press(Key.D, 40);

        Assert.True(level.sword.swordTipPivot.Position.X > 2f, $"the blade ended at {level.sword.swordTipPivot.Position}");
        Assert.Equal(1, dummy.hitsTaken);
        Assert.True(dummy.isAlive);
    }
}
