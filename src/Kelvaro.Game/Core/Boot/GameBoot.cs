using System.Text.Json;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Serialization;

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
        // What the game keeps for a run beside its objects (the save in hand, the interface's holds, the hero's locks,
        // the play counters, a sign-in still waiting for its answer) is this world's own: a world started after another
        // in the same process, as the test host and the replays do, starts with none of the earlier world's.
        World.Current = world;
        world.Module<RunState>();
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
