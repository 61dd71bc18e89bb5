/*
 * Drives the real race scene through BobbyRace to check what a run leaves behind when it ends,
 * restarts or pauses. Each test first plays up to the running clock with untilPlaying, and the
 * first two also cut cones and leave quadrants, so that score, track and cones have something to
 * lose. Most changes take effect over several frames, so the tests wait on a condition with a
 * frame limit before they read the state.
 */
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Bobby;

namespace Kelvaro.Game.Tests.Minigames.Bobby;

/// <summary>The race's whole cycle: the clock running out into the end screen, a restart, and a pause mid-run.</summary>
public sealed class BobbyRunCycleTests
{
    [Fact]
    public void The_clock_running_out_ends_on_the_end_screen_with_the_best_score_and_play_again_starts_clean()
    {
        using var r = new BobbyRace();
        r.untilPlaying();
        r.cut(r.cones(Quadrants.Quadrant_I)[0]);
        r.leave(Quadrants.Quadrant_I);
        r.leave(Quadrants.Quadrant_II);
        Assert.True(r.race.score > 0);
        // The last moment: 12.2 s left shows 00:13; a frame past zero shows 00:00 and the next one ends the run.
        r.race.CurrentTime = 12.2f;
        r.step(1);
        Assert.Equal("00:13", r.hud.timeText!.Text);
        // Writing the clock directly saves playing the run out; one frame takes more than 0.01 s
        // off, so it lands just below zero.
        r.race.CurrentTime = 0.01f;
        r.step(1);
        Assert.Equal("00:00", r.hud.timeText.Text);
        int score = r.race.score;
        Assert.True(r.until(() => r.level.ui.isGameOverOpen, 60 * 10), "the end screen never opened");
        // The score must stay frozen between the clock's end and the end screen, as the best score
        // is checked against it below.
        Assert.Equal(score, r.race.score);
        Assert.True(r.race.CurrentTime < 0f);
        var end = Assert.IsType<MiniGameOver>(r.level.ui.gameOverWindow);
        Assert.True(r.until(() => end.runScore == score, 60 * 10), $"the end screen counted {end.runScore} of {score}");
        Assert.True(end.isBestScore);
        Assert.Equal(score, (int)r.save.miniGameTimeTrialBestScore);
        Assert.Equal(score, r.race.bestScore);

        // Play again, as soon as the end screen takes the press: a clean run, the tutorial first.
        Assert.True(r.until(() =>
        {
            end.playAgain();
            return !r.race.started;
        }, 60 * 20), "play again was never taken");
        Assert.Equal(0, r.race.score);
        Assert.Equal(Quadrants.Quadrant_I, r.race.PlayerQuadrant);
        r.untilPlaying();
        // Compared to whole seconds, since the clock may already have run for a few frames.
        Assert.Equal(r.data.MiniGameDuration, r.race.CurrentTime, 0);
        Assert.Equal(0, r.race.LapsAmount);
        Assert.False(r.level.ui.isGameOverOpen);
    }

    [Fact]
    public void A_restart_mid_run_starts_a_clean_run_on_a_fresh_track()
    {
        using var r = new BobbyRace();
        r.untilPlaying();
        // Cutting the cones here gives the check for living cones after the restart its meaning.
        foreach (CuttableTrafficCones cone in r.cones(Quadrants.Quadrant_I))
        {
            r.cut(cone);
        }
        r.leave(Quadrants.Quadrant_I);
        r.leave(Quadrants.Quadrant_II);
        r.leave(Quadrants.Quadrant_III);
        Assert.True(r.race.score > 0);
        MiniGameUI.Instance!.reset();
        Assert.Equal(0, r.race.score);
        Assert.Equal(0, r.race.LapsAmount);
        Assert.Equal(Quadrants.Quadrant_I, r.race.PlayerQuadrant);
        Assert.False(r.race.started);
        // The reset does not put the track back at once; the blocks can be read only after this
        // wait.
        Assert.True(r.until(() => r.race.IsBlockAndPlayerSpawned, 120));
        Assert.NotNull(r.stages.blockAt(Quadrants.Quadrant_I));
        Assert.NotNull(r.stages.blockAt(Quadrants.Quadrant_II));
        Assert.Null(r.stages.blockAt(Quadrants.Quadrant_III));
        // A restart lays just the hero's quadrant and the next. Counting the pool's spawned blocks
        // also catches one left from the old run that blockAt no longer reports.
        Assert.Equal(2, r.stages.blockPool!.spawned.Count(o => o.GetComponent<BobbyStageBlock>() is not null));
        Assert.All(r.cones(Quadrants.Quadrant_I, inCombos: true), c => Assert.True(c.isAlive));
        r.untilPlaying();
        Assert.Equal(r.data.MiniGameDuration, r.race.CurrentTime, 0);
        // The display counts from one: no finished lap reads as Lap 1.
        Assert.Equal("Lap 1", r.hud._lapText!.Text);
    }

    [Fact]
    public void A_pause_mid_run_stops_the_clock_and_the_run_goes_on_after_the_resume_countdown()
    {
        using var r = new BobbyRace();
        r.untilPlaying();
        r.step(30);
        r.level.ui.openPause();
        Assert.True(r.until(() => r.level.ui.pauseNewWindow!.isOpen, 60));
        // Read only once the window is open, because the clock may still run while it opens.
        float time = r.race.CurrentTime;
        r.step(120);
        Assert.Equal(time, r.race.CurrentTime);
        r.level.ui.pauseNewWindow!.close();
        Assert.True(r.until(() => r.hud.isPlayingUnpauseCountdown, 120), "no resume countdown");
        Assert.True(r.until(() => !r.hud.isPlayingUnpauseCountdown, 600), "the resume countdown never ended");
        // The clock must also stand still during the countdown; 0.1 s allows about six frames of
        // slack round its ends.
        Assert.InRange(time - r.race.CurrentTime, 0f, 0.1f);
        r.step(60);
        // Measured from the same paused time, so 60 frames show up as about one second.
        Assert.InRange(time - r.race.CurrentTime, 0.9f, 1.1f);
    }
}
