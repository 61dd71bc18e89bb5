using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Content;

/// <summary>
/// A reference by id to an object that may live in another scene. It resolves to the live object while the scene
/// holding it is loaded (or loading) and to none otherwise. In files it is the id as a string.
/// </summary>
public readonly record struct SceneReference(string? Id)
{
    public static readonly SceneReference None = new(null);

    public bool IsSet => !string.IsNullOrEmpty(Id);

    /// <summary>The live object with the id, or null when no scene that holds it is there.</summary>
    public SceneObject? Resolve(World world) => IsSet ? SceneManager.FindById(world, Id!) : null;

    public override string ToString() => Id ?? "(none)";
}
