using System.Numerics;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level.Mountains;

/// <summary>The ridge's puzzle hint: offered on the way to the shrine, and once played it gives the game back.</summary>
public sealed class ShrineHintTests
{
    [Fact]
    public void The_hint_is_offered_before_the_vault_and_its_show_pauses_the_game_only_for_its_two_loops()
    {
        using var level = new HeroLevel("A2_L2", h => HeroLevel.seedSeenIntro(h));
        PuzzleHintAnimation show = Assert.Single(level.world.FindObjectsOfType<PuzzleHintAnimation>(includeInactive: true));
        var hud = level.ui.hud!;
        level.teleport(new Vector3(0f, 0f, 59f), 180f);
        Assert.True(level.host.RunUntil(() => hud.levelHintButton!.SceneObject.ActiveSelf, 30), "no hint button by the vault");
        Assert.Same(show.SceneObject, hud.levelHintAnimator);
        // The first hint of a save explains hints first; the player reads it and goes on.
        TutorialManager tutorials = TutorialManager.Instance!;
        Assert.True(tutorials.isTutorialPlaying, "the hint tutorial did not open at the first hint");
        Assert.True(level.host.RunUntil(() =>
        {
            level.press(Kelvaro.Engine.Input.Key.Enter, 1);
            level.host.Step(1);
            return !tutorials.isTutorialPlaying && level.world.Time.TimeScale == 1f;
        }, 120), "the tutorial never closed");

        // What the button does once confirmed: the show plays with the game held, then lets go.
        show.SceneObject.SetActive(true);
        level.host.Step(2);
        Assert.Equal(0f, level.world.Time.TimeScale);
        Assert.True(show.hintCamera!.ActiveSelf);
        Assert.True(level.host.RunUntil(() => !show.SceneObject.ActiveSelf, 400), "the hint's show never ended");
        Assert.Equal(1f, level.world.Time.TimeScale);
        Assert.False(show.hintCamera.ActiveSelf);

        level.teleport(new Vector3(0f, 0f, 50f), 0f);
        Assert.True(level.host.RunUntil(() => !hud.levelHintButton!.SceneObject.ActiveSelf, 30), "the button stayed after leaving");
    }
}
