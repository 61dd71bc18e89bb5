using Kelvaro.Engine;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Tests.Core;

/// <summary>
/// What tests share beside their worlds. A run's state is its world's (<see cref="RunState"/>), so a test with a world
/// of its own starts clean; tests that run with no world share the worldless run, and forget it between them.
/// </summary>
internal static class GameStatics
{
    /// <summary>Forgets the current run (the worldless one when no world runs): every part back to its defaults.</summary>
    public static void reset() => RunState.current.forget();

    /// <summary>Unloads every scene the world holds, the main scene included, at once.</summary>
    public static void unloadScenes(World world)
    {
        foreach (Scene scene in world.Scenes.ToArray())
        {
            world.UnloadSceneNow(scene);
        }
    }
}
