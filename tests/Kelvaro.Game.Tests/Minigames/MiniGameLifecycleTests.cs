/*
 * Drives a minigame frame by frame and checks when its phases change and what the player sees in
 * each. A test builds its own MiniGameRig, which puts a TestMiniGame and a MiniGameUI into a hero
 * level, then steps the host and compares counters on the game, the HUD and the freeze count.
 * Durations are checked as stepped frames, at 60 to the second, with a few frames of slack. Resets
 * go through the game itself or through the HUD, whose reset takes the game with it. The last
 * tests leave the cycle and check what the HUD writes for score, combo and coins.
 */
using Kelvaro.Game.Players;

using Kelvaro.Game.Minigames;

namespace Kelvaro.Game.Tests.Minigames;

/// <summary>The cycle of a run on the level interface: wait, tutorial, countdown, play, pause, end, play again.</summary>
public sealed class MiniGameLifecycleTests
{
    /// <summary>
    /// Turns seconds into stepped frames for the expected ranges; the frame limits such as 60 * 5
    /// count on the same rate.
    /// </summary>
    private const int fps = 60;

    /// <summary>
    /// The countdown's length: 0.2 s before the first number, three numbers of 0.6 s and the 0.15 s fade, all on
    /// unscaled time while the game is frozen.
    /// </summary>
    private const float countdownSeconds = 0.2f + (3 * 0.6f) + 0.15f;

    /// <summary>
    /// The second value is the wait in seconds that the delay must produce: a negative delay counts
    /// as none, so -1 must behave like 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.25f, 1.25f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void A_reset_waits_its_delay_shows_the_tutorial_frozen_then_counts_down_and_starts(float delay, float expectedWait)
    {
        using var rig = new MiniGameRig(delay);
        TestMiniGame game = rig.game;
        Assert.Equal(1, game.initializeCalls);

        // The routine's first step runs inside the reset: without a delay the tutorial is asked for at once.
        int before = game.tutorialCalls;
        // The count is taken before the reset because the rig has already stepped the game, and
        // with a short delay the tutorial may have been asked for then. With a delay of 0 the
        // count rises inside this call, so the loop below never steps and frames stays 0.
        game.reset();
        int frames = 0;
        while (game.tutorialCalls == before && frames < 600)
        {
            rig.step();
            frames++;
        }
        // The wait runs on scaled time from the reset: its first frame already counts.
        Assert.InRange(frames, (int)(expectedWait * fps) - 1, (int)(expectedWait * fps) + 1);
        Assert.True(game.frozenAtTutorial, "the tutorial shows over a running game");
        // The one freeze allowed here is the countdown's own, so the tutorial must have let go of
        // any hold it took.
        Assert.Equal(0, rig.freezes - (rig.game.isPlayingCountdown ? 1 : 0));

        // No tutorial window: the countdown is asked for at once, and the HUD stays hidden through it.
        Assert.True(game.isPlayingCountdown);
        // The state flag is true while the HUD is hidden, which is why the checks for a visible
        // HUD further down expect false.
        Assert.False(game.started);
        int counted = 0;
        while (!game.started && counted < 600)
        {
            rig.step();
            counted++;
            // The second half lets the starting frame through, where the HUD may already be back.
            Assert.True(rig.hud.state || game.started, "the HUD shows during the countdown");
        }
        // The countdown adds up to 2.15 s, about 129 frames.
        Assert.InRange(counted, (int)(countdownSeconds * fps) - 2, (int)(countdownSeconds * fps) + 2);
        Assert.False(game.isPlayingCountdown);
        // Exactly one start, although the reset came on top of the run that the rig had already
        // set going.
        Assert.Equal(1, game.startGameCalls);
        rig.step(2);
        Assert.Equal(0, rig.freezes);
        Assert.False(rig.hud.state);
        Assert.True(game.isProcessing);
    }

