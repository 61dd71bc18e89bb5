using Kelvaro.Engine.Scene;

namespace Kelvaro.Game.Core;

/// <summary>One scene file of a game scene, and the id of that file's root object.</summary>
public sealed class SceneDataPart
{
    /// <summary>The scene file to load additively.</summary>
    public string sceneName = string.Empty;

    /// <summary>The id of the part's root object; it resolves while the part is loaded.</summary>
    public string scene = string.Empty;

    /// <summary>A part with both a file and a root id; only these are loaded and tested.</summary>
    public bool isCounted => !string.IsNullOrEmpty(sceneName) && !string.IsNullOrEmpty(scene);

    /// <summary>The part's live root object, or null while the part is not loaded.</summary>
    public SceneObject? root => SceneFiles.findRoot(scene);
}
