using System.Collections;
using Kelvaro.Engine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Frontend;

/// <summary>
/// The cloud conflict found by a load outside the title menu: a level or the village that loads the save on its own
/// start (the live save was dropped, or the scene was started by itself) may find a local copy and a cloud copy that
/// differ. The same choice the menu offers is shown over whatever is on the screen, the loading overlay included, and
/// waited for with no time limit: a player who steps away comes back to the question, never to a lost place. Equal
/// copies are settled with the cloud copy, as the menu does.
/// </summary>
public static class SaveConflictPrompt
{
    /// <summary>Above the scene-change overlay (100), which stays up while a level starts.</summary>
    public const int sortingOrder = 110;

    /// <summary>The last load left two copies for the player to choose from.</summary>
    public static bool isPending => DataManager.data is null && DataManager.conflictLocal is not null && DataManager.conflictCloud is not null;

    /// <summary>What SaveConflictPrompt keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public ResolveConflictWindow? shown;
    }

    /// <summary>The window shown now, or null (tests answer it).</summary>
    public static ResolveConflictWindow? shown
    {
        get => RunState.part<RunFields>().shown;
        private set => RunState.part<RunFields>().shown = value;
    }

    /// <summary>
    /// Run after a load (<c>yield return SaveConflictPrompt.settle(SceneObject)</c>): when it left a conflict pair, shows
    /// the choice in <paramref name="host"/>'s scene and waits for it; afterwards <see cref="DataManager.data"/> is the
    /// kept copy, written over both sides. Without a pair it does nothing.
    /// </summary>
    public static IEnumerator settle(SceneObject host)
    {
        if (!isPending)
        {
            yield break;
        }
        SaveSlot slot = DataManager.currentSlot;
        SaveState local = DataManager.conflictLocal!;
        SaveState cloud = DataManager.conflictCloud!;
        if (local.Equals(cloud))
        {
            DataManager.update(cloud, false);
            DataManager.set(cloud);
            yield break;
        }
        UIKit.ensureEventSystem(host.Transform, host.Scene);
        RectTransform canvas = UIKit.canvas(host.Scene, "CanvasSaveConflict", sortingOrder);
        ResolveConflictWindow window = ResolveConflictWindow.build(canvas, MainManager.Instance?.inputData);
        window.standalone = true;
        shown = window;
        DataManager.awaitingChoice = true;
        try
        {
            Log.Info("VSK", "Save conflict outside the menu: open conflict window");
            window.open(slot, local, cloud);
            yield return Wait.UnscaledSeconds(0.2);
            while (window.isOpen && !window.IsDestroyed)
            {
                yield return null;
            }
            Log.Info("VSK", "Save conflict outside the menu: conflict window closed");
        }
        finally
        {
            DataManager.awaitingChoice = false;
            shown = null;
            World.Current?.Destroy(canvas.SceneObject);
        }
        if (window.kept is { } chosen)
        {
            DataManager.set(chosen);
        }
    }
}
