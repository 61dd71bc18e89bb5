using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Level;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Tests.Hub;

/// <summary>
/// Plays the loop through the village as a person would, reacting to what shows: from the hub to the shopkeeper
/// and a heart part, to the travel board and the first level, through the level to its end, back to the village
/// and the board again, where the level finished shows its completion. Every change of the held keys is written
/// down as recorded input.
/// </summary>
internal static class HubWorldLoopBot
{
    public sealed record Outcome(List<string> Lines, bool Bought, bool Started, bool Completed, bool BackInHub, bool Animated);

    /// <summary>The coins the player brings to the village: enough for the first heart part.</summary>
    public const int startCoins = 400;

    /// <summary>
    /// The save the player comes home with: a game begun (its intro and first lesson seen) with coins, the
    /// shopkeeper at her stall and the village's first-visit tutorials seen, written to the data folder as the game
    /// writes it.
    /// </summary>
    public static void seedSave(HeadlessHost host)
    {
        (string name, byte[] bytes) = seed(new ContentManager(host.World, ContentManager.FindContentRoot()));
        host.Data.Write(name, bytes);
    }

    /// <summary>The seed save's file name and bytes.</summary>
    public static (string Name, byte[] Bytes) seed(ContentManager content)
    {
        SaveState save = HeroLevel.seenIntro(content);
        save.coins = startCoins;
        save.unlockedCharacters.Add(CharacterType.Shopkeeper);
        save.tutorialPlayed.AddRange([StringHelper.tutorialMap, StringHelper.tutorialNewContent]);
        save.currentScene = SceneName.HUB;
        return (HeroLevel.slotOneFile, SaveText.writeUtf8(save));
    }

