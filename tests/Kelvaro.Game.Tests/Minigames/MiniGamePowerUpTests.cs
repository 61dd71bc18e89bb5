/*
 * Checks how shared power-ups are drawn, revealed, run and stopped. The deck tests work on a
 * BasePowerUpDeck alone; the others build a MiniGameRig and step a TestShufflePowerUp through its
 * reveal on the HUD's widget and its effect. The last test adds a PowerUpManager, which draws the
 * power-ups and holds back further grants while one is running. Its activate and deactivate events
 * are recorded to prove the order.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Minigames;

namespace Kelvaro.Game.Tests.Minigames;

/// <summary>The shared power-ups: the deck's draws, the reveal on the widget, the queue of one at a time.</summary>
public sealed class MiniGamePowerUpTests
{
    /// <summary>
    /// A seeded random source, so the same seed gives the same draws on each run of the test.
    /// </summary>
    private sealed class Counting(int seed) : IRandomSource
    {
        private readonly Random _random = new(seed);

        public int next(int minimum, int maximumExclusive) => _random.Next(minimum, maximumExclusive);
    }

    /// <summary>
    /// The draws are whole multiples of the cards, so the division below is exact: 3 cards and 6
    /// draws make 2 passes, 4 cards and 12 draws make 3.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(3, 6)]
    [InlineData(4, 12)]
    public void A_deck_gives_every_card_once_a_pass_and_starts_a_new_pass_when_drawn_out(int cards, int draws)
    {
        // The source is static and shared with other code, so it is put back in the finally block
        // even when an assertion fails.
        IRandomSource saved = BetterRandom.source;
        BetterRandom.source = new Counting(7);
        try
        {
            var deck = new BasePowerUpDeck();
            for (int i = 0; i < cards; i++)
            {
                deck.list.Add(new BasePowerUpData { localizedName = "card" + i });
            }
            var drawn = new List<BasePowerUpData>();
            for (int i = 0; i < draws; i++)
            {
                drawn.Add(deck.get()!);
            }
            for (int pass = 0; pass < draws / cards; pass++)
            {
                // A slice as long as the deck can equal the full set only if no card came twice in
                // it. With 3 cards, draws 0 to 2 and draws 3 to 5 must each hold all three.
                Assert.Equal(deck.list.ToHashSet(), drawn.Skip(pass * cards).Take(cards).ToHashSet());
            }
            Assert.All(deck.list, card => Assert.Equal(draws / cards, drawn.Count(d => ReferenceEquals(d, card))));
        }
        finally
        {
            BetterRandom.source = saved;
        }
    }

    [Fact]
    public void An_empty_deck_draws_nothing()
        => Assert.Null(new BasePowerUpDeck().get());

    [Fact]
    public void Without_a_widget_a_shuffled_power_up_ends_at_once_without_its_effect()
    {
        using var rig = new MiniGameRig();
        rig.hud.powerUpHUD = null;
        var power = new TestShufflePowerUp();
        power.execute();
        // The end comes in a later frame, not inside execute: the power-up still counts as running
        // here and stops within the three steps.
        Assert.True(power.isPowerUpRunning);
        rig.step(3);
        Assert.False(power.isPowerUpRunning);
        Assert.False(power.effectStarted);
    }

    [Fact]
    public void Without_the_shuffle_animation_the_reveal_and_its_end_come_on_time_and_the_widget_follows_the_effect()
    {
        using var rig = new MiniGameRig();
        rig.untilPlaying();
        var widget = Assert.IsType<HUDMiniGamesShufflePowerUp>(rig.hud.powerUpHUD);
        // The effect lasts 1 s, or 60 frames, which leaves time to see the duration bar move
        // before the power-up ends.
        var power = new TestShufflePowerUp { localizedName = "MINI_GAME_OVER_SCORE", effectSeconds = 1f };
        power.execute();
        rig.step(2);
        Assert.True(widget.isAnimating);
        Assert.Same(power, widget.powerUpData);
        Assert.False(power.effectStarted);
        // Asked again while it runs: ignored.
        power.execute();

        // The reveal comes before the effect, and both must arrive although no animation events
        // are raised in this test.
        Assert.True(rig.until(() => widget.isRevealed, 120));
        Assert.True(rig.until(() => power.effectStarted, 120), "the shuffle never ended without its animation events");
        Assert.False(widget.isAnimating);
        Assert.True(rig.until(() => widget.powerUpDurationFillBar!.FillAmount > 0.3f, 60));
        Assert.True(rig.until(() => !power.isPowerUpRunning, 120));
        rig.step(2);
        Assert.Null(widget.powerUpData);
        Assert.False(widget.isShown);
    }

    [Fact]
    public void A_reset_during_a_reveal_kills_the_power_up_and_hides_the_widget()
    {
        using var rig = new MiniGameRig();
        rig.untilPlaying();
        var power = new TestShufflePowerUp();
        power.execute();
        // Five frames in, the widget is still animating, so the reset hits the power-up before its
        // effect.
        rig.step(5);
        Assert.True(rig.hud.powerUpHUD!.isAnimating);

        rig.hud.reset();
        Assert.False(power.isPowerUpRunning);
        Assert.False(rig.hud.powerUpHUD.isAnimating);
        Assert.Null(rig.hud.powerUpHUD.powerUpData);
        // A routine that outlived the reset would have two seconds here to start the effect.
        rig.step(120);
        Assert.False(power.effectStarted);
    }

    [Fact]
    public void Grants_while_one_runs_wait_their_turn_and_every_power_up_comes_once_a_pass()
    {
        // Six power-ups get up to 1800 frames, or 30 s, below; a run of 600 s cannot end in the
        // middle of them.
        using var rig = new MiniGameRig(runSeconds: 600f);
        rig.untilPlaying();
        SceneObject o = rig.level.world.CreateObject("PowerUpManager", null, rig.level.hero.SceneObject.Scene);
        PowerUpManager manager = o.AddComponent<PowerUpManager>();
        TestShufflePowerUp[] powers = [new() { effectSeconds = 0.3f }, new() { effectSeconds = 0.3f }, new() { effectSeconds = 0.3f }];
        manager._powerUpsData.AddRange(powers);
        var events = new List<string>();
        var order = new List<BasePowerUpData>();
        manager.OnPowerUpActivate += () =>
        {
            events.Add("on");
            // The pick has to be read inside the event, since the manager clears it once nothing
            // is running.
            order.Add(manager.mLastPowerUpDataPicked!);
        };
        manager.OnPowerUpDeactivate += () => events.Add("off");

        // All six grants come without a step between them: the first runs and the other five wait,
        // hence the queue of 5.
        for (int i = 0; i < 6; i++)
        {
            manager.getRandomPowerUp();
        }
        Assert.Equal(5, manager.queued);
        // The sixth activation alone is too early to stop, because its end is still to come; the
        // cleared pick shows that it has finished.
        Assert.True(rig.until(() => order.Count == 6 && manager.mLastPowerUpDataPicked is null, 60 * 30), "the queued power-ups never all ran");

        // Strict alternation proves that no power-up was activated before the one ahead of it had
        // ended.
        Assert.Equal(["on", "off", "on", "off", "on", "off", "on", "off", "on", "off", "on", "off"], events);
        // Six picks from three power-ups are two passes: picks 0 to 2 and picks 3 to 5 must each
        // hold all three.
        Assert.Equal(powers.ToHashSet<BasePowerUpData>(), order.Take(3).ToHashSet());
        Assert.Equal(powers.ToHashSet<BasePowerUpData>(), order.Skip(3).ToHashSet());

        // Two grants leave one running and one waiting, so the reset has both a current power-up
        // and a queue to clear.
        manager.getRandomPowerUp();
        manager.getRandomPowerUp();
        manager.reset();
        Assert.Null(manager.mLastPowerUpDataPicked);
        Assert.Equal(0, manager.queued);
        Assert.Equal(0, manager.inBag);
        Assert.All(powers, p => Assert.False(p.isPowerUpRunning));
    }
}
