/*
 * Shows one copy of a conflicting save as a clickable card and passes the player's choice to the
 * conflict window. build creates the card and wires its click; setDependency then supplies the
 * window and set the save, and until both are there a click chooses nothing.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Frontend;

/// <summary>One side of a cloud conflict: the copy on this device or the cloud copy, with the same summary as a slot.</summary>
[ContentType("ConflictSlotFrame")]
public sealed class ConflictSlotFrame : BaseBehavior
{
    public bool isLocal;

    public Button? button;

    public SlotSummary summary = new();

    public ResolveConflictWindow? parent;

    public SaveState? data { get; private set; }

    public void setDependency(ResolveConflictWindow window) => parent = window;

    public void set(SaveState? save)
    {
        // Kept even when null, because slotClicked uses it to refuse a side that has no save.
        data = save;
        summary.show(save);
        if (save is null)
        {
            LocalizationManager.Instance?.setTextAndFont(StringHelper.emptyFile, summary.slotTitle, false);
            return;
        }
        // Written after summary.show so that this title is the one that stays; the save's stored
        // date is converted to local time to fill the mask.
        LocalizationManager.Instance?.setTextAndFontWithMask(isLocal ? StringHelper.localSave : StringHelper.cloudSave, summary.slotTitle, false, StringHelper.parseDate(save.lastUpdated).ToLocalTime());
    }

    public void select() => UISelection.select(button);

    public void slotClicked()
    {
        // The interface lock blocks the click unless the parent is standalone; without a parent
        // the lock applies.
        if ((lockInterface && !(parent?.standalone ?? false)) || data is null)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        parent?.tryChoose(isLocal, data);
    }

    public static ConflictSlotFrame build(RectTransform parent, bool local)
    {
        Button b = SlotSummary.card(parent, local ? "LocalCard" : "CloudCard", new Vector2(local ? -200f : 200f, -10f));
        ConflictSlotFrame f = b.SceneObject.AddComponent<ConflictSlotFrame>();
        f.isLocal = local;
        f.button = b;
        f.summary = SlotSummary.build(b.RectTransform);
        b.OnClick.AddListener(f.slotClicked);
        return f;
    }
}
