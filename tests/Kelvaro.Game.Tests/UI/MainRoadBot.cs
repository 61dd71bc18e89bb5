using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Tests.Level;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI;
using Kelvaro.Game.UI.Frontend;
using Kelvaro.Game.UI.Popups;

namespace Kelvaro.Game.Tests.UI;

/// <summary>
/// Plays the main road as a person would, reacting to what shows: from the title menu a new game in slot 1, the
/// story's pages, then in the first level to the second checkpoint, onto the spikes, play again from the game-over
/// window, through the glade to the end goal, the level-complete window and on to the village. Every change of the
/// held keys is written down as recorded input.
/// </summary>
internal static class MainRoadBot
{
    public sealed record Outcome(List<string> Lines, bool Died, bool Respawned, bool Completed, bool InHub);

    internal static readonly (string What, Vector3 At, int Frames)[] ToSecondCheckpoint =
    [
        ("go", new Vector3(-5f, 0f, 12.5f), 500),
        ("go", new Vector3(-5f, 0f, 21f), 400),
        ("go", new Vector3(-3f, 0f, 22f), 200),
        ("wait", default, 30),
        ("go", new Vector3(0f, 0f, 31f), 400),
        ("wait", default, 240),
    ];

    internal static readonly (string What, Vector3 At, int Frames)[] ToTheGlade =
    [
        ("go", new Vector3(-4.3f, 0f, 26f), 300),
        ("go", new Vector3(-4.3f, 0f, 33f), 300),
        ("go", new Vector3(-2.6f, 0f, 38f), 300),
        ("go", new Vector3(0f, 0f, 44f), 300),
        ("go", new Vector3(0f, 0f, 48.6f), 200),
        ("wait", default, 60),
    ];

    /// <summary>
    /// From the title menu to play in the first level: a new game in slot 1, the sword's conversation read line by
    /// line and the first lesson's two turns.
    /// </summary>
    public static void newGameToPlay(RecordingSteps steps, HeroLevel level)
    {
        void step(int frames = 1) => steps.step(frames);

        void until(Func<bool> condition, int cap, string what) => steps.until(condition, cap, what);

        void press(Key key) => steps.press(key, 2);

        MainMenu? menu() => level.world.FindObjectOfType<MainMenu>();
        until(() => menu() is { isReady: true } m && m.menuWindow!.isOpen && !BaseBehavior.lockInterface, 900, "the title menu never showed");
        step(30);
        press(Key.Enter);
        until(() => menu()!.saveListWindow!.isOpen && !BaseBehavior.lockInterface, 600, "the slot list never opened");
        step(30);
        press(Key.Enter);
        until(() => menu()!.loadWarningWindow!.isOpen, 120, "no new-game question");
        step(30);
        press(Key.Enter);
        until(() => menu()!.autoSaveWindow!.isOpen, 120, "no auto-save notice before the first game");
        step(40);
        press(Key.Enter);

        // The story's four pages: a press shows a typing text whole, the next turns the page (after its fade).
        GameIntro? intro() => level.world.FindObjectOfType<GameIntro>();
        until(() => intro() is { currentFrame: 1 } && !BaseBehavior.lockInterface, 1200, "the story's first page never showed");
        for (int i = 0; i < 3 * GameIntro.frameCount && intro() is { currentFrame: <= GameIntro.frameCount }; i++)
        {
            step(40);
            press(Key.Space);
            until(() => !BaseBehavior.lockInterface, 300, "a page's fade never ended");
        }
        Assert.True(intro() is null or { currentFrame: > GameIntro.frameCount }, "the story's last page never opened the first level");
        until(() => MainManager.Instance!.currentSceneName == SceneName.A1_L1 && level.spawner?.player is not null && !MainManager.Instance.isLoadingAndFading, 1200, "the first level never started");
        step(20);

        // A new game opens on the intro: the sword's conversation, read line by line (the first answer taken), then
        // the first lesson's two turns.
        static bool talking() => Kelvaro.Game.Dialogue.Conversation.DialogManager.Instance?.isConversationOpen ?? false;
        until(talking, 900, "the intro conversation never opened");
        for (int i = 0; i < 80 && talking(); i++)
        {
            step(36);
            press(Key.Enter);
        }
        Assert.False(talking(), "the intro conversation never ended");
        until(() => level.hero.tutorialStep == 1, 900, "the lesson never asked for a left turn");
        step(30);
        press(Key.A);
        until(() => level.hero.tutorialStep == 2, 900, "the lesson never asked for a right turn");
        step(30);
        press(Key.D);
        until(() => level.hero.tutorialStep >= 3, 900, "the lesson never let the hero go forward");
        step(20);
    }

    public static Outcome play(HeroLevel level)
    {
        var steps = new RecordingSteps(level, RouteBot.capture);
        Outcome road = play(level, steps);
        return road with { Lines = steps.end() };
    }

    /// <summary>The main road written into steps a longer run goes on with (its lines are not ended).</summary>
    internal static Outcome play(HeroLevel level, RecordingSteps steps)
    {
        newGameToPlay(steps, level);

        void step(int frames = 1) => steps.step(frames);

        void until(Func<bool> condition, int cap, string what) => steps.until(condition, cap, what);

        void press(Key key) => steps.press(key, 2);

        RouteBot.Outcome first = RouteBot.play(level, ToSecondCheckpoint);
        steps.splice(first);
        GameplayUI ui = GameplayUI.Instance!;
        var gameOver = (GameOverWindow)ui.gameOverWindow!;
        bool died = first.Died || !level.hero.isAlive;
        until(() => gameOver.isOpen && !gameOver.isAnimating, 1200, $"game over never offered to play again: hero {level.hero.transform.Position} health {level.hero.health} cp {level.spawner?.checkpoint?.id}");
        press(Key.Enter);
        until(() => !ui.isResetting && level.spawner!.spawnCount == 2, 600, "play again never respawned");
        Assert.True(level.spawner!.checkpoint?.id == "A1-L1-CHECKPOINT02", $"respawned at {level.spawner.checkpoint?.id}");
        bool respawned = level.spawner!.checkpoint?.id == "A1-L1-CHECKPOINT02";
        step(20);

        RouteBot.Outcome glade = RouteBot.play(level, ToTheGlade);
        steps.splice(glade);
        RouteBot.Outcome goal = RouteBot.play(level, GladeRoute.Plan);
        steps.splice(goal);
        until(() => ui.levelCompleteWindow!.isOpen && !ui.levelCompleteWindow.isAnimating, 1200, $"the level-complete window never finished: hero {level.hero.transform.Position} cp {level.spawner.checkpoint?.id}");
        step(30);
        bool completed = ui.levelCompleteWindow?.isOpen ?? false;
        // The window's continue goes on to the village.
        press(Key.Enter);
        until(() => MainManager.Instance!.currentSceneName == SceneName.HUB && !MainManager.Instance.isLoadingAndFading, 1500, "the village never opened after the level");
        step(60);
        return new Outcome(steps.lines, died, respawned, completed, MainManager.Instance!.currentSceneName == SceneName.HUB);
    }
}
