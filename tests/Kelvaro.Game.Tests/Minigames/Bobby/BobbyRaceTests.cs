/*
 * Drives the race through its track, laps, score and clock by moving the hero straight to triggers
 * and hitting targets directly. BobbyRace returns from its constructor once the track is built,
 * and untilPlaying then brings the run to its start. Quadrants must be left in order, because
 * leave needs the block to be standing and blocks are removed behind the hero as new ones are
 * placed ahead. Clock checks allow a small range, since the helpers step frames while time runs.
 */
using Kelvaro.Game.Minigames.Bobby;

namespace Kelvaro.Game.Tests.Minigames.Bobby;

/// <summary>The race on its real scene: the start behind the black screen, quadrant changes, laps, cuts and the clock.</summary>
public sealed class BobbyRaceTests
{
    [Fact]
    public void The_track_is_built_behind_the_black_screen_and_the_run_starts_after_the_tutorial()
    {
        using var r = new BobbyRace();
        Assert.NotNull(r.stages.blockAt(Quadrants.Quadrant_I));
        Assert.NotNull(r.stages.blockAt(Quadrants.Quadrant_II));
        Assert.Null(r.stages.blockAt(Quadrants.Quadrant_III));
        Assert.NotNull(r.stages.bridgeAt(Quadrants.Quadrant_I));
        Assert.NotNull(r.stages.bridgeAt(Quadrants.Quadrant_II));
        Assert.Equal(Quadrants.Quadrant_I, r.race.PlayerQuadrant);
        Assert.Equal(0f, r.level.hero.transform.Position.Y, 2);
        // The starting block's flag is off at first; a lap is counted only after the loop further
        // down.
        Assert.False(r.block(Quadrants.Quadrant_I).flagLapCollider!.Enabled);
        // Black while the track is built; clear once the tutorial and countdown are done.
        Assert.True(r.hud.BlackFadeWindow!._image!.Color.A > 0.9f, "the track was built in sight");
        r.untilPlaying();
        Assert.Equal(0f, r.hud.BlackFadeWindow._image.Color.A);
        Assert.Contains("TUTORIAL_MINIGAME03", r.save.tutorialPlayed);
        // Precision 0 compares whole seconds, which absorbs the few frames already run.
        Assert.Equal(r.data.MiniGameDuration, r.race.CurrentTime, 0);
        Assert.Equal(0, r.race.score);
        r.step(60);
        Assert.InRange(r.race.CurrentTime, r.data.MiniGameDuration - 1.1f, r.data.MiniGameDuration - 0.9f);
    }

    [Fact]
    public void Leaving_each_block_moves_the_quadrant_on_and_the_lap_flag_counts_a_lap_with_its_time()
    {
        using var r = new BobbyRace();
        r.untilPlaying();
        r.leave(Quadrants.Quadrant_I);
        Assert.Equal(Quadrants.Quadrant_II, r.race.PlayerQuadrant);
        Assert.NotNull(r.stages.blockAt(Quadrants.Quadrant_III));
        // Three blocks stand at a time: behind, under and ahead of the hero.
        r.leave(Quadrants.Quadrant_II);
        Assert.Equal(Quadrants.Quadrant_III, r.race.PlayerQuadrant);
        Assert.Null(r.stages.blockAt(Quadrants.Quadrant_I));
        Assert.Null(r.stages.bridgeAt(Quadrants.Quadrant_I));
        Assert.NotNull(r.stages.blockAt(Quadrants.Quadrant_IV));
        Assert.Equal(0, r.race.lapsToSpawnBlocksAmount);
        r.leave(Quadrants.Quadrant_III);
        // This counter goes up when the next Quadrant_I block is placed, while the hero is only
        // entering Quadrant_IV, so it runs ahead of LapsAmount, which waits for the flag.
        Assert.Equal(1, r.race.lapsToSpawnBlocksAmount);
        Assert.NotNull(r.stages.blockAt(Quadrants.Quadrant_I));
        // A trigger of a block behind the hero changes nothing.
        r.leave(Quadrants.Quadrant_III);
        Assert.Equal(Quadrants.Quadrant_IV, r.race.PlayerQuadrant);
        r.leave(Quadrants.Quadrant_IV);
        Assert.Equal(Quadrants.Quadrant_I, r.race.PlayerQuadrant);

        float before = r.race.CurrentTime;
        r.crossLapFlag();
        Assert.Equal(1, r.race.LapsAmount);
        // The gain falls slightly short of the full bonus because crossLapFlag steps 3 frames,
        // about 0.05 s of running clock.
        Assert.InRange(r.race.CurrentTime - before, r.data.TimeAddedPerLap - 0.2f, r.data.TimeAddedPerLap);
        // The text names the lap being run, one more than the laps finished.
        Assert.Equal("Lap 2", r.hud._lapText!.Text);
        // The flag counts once.
        r.crossLapFlag();
        Assert.Equal(1, r.race.LapsAmount);
    }

