using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Hub.Windows;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Butcher;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Tests.Minigames.Butcher;

/// <summary>
/// Plays a whole butcher run as a person would, from the village: to the travel board's keeper, the minigame page,
/// the butcher's start, the tutorial read, the run played by cutting what the first card asks for until the clock
/// runs out, the end screen, and back to the village. Every change of the held keys is written down.
/// </summary>
internal static class ButcherRoadBot
{
    public sealed record Outcome(List<string> Lines, int Score, int Completed, bool BackInHub);

    /// <summary>The player comes home with the butcher's minigame open and the village's first-visit tutorials seen.</summary>
    public static void seedSave(HeadlessHost host)
    {
        (string name, byte[] bytes) = seed(new ContentManager(host.World, ContentManager.FindContentRoot()));
        host.Data.Write(name, bytes);
    }

    public static (string Name, byte[] Bytes) seed(ContentManager content)
    {
        SaveState save = HeroLevel.seenIntro(content);
        save.isMiniGameZidezozezuvUnlocked = true;
        save.unlockedCharacters.Add(CharacterType.Butcher);
        save.tutorialPlayed.AddRange([StringHelper.tutorialMap, StringHelper.tutorialNewContent]);
        save.currentScene = SceneName.HUB;
        return (HeroLevel.slotOneFile, SaveText.writeUtf8(save));
    }

    private static string capture(InputSystem input, long frame, string last, List<string> lines) => RouteBot.capture(input, frame, last, lines);

    public static Outcome play(HeroLevel level)
    {
        var steps = new RecordingSteps(level, capture);

        void step(int frames = 1) => steps.step(frames);

        void until(Func<bool> condition, int cap, string what) => steps.until(condition, cap, what);

        void press(Key key) => steps.press(key, 12);

        HubCharacter character(string name) => level.world.FindObjectsOfType<HubCharacter>(includeInactive: true).Single(c => c.SceneObject.Name == name);

        // In the village: to the board's keeper, the board, its minigame page and the butcher's start.
        until(() => MainManager.Instance is { currentSceneName: SceneName.HUB, isLoadingAndFading: false } && HubController.instance is { isReturnSequenceDone: true }, 1800, "the village never let the avatar walk");
        step(20);
        HubCharacter central = character("Central");
        float x = central.transform.Position.X;
        level.hold(PlayerHUB.instance!.transform.Position.X > x ? Key.Left : Key.Right);
        until(() => MathF.Abs(PlayerHUB.instance!.transform.Position.X - x) < 0.8f, 600, "the avatar never reached the board's keeper");
        level.releaseAll();
        until(() => central.isMenuOpen && !central.isAnimating && PlayerHUB.instance!.rigidbody!.Velocity.Length() < 0.2f, 300, "the keeper's bubbles never opened");
        step(10);
        press(Key.Enter);
        until(() => central.isSelected, 30, "submit did not select the board's keeper");
        press(Key.Enter);
        var board = (HubTravelBoardWindow)HubUI.Instance!.hubTravelWindow!;
        until(() => board.isOpen && !board.isAnimating && !BaseBehavior.lockInterface, 600, "the travel board never opened");
        step(60);
        press(Key.E);
        until(() => board.subWindows[1].isOpen && !board.isAnimating, 300, "the minigame page never came in");
        step(30);
        press(Key.Enter);
        until(() => HubUI.Instance!.confirmWindow!.isOpen, 120, "the butcher's start was not asked");
        step(30);
        press(Key.Enter);
        until(() => MainManager.Instance!.currentSceneName == SceneName.MG01_Butcher && ButcherManager.instance is not null && !MainManager.Instance.isLoadingAndFading, 1200, "the butcher never opened");

        // The tutorial read, then the run: each time the first card's next vegetable, the nearest of its kind, spun through.
        until(() => TutorialManager.Instance?.isTutorialPlaying == true, 600, "the butcher's tutorial never showed");
        until(() => !(TutorialManager.Instance!.tutorialNewWindow?.isLocked ?? false), 120, "the tutorial never took presses");
        step(10);
        press(Key.Enter);
        ButcherManager butcher = ButcherManager.instance!;
        until(() => butcher.started, 600, "the run never started");
        int frames = 0;
        while (!butcher.hasEnded && frames < 60 * 60 * 6)
        {
            level.releaseAll();
            // Four requests done, the hero stands and lets the clock run out (each done request gives time back).
            if (butcher.run.completedRequestsAmount < 4 && target(butcher) is Vector3 at && level.spawner?.player is not null)
            {
                Vector3 to = at - level.hero.transform.Position;
                to.Y = 0f;
                if (to.Length() < level.sword.size + 0.9f)
                {
                    level.hold(Key.A);
                }
                else
                {
                    RouteBot.steer(level, at);
                }
            }
            step();
            frames++;
        }
        level.releaseAll();
        Assert.True(butcher.hasEnded, "the run never ended");
        int score = butcher.score;
        int completed = butcher.run.completedRequestsAmount;

        // The end screen counts up; then back to the village.
        MiniGameOver end = (MiniGameOver)GameplayUI.Instance!.gameOverWindow!;
        until(() => end.isOpen && end.buttonBackToHub!.SceneObject.ActiveInHierarchy && !BaseBehavior.lockInterface && !end.isAnimating, 60 * 40, "the end screen never offered its buttons");
        step(30);
        press(Key.Right);
        press(Key.Enter);
        until(() => MainManager.Instance is { currentSceneName: SceneName.HUB, isLoadingAndFading: false } && HubController.instance is { isReturnSequenceDone: true }, 1800, "the game never came back to the village");
        step(30);
        return new Outcome(steps.end(), score, completed, true);
    }

    /// <summary>Where the vegetable stands that the first card asks for next (the nearest of its kind), or none.</summary>
    public static Vector3? target(ButcherManager butcher)
    {
        if (butcher.run.requests.Count == 0)
        {
            return null;
        }
        int line = butcher.run.requests[0].data.firstUncut();
        if (line < 0)
        {
            return null;
        }
        VegetableType kind = butcher.run.requests[0].data.vegetables[line].vegetableType;
        Vector3 hero = Kelvaro.Game.Players.PlayerSpawner.Instance?.player?.transform.Position ?? Vector3.Zero;
        Vector3? best = null;
        foreach (var slots in butcher.vegetablesManager!.vegetableGameObjectsList)
        {
            foreach (var o in slots)
            {
                if (o?.GetComponent<MinigameVegetable>() is { isAlive: true } v && v.vegetableType == kind
                    && (best is null || Vector3.DistanceSquared(v.transform.Position, hero) < Vector3.DistanceSquared(best.Value, hero)))
                {
                    best = v.transform.Position;
                }
            }
        }
        return best;
    }
}
