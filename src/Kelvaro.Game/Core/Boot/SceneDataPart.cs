using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Core.Boot;

/// <summary>One scene file of a game scene, and a reference to that file's root object.</summary>
public sealed class SceneDataPart
{
    /// <summary>The scene file to load additively.</summary>
    public string sceneName = string.Empty;

    /// <summary>The part's root object, by id; it resolves while the part is loaded.</summary>
    public SceneReference scene;

    /// <summary>A part with both a file and a root reference; only these are loaded and tested.</summary>
    public bool isCounted => !string.IsNullOrEmpty(sceneName) && scene.IsSet;

    /// <summary>The part's live root object, or null while the part is not loaded.</summary>
    public SceneObject? root => World.Current is World world ? scene.Resolve(world) : null;
}
