using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Level;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.Tests.UI;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Tests.WholeGame;

/// <summary>
/// Plays the game from the title menu of a new install as a person would: a new game, the story, the first level,
/// then, from the village's travel board, every level in the order the board opens them, as far as the level bot has
/// routes for (<see cref="LevelBotTests"/>). Every change of the held keys is written down as recorded input, so the
/// whole run replays from one file.
/// </summary>
internal static class WholeGameBot
{
    public sealed record Outcome(List<string> Lines, List<SceneName> Finished);

    /// <summary>
    /// The main levels the run goes through, in the order the travel board opens them: the ones whose bot routes
    /// have been played in the whole run (a level joins once its route holds there too).
    /// </summary>
    public static readonly SceneName[] boardOrder = [SceneName.A1_L1, SceneName.A1_L2];

    public static Outcome play(HeroLevel level)
    {
        var steps = new RecordingSteps(level, RouteBot.capture);
        var finished = new List<SceneName>();

        void step(int frames = 1) => steps.step(frames);

        void until(Func<bool> condition, int cap, string what) => steps.until(condition, cap, what);

        void press(Key key) => steps.press(key, 12);

        // Any first-time lesson card that pops up on the way is read and closed as a player would (after its lock).
        void readLessons()
        {
            for (int i = 0; i < 20 && TutorialManager.Instance?.tutorialNewWindow is { isOpen: true } card; i++)
            {
                until(() => !card.isLocked && !BaseBehavior.lockInterface, 300, "a lesson card never let go");
                press(Key.Enter);
                step(20);
            }
        }

        // What holds the game, for a failure's message.
        string where() => $"scene {MainManager.Instance?.currentSceneName}, loading {MainManager.Instance?.isLoadingAndFading}, return done {HubController.instance?.isReturnSequenceDone}, "
            + $"lesson {TutorialManager.Instance?.tutorialNewWindow?.isOpen}, talking {Kelvaro.Game.Dialogue.Conversation.DialogManager.Instance?.isConversationOpen}, "
            + $"windows {string.Join(",", level.world.FindObjectsOfType<Kelvaro.Game.UI.Windows.BaseWindow>(true).Where(x => x.isOpen).Select(x => x.GetType().Name))}";

        HubCharacter character(string name) => level.world.FindObjectsOfType<HubCharacter>(includeInactive: true).Single(c => c.SceneObject.Name == name);

        void inTheVillage(string what)
        {
            static bool home() => MainManager.Instance is { currentSceneName: SceneName.HUB, isLoadingAndFading: false } && HubController.instance is { isReturnSequenceDone: true };
            // The village's first-visit lessons come up on the way in; each is read and closed.
            for (int i = 0; i < 2400 && !home(); i++)
            {
                if (TutorialManager.Instance?.tutorialNewWindow is { isOpen: true, isLocked: false } && !BaseBehavior.lockInterface)
                {
                    step(20);
                    press(Key.Enter);
                }
                step();
            }
            Assert.True(home(), what + ": " + where());
            step(20);
            readLessons();
        }

        void walkTo(HubCharacter c)
        {
            float x = c.transform.Position.X;
            Key toward = PlayerHUB.instance!.transform.Position.X > x ? Key.Left : Key.Right;
            level.hold(toward);
            until(() => MathF.Abs(PlayerHUB.instance!.transform.Position.X - x) < 0.8f, 600, $"the avatar never reached {c.SceneObject.Name}");
            level.releaseAll();
            until(() => c.isMenuOpen && !c.isAnimating && PlayerHUB.instance!.rigidbody!.Velocity.Length() < 0.2f, 300, $"the bubbles of {c.SceneObject.Name} never opened");
            step(10);
        }

        // The first level comes from the title menu and the story; the main road also dies once on the way.
        MainRoadBot.Outcome road = MainRoadBot.play(level, steps);
        if (road.Completed)
        {
            finished.Add(SceneName.A1_L1);
        }
        foreach (SceneName scene in boardOrder.Skip(1))
        {
            if (!LevelBotTests.route(scene.ToString(), out (string What, Vector3 At, int Frames)[] plan))
            {
                Assert.Fail($"{scene} has no route in the level bot's table");
            }
            inTheVillage($"the village never let the avatar walk before {scene}");
            HubCharacter central = character("Central");
            walkTo(central);
            press(Key.Enter);
            until(() => central.isSelected, 30, "submit did not select the board's keeper");
            press(Key.Enter);
            HubUI ui = HubUI.Instance!;
            until(() => ui.hubTravelWindow!.isOpen && !BaseBehavior.lockInterface, 300, "the travel board never opened");
            var map = ((Kelvaro.Game.Hub.Windows.HubTravelBoardWindow)ui.hubTravelWindow!).map!;
            until(() => !map.isAnimating, 900, "the map never settled");
            step(60);
            readLessons();
            // The board puts the selection on the level it has just opened.
            press(Key.Enter);
            until(() => ui.confirmWindow!.isOpen, 120, $"the start of {scene} was not asked");
            step(30);
            press(Key.Enter);
            until(() => MainManager.Instance!.currentSceneName == scene && level.spawner?.player is not null && !MainManager.Instance.isLoadingAndFading, 1500, $"{scene} never started (the board opened {MainManager.Instance!.currentSceneName})");
            step(20);
            readLessons();
            RouteBot.Outcome run = RouteBot.play(level, plan);
            steps.splice(run);
            GameplayUI gameplay = GameplayUI.Instance!;
            until(() => gameplay.levelCompleteWindow!.isOpen && !gameplay.levelCompleteWindow.isAnimating, 1500, $"{scene}'s level-complete window never finished: hero {level.hero.transform.Position}, died {run.Died}, " + where());
            if (DataManager.data!.completedLevels.Contains(scene))
            {
                finished.Add(scene);
            }
            step(30);
            press(Key.Enter);
        }
        inTheVillage("the game never came back to the village after the last level");
        return new Outcome(steps.end(), finished);
    }
}
