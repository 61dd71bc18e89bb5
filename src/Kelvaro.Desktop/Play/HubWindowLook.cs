using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Hosting;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Save;

namespace Kelvaro.Desktop.Play;

/// <summary>
/// <c>--window</c>: opens a hub window (or, with "hud", only the hub's HUD) in whatever scene was opened, once it has loaded and faded in, with a hub
/// interface of its own when the scene has none. The levels of <c>--completed</c> are added to this run's save as
/// finished just now, so the window shows their completion. The village's first-visit tutorials are counted as seen
/// in this run's save, so they do not cover the window.
/// </summary>
internal static class HubWindowLook
{
    public static readonly string[] Names = ["map", "deliveryman", "shop", "swordsmith", "challenges", "challengecards", "hud"];

    public static string? ParseLevels(string text, List<SceneName> into)
    {
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Enum.TryParse(part, ignoreCase: false, out SceneName scene) || !Enum.IsDefined(scene))
            {
                return $"'{part}' is not a scene name (e.g. A1_L1,A1_L2)";
            }
            into.Add(scene);
        }
        return null;
    }

    public static void Install(World world, string window, IReadOnlyList<SceneName> completed)
    {
        bool opened = false;
        world.AddSystem(FramePhase.LateUpdate, "hub-window-look", () =>
        {
            // The scene asked for loads over the first frames, before the scene road's own loading flag is raised.
            if (opened || world.Module<SceneManager>().IsBusy || MainManager.Instance is not { isLoadingAndFading: false } || world.ActiveScene is not { } scene)
            {
                return;
            }
            opened = true;
            SaveState save = DataManager.data ??= new SaveState();
            // A scene opened directly starts on a fresh save, so the village would greet it with its first-visit
            // tutorials, over the window asked for. This run only looks at the window: count them as seen.
            save.setTutorial(StringHelper.tutorialMap);
            save.setTutorial(StringHelper.tutorialNewContent);
            foreach (SceneName level in completed)
            {
                if (!save.completedLevels.Contains(level))
                {
                    save.completedLevels.Add(level);
                    save.mapLevelsToAnimate.Add(level);
                }
            }
            HubUI ui = HubUI.Instance ?? world.CreateObject("HubUI", null, scene).AddComponent<HubUI>();
            // "challenges" is the paged grid, "challengecards" the tabbed carousel.
            ui.useNewChallengeWindow = window == "challengecards" || (window != "challenges" && ui.useNewChallengeWindow);
            bool shown = window switch
            {
                "map" => ui.showTravelWindow(),
                "shop" => ui.showShopkeeperWindow(),
                "swordsmith" => ui.showSwordsmithWindow(),
                "challenges" or "challengecards" => ui.showChallengesWindow(),
                "deliveryman" => ui.showDeliverymanWindow(),
                _ => true,
            };
            if (!shown)
            {
                Console.Error.WriteLine($"--window: the {window} window could not be opened");
            }
        });
    }
}