    [Fact]
    public void Cones_score_more_each_lap_and_pick_ups_give_time()
    {
        using var r = new BobbyRace();
        r.untilPlaying();
        CuttableTrafficCones cone = r.cones(Quadrants.Quadrant_I)[0];
        r.cut(cone);
        Assert.Equal(10, r.race.score);
        // The score is padded to four digits.
        Assert.Equal("0010", r.hud.baseScoreText!.Text);
        // A second hit on the cut cone scores nothing.
        r.cut(cone);
        Assert.Equal(10, r.race.score);

        CuttableTimer clock = r.block(Quadrants.Quadrant_I).CurrentDifficultyBlock!.CuttableTimers[0];
        float before = r.race.CurrentTime;
        r.cut(clock);
        Assert.InRange(r.race.CurrentTime - before, r.data.StartTimeAddedPerTimer - 0.1f, r.data.StartTimeAddedPerTimer);
        Assert.False(clock.isAlive);
        before = r.race.CurrentTime;
        r.cut(clock);
        // The clock can only have run down here: a pick-up already cut must not add its time
        // again.
        Assert.True(r.race.CurrentTime <= before);
    }

    [Fact]
    public void A_bridge_crossed_and_broken_stands_whole_again_when_the_track_uses_it_once_more()
    {
        using var r = new BobbyRace();
        r.untilPlaying();
        Kelvaro.Game.Level.Gadgets.Bridge first = r.stages.bridgeAt(Quadrants.Quadrant_I)!;
        // Out of the first block and across its bridge on foot: the bridge breaks behind the hero.
        r.leave(Quadrants.Quadrant_I);
        // Puts the hero 3 units from the bridge's centre, turned a quarter turn, so that holding W
        // carries it over the deck.
        r.level.teleport(first.transform.Position + new System.Numerics.Vector3(3f, 0f, 0f), -90f);
        r.level.hold(Engine.Input.Key.W);
        Assert.True(r.until(() => !first.isActive, 120), "the crossed bridge did not break");
        r.level.releaseAll();
        // Long enough for its deck to fall away.
        r.step(90);
        Assert.False(first.SceneObject.Transform.Find("Deck")!.SceneObject.ActiveSelf);
        // Entering Quadrant_III frees the bridge of Quadrant_I and places one at Quadrant_IV in
        // the same move, which is how the broken one comes back into use.
        r.leave(Quadrants.Quadrant_II);
        // The broken bridge went back to the pool and now stands two quadrants on, whole and walkable.
        Kelvaro.Game.Level.Gadgets.Bridge reused = r.stages.bridgeAt(Quadrants.Quadrant_IV)!;
        Assert.Same(first, reused);
        Assert.True(reused.isActive);
        // From 9 units before the centre to more than 2 past it is at least 11 units in 2.5
        // seconds, so the hero can't pass this check without getting beyond the middle of the
        // deck.
        r.level.teleport(reused.transform.Position + new System.Numerics.Vector3(0f, 0f, -9f), 0f);
        r.level.hold(Engine.Input.Key.W);
        r.step(150);
        r.level.releaseAll();
        Assert.True(r.level.hero.transform.Position.Z > reused.transform.Position.Z + 2f, $"the hero stopped at {r.level.hero.transform.Position} on the reused bridge");
    }

    [Fact]
    public void A_language_change_mid_run_rewrites_the_lap_text_with_the_lap_being_run()
    {
        using var r = new BobbyRace();
        r.untilPlaying();
        r.leave(Quadrants.Quadrant_I);
        r.leave(Quadrants.Quadrant_II);
        r.leave(Quadrants.Quadrant_III);
        r.leave(Quadrants.Quadrant_IV);
        // The full loop comes first so that the flag crossed belongs to the newly placed
        // Quadrant_I block; one finished lap makes the text say 2.
        r.crossLapFlag();
        Assert.Equal("Lap 2", r.hud._lapText!.Text);
        Kelvaro.Game.Localization.LocalizationManager texts = Kelvaro.Game.Localization.LocalizationManager.Instance!;
        // The loader takes an index into supportedLanguages. No frame is stepped afterwards, so
        // the text must be rewritten during this call, with the lap number kept.
        texts.loadLanguageObject(Array.IndexOf(Kelvaro.Game.Localization.LocalizationManager.supportedLanguages, Kelvaro.Game.Localization.LanguageKelvaro.German), true);
        Assert.Equal("Runde 2", r.hud._lapText.Text);
    }
}
