/*
 * Links one row of the browser's list to its window. The window fills the row in through
 * setDependencies, and a click hands the stored index back to whichever play method the mode
 * selects.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Dialogue.Debug;

/// <summary>One entry of the localization browser: a label and a button that plays its conversation or one-liner.</summary>
[ContentType("DebugLocalizationItem")]
public sealed class DebugLocalizationItem : BaseBehavior
{
    public Button? itemButton;

    public UIText? itemText;

    public DebugLocalizationWindow? window;

    /// <summary>
    /// Position in the window's list for this mode, so it is valid only while that list keeps its
    /// order.
    /// </summary>
    public int index;

    public ItemMode mode;

    public enum ItemMode
    {
        Conversation = 0,
        OneLiners = 1,
    }

    public void setDependencies(DebugLocalizationWindow owner, int entry, string label, ItemMode itemMode)
    {
        window = owner;
        index = entry;
        mode = itemMode;
        if (itemText is not null)
        {
            itemText.Text = label;
        }
    }

    public void onItemClick()
    {
        // A click before setDependencies has supplied a window does nothing.
        if (window is null)
        {
            return;
        }
        if (mode == ItemMode.Conversation)
        {
            window.playConversationsText(index);
        }
        else
        {
            window.playOneLinerText(index);
        }
    }
}