    [Fact]
    public void A_run_plays_on_full_health_scores_and_ends_with_the_banner_then_the_end_screen()
    {
        using var rig = new MiniGameRig(runSeconds: 2.5f);
        // Health is lowered before the run so that full health at its start can only come from the
        // start itself.
        rig.level.hero.setHealth(1);
        rig.untilPlaying();
        Assert.Equal(rig.level.hero.stats!.getMaxHealth(), rig.level.hero.health);
        Assert.False(Player.lockGameplay);

        // A run of 2.5 s is 150 frames, so 300 is a generous limit. The score of 2 below belongs
        // to that length and changes with it.
        Assert.True(rig.until(() => rig.game.endGameCalls == 1, 60 * 5), "the run never ended");
        Assert.Equal(2, rig.game.score);
        rig.step();
        Assert.True(rig.ui.bannerFinish is { ActiveSelf: true }, "no finish banner");
        Assert.True(rig.hud.state, "the HUD shows over the finish banner");
        // One hold on time remains under the banner, so the end of the run freezes the game once
        // and not twice.
        Assert.Equal(1, rig.freezes);
        rig.untilEndScreen();
        Assert.False(rig.ui.bannerFinish!.ActiveSelf);
        // The run stays started after its end; the main routine has ended by itself.
        Assert.True(rig.game.started);
        Assert.False(rig.game.isProcessing);
    }

    [Fact]
    public void A_second_countdown_request_is_ignored_and_a_reset_forgets_the_countdown_and_the_run_it_interrupts()
    {
        using var rig = new MiniGameRig();
        Assert.True(rig.until(() => rig.game.isPlayingCountdown, 120));
        // Twenty frames into a countdown of about 129, so it is well under way and far from its
        // end.
        rig.step(20);
        int freezes = rig.freezes;
        // A second countdown that got through would take a freeze of its own and raise the count
        // compared below.
        rig.game.startCountdown(string.Empty);
        rig.step();
        Assert.Equal(freezes, rig.freezes);

        // A restart during the countdown: the old countdown neither starts the new run early nor keeps its freeze.
        rig.hud.reset();
        Assert.False(rig.game.isPlayingCountdown);
        Assert.Equal(0, rig.freezes);
        int frames = 0;
        while (!rig.game.started && frames < 600)
        {
            rig.step();
            frames++;
        }
        // A fresh cycle is 0.5 s of wait and 2.15 s of countdown, about 159 frames. The
        // interrupted countdown had some 109 frames left, so a start from it would fall below the
        // range.
        Assert.InRange(frames, (int)((0.5f + countdownSeconds) * fps) - 3, (int)((0.5f + countdownSeconds) * fps) + 3);
        Assert.Equal(1, rig.game.startGameCalls);

        rig.step(30);
        int ticks = rig.game.mainTicks;
        Assert.True(ticks > 0);
        // A score that play has not produced makes the zero after the reset meaningful even if the
        // run had not scored yet.
        rig.game.score = 5;

        // A restart mid-run: the main routine stops before the new run begins.
        rig.hud.reset();
        Assert.False(rig.game.started);
        Assert.False(rig.game.isProcessing);
        Assert.Equal(0, rig.game.score);
        // Ten frames lie within the new wait of 0.5 s, or 30 frames, so any tick counted here
        // would come from the old routine.
        rig.step(10);
        Assert.Equal(ticks, rig.game.mainTicks);
    }

    [Fact]
    public void The_pause_menu_mid_run_hides_the_HUD_and_resumes_after_a_countdown_that_starts_nothing()
    {
        using var rig = new MiniGameRig();
        rig.untilPlaying();
        // Seventy frames are about 1.17 s, by which time a point must have been scored. With the
        // 70 frames after the resume that makes 140 of the 180 in a 3 s run, so the run is not
        // over at the last checks.
        rig.step(70);
        int score = rig.game.score;
        Assert.True(score >= 1);

        rig.ui.openPause();
        // The interface stays locked while the menu comes in; closing it is tried only after the
        // lock has gone.
        Assert.True(rig.until(() => !Kelvaro.Game.Core.BaseBehavior.lockInterface, 120));
        Assert.True(rig.ui.pauseNewWindow!.isOpen);
        Assert.True(rig.hud.state);
        int ticks = rig.game.mainTicks;
        rig.step(120);
        Assert.Equal(score, rig.game.score);

        rig.ui.pauseNewWindow.close();
        Assert.True(rig.until(() => !rig.ui.pauseNewWindow.isOpen, 120), "the pause menu never closed");
        Assert.True(rig.hud.isPlayingUnpauseCountdown);
        Assert.True(rig.ui.isPlayingFeedbackSequence);
        Assert.True(rig.freezes >= 1, "the run resumes before the countdown");
        int frozenFrames = 0;
        while (rig.hud.isPlayingUnpauseCountdown && frozenFrames < 600)
        {
            Assert.True(rig.hud.state, "the HUD shows during the resume countdown");
            rig.step();
            frozenFrames++;
        }
        // The resume countdown is measured without the 0.2 s before the first number: 1.95 s, or
        // about 117 frames.
        Assert.InRange(frozenFrames, (int)((countdownSeconds - 0.2f) * fps) - 2, (int)((countdownSeconds - 0.2f) * fps) + 3);
        Assert.Equal(score, rig.game.score);
        // Two ticks are tolerated across the whole pause and countdown, for the frames at which
        // play stops and resumes.
        Assert.InRange(rig.game.mainTicks - ticks, 0, 2);

        rig.step(70);
        Assert.False(rig.ui.isPlayingFeedbackSequence);
        Assert.False(rig.hud.state);
        // Still the one start from before the pause: resuming must not start the run afresh.
        Assert.Equal(1, rig.game.startGameCalls);
        Assert.True(rig.game.score > score, "the run did not go on after the resume countdown");
    }