    /// <summary>A line of recorded input when the keys, the pointer or its button differ from the last line's.</summary>
    private static string capture(InputSystem input, long frame, string last, List<string> lines)
    {
        string keys = string.Join(",", Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count && input.GetKey(k)).Select(k => $"\"{k}\""));
        Vector2 m = input.MousePosition;
        string state = $"\"keys\":[{keys}],\"mouse\":[{m.X.ToString(System.Globalization.CultureInfo.InvariantCulture)},{m.Y.ToString(System.Globalization.CultureInfo.InvariantCulture)}],\"buttons\":[{(input.GetMouseButton(MouseButton.Left) ? "\"Left\"" : string.Empty)}]";
        if (state != last)
        {
            lines.Add($"{{\"frame\":{frame},{state},\"wheel\":0,\"touches\":[],\"pads\":[]}}");
        }
        return state;
    }

    public static Outcome play(HeroLevel level)
    {
        var steps = new RecordingSteps(level, capture);

        void step(int frames = 1) => steps.step(frames);

        // A press of the pointer on a button, the way a touch player buys: to its centre, down, up, and away again.
        void click(Kelvaro.Engine.UI.Selectable button)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            button.RectTransform!.GetWorldCorners(c);
            Vector2 centre = new((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
            level.input.MoveMouse(new Vector2(centre.X, 720f - centre.Y));
            step(2);
            level.input.Hold(MouseButton.Left);
            step(3);
            level.input.Release(MouseButton.Left);
            step(2);
            level.input.MoveMouse(Vector2.Zero);
            step(10);
        }

        void until(Func<bool> condition, int cap, string what) => steps.until(condition, cap, what);

        void press(Key key) => steps.press(key, 12);

        HubCharacter character(string name) => level.world.FindObjectsOfType<HubCharacter>(includeInactive: true).Single(c => c.SceneObject.Name == name);

        void walkTo(HubCharacter c)
        {
            if (HubCharacter.selectedCharacter is not null)
            {
                press(Key.Backspace);
                until(() => HubCharacter.selectedCharacter is null && !PlayerHUB.lockMovement, 60, "cancel did not let the character go");
            }
            float x = c.transform.Position.X;
            Key toward = PlayerHUB.instance!.transform.Position.X > x ? Key.Left : Key.Right;
            level.hold(toward);
            until(() => MathF.Abs(PlayerHUB.instance!.transform.Position.X - x) < 0.8f, 600, $"the avatar never reached {c.SceneObject.Name}");
            level.releaseAll();
            until(() => c.isMenuOpen && !c.isAnimating && PlayerHUB.instance!.rigidbody!.Velocity.Length() < 0.2f, 300, $"the bubbles of {c.SceneObject.Name} never opened");
            step(10);
        }

        void inTheVillage(string what)
        {
            until(() => MainManager.Instance is { currentSceneName: SceneName.HUB, isLoadingAndFading: false } && HubController.instance is { isReturnSequenceDone: true }, 1800, what);
            step(20);
        }

        HubUI ui() => HubUI.Instance!;

        // Home in the village: the shopkeeper and a heart part.
        inTheVillage("the village never let the avatar walk");
        HubCharacter shop = character("Shopkeeper");
        walkTo(shop);
        press(Key.Enter);
        until(() => shop.isSelected, 30, "submit at the stall did not select the shopkeeper");
        while (shop.selectedAction?.action != HubAction.Shop)
        {
            press(Key.Right);
        }
        press(Key.Enter);
        Kelvaro.Game.Hub.Shop.HubShopkeeperWindow window = ui().shopkeeperWindow!;
        until(() => window.isOpen && !window.isAnimating && !BaseBehavior.lockInterface, 300, "the shop never opened");
        step(20);
        int coins = DataManager.data!.coins;
        click(window.itemSelected!.purchaseButton!);
        until(() => DataManager.data!.coins < coins, 300, $"the purchase never began: selected {Kelvaro.Engine.UI.EventSystem.Current?.CurrentSelectedGameObject?.Name} source {MainManager.Instance!.inputSourceType} item {window.selectedItemObject?.itemData?.itemName}");
        for (int i = 0; i < 40 && (window.isAnimating || ui().titleRewardFeedbackWindow!.isOpen); i++)
        {
            step(20);
            if (ui().titleRewardFeedbackWindow!.isOpen && !BaseBehavior.lockInterface)
            {
                press(Key.Enter);
            }
        }
        Assert.False(window.isAnimating, "the purchase never ended");
        bool bought = DataManager.data!.coins < coins && DataManager.data.purchasedItems.Count > 0;
        step(20);
        press(Key.Backspace);
        until(() => !window.isOpen && !ui().isWindowOpen, 300, "the shop never closed");
        step(30);

        // The travel board and the first level.
        HubCharacter central = character("Central");
        walkTo(central);
        press(Key.Enter);
        until(() => central.isSelected, 30, "submit did not select the board's keeper");
        press(Key.Enter);
        until(() => ui().hubTravelWindow!.isOpen && !BaseBehavior.lockInterface, 300, "the travel board never opened");
        step(90);
        press(Key.Enter);
        until(() => ui().confirmWindow!.isOpen, 120, "the level start was not asked");
        step(30);
        press(Key.Enter);
        until(() => MainManager.Instance!.currentSceneName == SceneName.A1_L1 && level.spawner?.player is not null && !MainManager.Instance.isLoadingAndFading, 1200, "the first level never started");
        bool started = true;
        step(20);

        RouteBot.Outcome first = RouteBot.play(level, UI.MainRoadBot.ToSecondCheckpoint);
        steps.splice(first);
        var gameOver = (Kelvaro.Game.UI.Popups.GameOverWindow)GameplayUI.Instance!.gameOverWindow!;
        until(() => gameOver.isOpen && !gameOver.isAnimating, 1200, $"game over never offered to play again: hero {level.hero.transform.Position}");
        press(Key.Enter);
        until(() => !GameplayUI.Instance!.isResetting && level.spawner!.spawnCount == 2, 600, "play again never respawned");
        step(20);
        RouteBot.Outcome toGlade = RouteBot.play(level, UI.MainRoadBot.ToTheGlade);
        steps.splice(toGlade);
        RouteBot.Outcome goal = RouteBot.play(level, GladeRoute.Plan);
        steps.splice(goal);
        GameplayUI gameplay = GameplayUI.Instance!;
        until(() => gameplay.levelCompleteWindow!.isOpen && !gameplay.levelCompleteWindow.isAnimating, 1200, $"the level-complete window never finished: hero {level.hero.transform.Position}");
        bool completed = DataManager.data!.completedLevels.Contains(SceneName.A1_L1);
        step(30);
        press(Key.Enter);

        // Home again: the board shows the level done.
        inTheVillage("the game never came back to the village");
        bool back = true;
        central = character("Central");
        walkTo(central);
        press(Key.Enter);
        until(() => central.isSelected, 30, "submit did not select the board's keeper");
        press(Key.Enter);
        until(() => ui().hubTravelWindow!.isOpen, 300, "the travel board never opened again");
        var map = ((Kelvaro.Game.Hub.Windows.HubTravelBoardWindow)ui().hubTravelWindow!).map!;
        until(() => map.lastAnimated.Contains(SceneName.A1_L1), 600, "the finished level never animated on the map");
        step(240);
        return new Outcome(steps.end(), bought, started, completed, back, map.lastAnimated.Contains(SceneName.A1_L1));
    }
}
