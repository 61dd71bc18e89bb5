/*
 * Passes additive loads, unloads and asset releases to the given world's scene manager, wrapping
 * the engine operation each returns for polling.
 */
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Core.Boot;

/// <summary>Scene files from the content folder, through the engine's scene manager (the source the game ships with).</summary>
public sealed class EngineSceneFiles : ISceneFileSource
{
    /// <summary>
    /// Holds no state and looks the manager up per call, so one instance can serve several worlds.
    /// </summary>
    public static readonly EngineSceneFiles instance = new();

    public ISceneOperation loadAdditive(World world, string sceneFile) => new Operation(world.Module<SceneManager>().LoadSceneAsync(sceneFile));

    public ISceneOperation unload(World world, Scene scene) => new Operation(world.Module<SceneManager>().UnloadSceneAsync(scene));

    public ISceneOperation releaseUnusedAssets(World world) => new Operation(world.Module<SceneManager>().UnloadUnusedAssetsAsync());

    /// <summary>
    /// Reads the engine operation afresh on each access, so a kept wrapper follows its progress.
    /// </summary>
    private sealed class Operation(SceneOperation operation) : ISceneOperation
    {
        public bool isDone => operation.IsDone;

        public bool failed => operation.Failed;

        public float progress => operation.Progress;
    }
}
