using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Content;

/// <summary>
/// An extra rule of the content checker, for what only the game knows (animator parameters and other names that
/// must be in its vocabulary table, its own kinds of files). The checker finds every public class with a public
/// parameterless constructor that implements this, in the engine's and the game's assemblies.
/// </summary>
public interface IContentCheck
{
    /// <summary>True for files this check reads itself (by path relative to the content folder, with '/'), such as animator graphs.</summary>
    bool Handles(string relativePath);

    /// <summary>Reads a file this check handles; every problem goes to <paramref name="errors"/> as "file(line,col): path: message".</summary>
    void CheckFile(string relativePath, ContentNode root, ContentManager content, List<string> errors);

    /// <summary>Sees what a scene, template or asset file loaded to: every component of its objects, or the asset itself.</summary>
    void CheckLoaded(string relativePath, object loaded, List<string> errors);
}
