/*
 * Follows the hero through death: the full path from spikes to game over to a respawn at the last
 * checkpoint, and the handling of hits on a hero already dead. The first test drives a real level
 * with key presses and waits for each stage in turn, because every stage starts some frames after
 * the one before. ResetProbe objects count the reset broadcast that the respawn sends.
 */
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Level;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Popups;

namespace Kelvaro.Game.Tests.Players;

/// <summary>Counts the respawn resets it receives.</summary>
public sealed class ResetProbe : BaseBehavior, IReset
{
    public int resets { get; private set; }

    /// <summary>
    /// Registers with the manager when enabled and has no matching removal, so a probe that is
    /// later switched off can still be reached.
    /// </summary>
    protected override void OnEnable() => BehaviorManager.Instance?.registerReset(this);

    public void reset() => resets++;
}

public sealed class DeathAndRespawnTests
{
    [Fact]
    public void Spikes_kill_and_play_again_respawns_at_the_last_checkpoint_with_the_reset_broadcast()
    {
        using var level = new HeroLevel();
        Checkpoint second = level.checkpoint("A1-L1-CHECKPOINT02");
        var probes = new List<ResetProbe>();
        for (int i = 0; i < 3; i++)
        {
            SceneObject o = level.world.CreateObject("probe" + i, null, level.spawner!.SceneObject.Scene);
            probes.Add(o.AddComponent<ResetProbe>());
        }
        // Switched off only after it has registered; it is still expected to receive exactly one
        // reset.
        probes[2].SceneObject.SetActive(false);

        level.teleport(second.transform.Position + new Vector3(0f, 0f, -2f));
        level.press(Key.W, 30);
        Assert.Equal("A1-L1-CHECKPOINT02", DataManager.data!.checkpointID);
        Assert.Same(second, level.spawner!.checkpoint);
        Assert.True(second.isReached);

        TrainingTarget dummy = level.world.FindObjectsOfType<TrainingTarget>().First(t => t.growsSword);
        // Kills the dummy with sword hits so that the reset has something to restore: it must be
        // alive again after the respawn.
        while (dummy.isAlive)
        {
            level.sword.processHit(dummy, dummy.transform.Position, Vector3.UnitZ);
        }

        Player hero = level.hero;
        level.teleport(new Vector3(0f, 0f, 28.6f));
        level.hold(Key.W);
        Assert.True(level.host.RunUntil(() => !hero.isAlive, 120), "the spikes never killed the hero");
        level.releaseAll();
        // The keys are released first, and two frames let the animator enter its Death state. The
        // game over window must not be open this early.
        level.host.Step(2);
        Assert.Equal("Death", hero.animator!.graphAnimator!.CurrentStateName);
        Assert.False(level.ui.isGameOverOpen);
        Assert.True(level.host.RunUntil(() => level.ui.isGameOverOpen, 200), "no game over");

        var gameOver = (GameOverWindow)level.ui.gameOverWindow!;
        // Enter is pressed only after the window's animation has ended, when play again can be
        // chosen.
        Assert.True(level.host.RunUntil(() => !gameOver.isAnimating, 900), "play again never became available");
        level.press(Key.Enter, 3);
        // The start of the reset is awaited before its end. Waiting for the end alone would
        // succeed at once, because isResetting is still false here.
        Assert.True(level.host.RunUntil(() => level.ui.isResetting, 30), "play again started no respawn");
        Assert.True(level.host.RunUntil(() => !level.ui.isResetting, 400), "the respawn never finished");

        // The player is read again from the spawner, since the respawn is a second spawn and the
        // earlier reference belongs to the hero who died.
        Player again = level.spawner!.player!;
        Assert.True(again.isAlive);
        Assert.Equal(again.stats!.getMaxHealth(), again.health);
        Assert.True(Vector3.Distance(second.transform.Position, again.transform.Position) < 0.6f, $"respawned at {again.transform.Position}");
        Assert.Equal(2.4f, again.sword!.size, 3);
        Assert.All(probes, p => Assert.Equal(1, p.resets));
        Assert.True(dummy.isAlive);
        Assert.False(Player.lockGameplay);
        Assert.False(Player.invulnerable);
        Assert.Equal(2, level.spawner.spawnCount);
    }

    [Fact]
    public void A_dead_hero_swallows_hits_and_does_not_raise_the_break_event()
    {
        using var level = new HeroLevel();
        Player hero = level.hero;
        int events = 0;
        hero.eventObjectBreak += (_, _, _) => events++;

        hero.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 1000, DamageEffect.Spike, out int over);
        Assert.Equal(1, events);
        // The hero starts at full health, so whatever exceeds his maximum is left over.
        Assert.Equal(1000 - hero.stats!.getMaxHealth(), over);
        Assert.False(hero.isAlive);

        // A hit on the dead hero returns true, so the attacker sees it as taken, yet all 50 comes
        // back as over damage and no second event is raised.
        Assert.True(hero.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 50, DamageEffect.Enemy, out over));
        Assert.Equal(50, over);
        Assert.Equal(1, events);
    }
}
