using Kelvaro.Engine;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Core;

/// <summary>
/// The statics a game run leaves behind it (the save in hand, the interface's holds, the hero's and the village's
/// locks), put back the way a fresh start of the program has them, so no test inherits another's.
/// </summary>
internal static class GameStatics
{
    /// <summary>Drops the save in hand, frees the interface of every hold and lets the hero move and be hurt again.</summary>
    public static void reset()
    {
        DataManager.resetStatics();
        BaseBehavior.clearInterfaceLock();
        Player.lockGameplay = false;
        Player.invulnerable = false;
    }

    /// <summary><see cref="reset"/>, and the village's holds too: the avatar may walk, no character is selected.</summary>
    public static void resetVillage()
    {
        reset();
        PlayerHUB.lockMovement = false;
        HubCharacter.selectedCharacter = null;
    }

    /// <summary>Unloads every scene the world holds, the main scene included, at once.</summary>
    public static void unloadScenes(World world)
    {
        foreach (Scene scene in world.Scenes.ToArray())
        {
            world.UnloadSceneNow(scene);
        }
    }
}
