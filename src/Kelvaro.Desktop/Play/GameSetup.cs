using Kelvaro.Desktop.Scenes;
using Kelvaro.Engine;

namespace Kelvaro.Desktop.Play;

/// <summary>
/// Puts the game into a fresh world: the same for the window and for headless runs, so both play the same game.
/// Modules that need setting up per world (input devices, audio output, services) are wired here.
/// </summary>
internal static class GameSetup
{
    /// <summary>The scene the window opens when none is named, until the game's own boot scene exists.</summary>
    public const string DefaultScene = SandboxScene.Name;

    /// <summary>True when a scene of this name can be opened.</summary>
    public static bool SceneExists(string name) => BuiltInScenes.Exists(name);

    public static IEnumerable<string> SceneNames => BuiltInScenes.Names;

    /// <summary>Opens the start scene (or the one asked for); an error text when it cannot.</summary>
    public static string? Start(World world, PlayOptions options)
    {
        string name = options.Scene ?? DefaultScene;
        return BuiltInScenes.Open(world, name) is null ? $"no scene named '{name}'" : null;
    }
}
