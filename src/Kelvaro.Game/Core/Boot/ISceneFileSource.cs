using Kelvaro.Engine;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Core.Boot;

/// <summary>An asynchronous scene operation as the boot road polls it, once a frame.</summary>
public interface ISceneOperation
{
    /// <summary>True once the operation has ended, successfully or not.</summary>
    bool isDone { get; }

    /// <summary>True when it ended without doing its work (a missing or broken scene file).</summary>
    bool failed { get; }

    /// <summary>0 to 1.</summary>
    float progress { get; }
}

/// <summary>
/// Where the game's scene files come from: additive loads by scene file name, unloads by engine scene, and the
/// release of assets nothing uses any more. The host installs one through <see cref="SceneFiles.source"/>.
/// </summary>
public interface ISceneFileSource
{
    ISceneOperation loadAdditive(World world, string sceneFile);

    ISceneOperation unload(World world, Scene scene);

    ISceneOperation releaseUnusedAssets(World world);
}

/// <summary>An operation that is over when it is made: done, or failed from the start.</summary>
public sealed class DoneSceneOperation : ISceneOperation
{
    public static readonly DoneSceneOperation instance = new(false);
    public static readonly DoneSceneOperation refused = new(true);

    private DoneSceneOperation(bool isFailed)
    {
        failed = isFailed;
    }

    public bool isDone => true;

    public bool failed { get; }

    public float progress => 1f;
}
