/*
 * Binds one page's saves to its frames by index and shows or hides the page as a whole. The
 * window's build fills both arrays, its opening calls initialize, and its page turns call show.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.UI.Debug;

/// <summary>A page of the loader: its saves in its frames; frames beyond the saves hide.</summary>
[ContentType("LoadSaveLevel")]
public sealed class LoadSaveLevel : BaseBehavior
{
    public SaveStateTemplate[] saveList = [];

    public LoadSaveFrame[] loadSaveFrameList = [];

    public LoadSaveWindow? parent;

    public LoadSaveFrame? firstItem => loadSaveFrameList.Length > 0 ? loadSaveFrameList[0] : null;

    public void initialize(LoadSaveWindow window)
    {
        parent = window;
        for (int i = 0; i < loadSaveFrameList.Length; i++)
        {
            LoadSaveFrame frame = loadSaveFrameList[i];
            // With 2 saves and 6 frames, frames 0 and 1 are bound and 2 to 5 are hidden.
            bool used = i < saveList.Length;
            frame.SceneObject.SetActiveCustom(used);
            if (used)
            {
                frame.initialize(window, saveList[i]);
            }
        }
    }

    public void show(bool shown) => SceneObject.SetActiveCustom(shown);
}
