/*
 * Runs a BaseMiniGame from its puzzle to the end screen and back through a reset. The test builds
 * the scene by hand: a MiniGameUI, a switch that stands for the puzzle, and the minigame that
 * watches it. The rig supplies just the level and the stepping, so its own hud and game are null
 * here and must not be used.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Puzzles;

namespace Kelvaro.Game.Tests.Minigames;

/// <summary>The earlier timed minigame: a solved puzzle starts its countdown, its clock ends the run.</summary>
public sealed class OlderMiniGameTests
{
    /// <summary>
    /// A puzzle solved by setting a field; its reset undoes that, which lets the test see whether
    /// the minigame resets its puzzle.
    /// </summary>
    private sealed class Switch : BaseBehavior, IPuzzle, IReset
    {
        public bool on;

        public bool isDone => on;

        public void reset() => on = false;
    }

    [Fact]
    public void A_solved_puzzle_starts_the_countdown_and_the_clock_ends_the_run_on_the_end_screen()
    {
        using var rig = new MiniGameRig(addToScene: false);
        Scene scene = rig.level.hero.SceneObject.Scene;
        rig.level.world.CreateObject("MiniGameUI", null, scene).AddComponent<MiniGameUI>();
        SceneObject puzzleObject = rig.level.world.CreateObject("Switch", null, scene);
        Switch puzzle = puzzleObject.AddComponent<Switch>();
        SceneObject o = rig.level.world.CreateObject("BaseMiniGame", null, scene);
        // Kept inactive until the puzzle and the duration are set, so the minigame wakes with both
        // in place.
        o.SetActive(false);
        BaseMiniGame game = o.AddComponent<BaseMiniGame>();
        game.puzzleObject = puzzleObject;
        game.miniGameDuration = 2f;
        o.SetActive(true);
        // Five frames with the puzzle unsolved must not start a countdown.
        rig.step(5);
        Assert.False(game.isPlayingCountdown);

        puzzle.on = true;
        rig.step();
        Assert.True(game.isPlayingCountdown);
        // The HUD's countdown starts the minigame it knows, which this one never is: its start is its own.
        Assert.True(rig.until(() => rig.freezes == 0, 600));
        Assert.False(game.started);
        game.startMiniGame();
        // The clock starts at the full 2 s; the 60 frames below take about 1 s off it.
        Assert.Equal(2f, game.timeRemaining);
        rig.step(60);
        Assert.InRange(game.timeRemaining, 0.9f, 1.1f);
        Assert.True(rig.until(() => !game.isTimerOn, 120), "the clock never ran out");
        rig.untilEndScreen();

        game.reset();
        Assert.False(game.started);
        // The reset reaches the puzzle too; left on, it would still count as solved.
        Assert.False(puzzle.on);
    }
}
