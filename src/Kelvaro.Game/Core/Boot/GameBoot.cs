using System.Text.Json;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Core.Boot;

/// <summary>
/// Starts the game in a fresh world, the same way for the window, headless runs and tests: the main scene comes from
/// the content folder and its managers take it from there (services, splash, start scene). Naming a scene file loads
/// it next to the main scene, as if the game had been started from that scene: no splash, and the scene's
/// <see cref="SceneLoader"/> opens it.
/// </summary>
public static class GameBoot
{
    /// <summary>Boots; an error text when the main scene or the named scene cannot be loaded, null when all is well.</summary>
    public static string? start(World world, string? sceneFile = null)
    {
        World.Current = world;
        forgetEarlierRun();
        SceneFiles.useContent();
        SceneManager scenes = world.Module<SceneManager>();
        if (scenes.Content.Root is null)
        {
            return "no content folder was found, so the game cannot start";
        }
        if (sceneFile is not null && scenes.Content.FindSceneFile(sceneFile) is null)
        {
            return $"no scene file named '{sceneFile}' (scenes: {string.Join(", ", scenes.Content.SceneNames)})";
        }
        try
        {
            scenes.LoadMainScene(StringHelper.mainScene);
        }
        catch (ContentException e)
        {
            return "the main scene did not load: " + e.Message;
        }
        if (sceneFile is not null && sceneFile != StringHelper.mainScene)
        {
            scenes.LoadSceneAsync(sceneFile);
        }
        world.Module<StateDump>().AddSection("sceneRoad", writeState);
        return null;
    }

    /// <summary>
    /// What the game keeps for the whole program (the save in hand and its slot, the interface's holds, the hero's
    /// locks, a quest's forced charms, the title's first-run look, the game-over count, a one-liner still marked as
    /// playing, the play counters, a sign-in still waiting for its answer) goes back to a fresh program's state: a
    /// world started after another one in the same process, as the test host and the replays do, must not play on
    /// with the earlier world's save (read from that world's data folder, and written into this one's), nor wait for
    /// a line or a sign-in of a world that is gone.
    /// </summary>
    private static void forgetEarlierRun()
    {
        DataManager.resetStatics();
        QuestManager.resetStatics();
        BaseBehavior.clearInterfaceLock();
        Player.lockGameplay = false;
        Player.invulnerable = false;
        UI.Frontend.MainMenu.runOnce = true;
        UI.Popups.GameOverWindow.timesShown = 0;
        Dialogue.Conversation.DialogManager.isOneLinerPlaying = false;
        Services.AnalyticsManager.resetAnalyticsMetrics();
        Services.GameCenterManager.resetForRun();
    }

    private static void writeState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        MainManager? main = MainManager.Instance;
        if (main is not null)
        {
            json.WriteString("currentScene", main.currentScene is { isDeveloperScene: true } developer ? developer.developerScene : main.currentSceneName.ToString());
            json.WriteString("previousScene", main.previousSceneName.ToString());
            json.WriteBoolean("isLoading", main.isLoading);
            json.WriteBoolean("isFade", main.fadeManager?.isFade ?? false);
        }
        json.WriteEndObject();
    }
}