    [Fact]
    public void Closing_the_pause_menu_before_the_run_has_started_plays_no_resume_countdown()
    {
        // The wait of 5 s is 300 frames, more than the two limits of 120 frames below together, so
        // the menu opens and closes before any run starts.
        using var rig = new MiniGameRig(timeToStartCountdown: 5f);
        rig.ui.openPause();
        Assert.True(rig.until(() => !Kelvaro.Game.Core.BaseBehavior.lockInterface, 120));
        rig.ui.pauseNewWindow!.close();
        Assert.True(rig.until(() => !rig.ui.pauseNewWindow.isOpen, 120));
        Assert.False(rig.hud.isPlayingUnpauseCountdown);
        Assert.False(rig.ui.isPlayingFeedbackSequence);
    }

    [Fact]
    public void The_main_routine_pauses_and_resumes_by_itself()
    {
        using var rig = new MiniGameRig();
        rig.untilPlaying();
        rig.game.pauseProcessMiniGame();
        // Read after the pause, so a tick in the next 30 frames would mean that the routine is
        // still running.
        int ticks = rig.game.mainTicks;
        rig.step(30);
        Assert.Equal(ticks, rig.game.mainTicks);
        Assert.True(rig.game.isProcessPaused);
        rig.game.resumeProcessMiniGame();
        rig.step(30);
        Assert.True(rig.game.mainTicks > ticks);
    }

    [Theory]
    [InlineData(0, "0000")]
    [InlineData(7, "0007")]
    [InlineData(12345, "12345")]
    public void The_score_shows_at_least_four_digits(int score, string shown)
    {
        using var rig = new MiniGameRig();
        // Zeros are added in front up to four digits, and a longer score such as 12345 is not cut.
        rig.hud.setScore(score);
        Assert.Equal(shown, rig.hud.baseScoreText!.Text);
    }

    [Fact]
    public void The_combo_shows_its_value_and_multiplier_and_hides()
    {
        using var rig = new MiniGameRig();
        // The combo value is padded to three digits, one fewer than the score, and the multiplier
        // is not padded.
        rig.hud.setCombo(7, 3);
        Assert.Equal("007", rig.hud.baseComboValueText!.Text);
        Assert.Equal("x3", rig.hud.baseComboMultiplierText!.Text);
        Assert.True(rig.hud.comboRoot!.ActiveSelf);
        rig.hud.hideCombo();
        Assert.False(rig.hud.comboRoot.ActiveSelf);
    }

    [Fact]
    public void In_a_minigame_the_coin_counter_shows_the_runs_coins_not_the_wallet()
    {
        using var rig = new MiniGameRig();
        var coins = Assert.IsType<HUDCoinsMiniGame>(rig.ui.hudCoins);
        // The wallet and the run get different amounts so that the text tells which of them was
        // read.
        rig.save.coins = 250;
        rig.save.miniGameRunCoins = 7;
        rig.ui.showCoinsFeedbacks(false);
        rig.step(2);
        Assert.Equal("7", coins.coinsText!.Text);
    }
}
