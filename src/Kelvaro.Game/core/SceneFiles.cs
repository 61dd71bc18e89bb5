using Kelvaro.Engine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scene;

namespace Kelvaro.Game.Core;

/// <summary>
/// The game's door to the engine's scene loading. <see cref="source"/> is set by the host (the desktop program, the
/// headless host, a test); without one a load is refused with a log line and reported done, so the boot road's
/// time-out takes the game back to the menu rather than hanging.
/// </summary>
public static class SceneFiles
{
    public static ISceneFileSource? source { get; set; }

    public static ISceneOperation loadAdditive(string sceneFile)
    {
        World? world = World.Current;
        if (world is null || source is null)
        {
            Log.Error("Game", $"Cannot load scene file '{sceneFile}': no scene source is installed.");
            return DoneSceneOperation.instance;
        }
        return source.loadAdditive(world, sceneFile);
    }

    public static ISceneOperation unload(Scene scene)
    {
        if (source is null || scene.IsUnloaded)
        {
            return DoneSceneOperation.instance;
        }
        return source.unload(scene.World, scene);
    }

    public static ISceneOperation releaseUnusedAssets()
    {
        World? world = World.Current;
        return world is null || source is null ? DoneSceneOperation.instance : source.releaseUnusedAssets(world);
    }

    /// <summary>How many scenes the engine holds now (loaded or loading), the main scene included.</summary>
    public static int sceneCount => World.Current?.Scenes.Count ?? 0;

    /// <summary>The root object with this id in any scene of the running world, or null.</summary>
    public static SceneObject? findRoot(string id)
    {
        World? world = World.Current;
        if (world is null || string.IsNullOrEmpty(id))
        {
            return null;
        }
        foreach (Scene scene in world.Scenes)
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                if (!root.IsDestroyed && string.Equals(root.Id, id, StringComparison.Ordinal))
                {
                    return root;
                }
            }
        }
        return null;
    }
}
