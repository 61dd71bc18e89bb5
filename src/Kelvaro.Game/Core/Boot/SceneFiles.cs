using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Core.Boot;

/// <summary>
/// The game's door to the engine's scene loading. Scene files come from the content folder unless a host or a test
/// installs another <see cref="source"/>. With no running world a load is refused with a log line and reported
/// failed, so the boot road goes back to the menu rather than waiting.
/// </summary>
public static class SceneFiles
{
    /// <summary>The run's scene file source when another than the content's is set (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public ISceneFileSource? source;
    }

    public static ISceneFileSource source
    {
        get => RunState.part<RunFields>().source ?? EngineSceneFiles.instance;
        set => RunState.part<RunFields>().source = value;
    }

    /// <summary>Back to the content folder's scene files.</summary>
    public static void useContent() => RunState.part<RunFields>().source = null;

    public static ISceneOperation loadAdditive(string sceneFile)
    {
        World? world = World.Current;
        if (world is null)
        {
            Log.Error("Game", $"Cannot load scene file '{sceneFile}': no world is running.");
            return DoneSceneOperation.refused;
        }
        return source.loadAdditive(world, sceneFile);
    }

    public static ISceneOperation unload(Scene scene)
        => scene.IsUnloaded ? DoneSceneOperation.instance : source.unload(scene.World, scene);

    public static ISceneOperation releaseUnusedAssets()
        => World.Current is World world ? source.releaseUnusedAssets(world) : DoneSceneOperation.instance;

    /// <summary>How many scenes the engine holds now (loaded or loading), the main scene included.</summary>
    public static int sceneCount => World.Current?.Scenes.Count ?? 0;

    /// <summary>The live object with this id in any scene of the running world, or null.</summary>
    public static SceneObject? findById(string id)
        => World.Current is World world && !string.IsNullOrEmpty(id) ? SceneManager.FindById(world, id) : null;
}
