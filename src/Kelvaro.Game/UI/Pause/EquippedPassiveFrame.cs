/*
 * Drives a passive slot: set works out lock and ownership and hands them to the base class's show,
 * which stores isLocked, and click reads that before telling the parent window.
 */
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Pause;

/// <summary>
/// One of the charm tab's two passive slots: the second stays locked until the save unlocks it, and always under a
/// challenge's rules.
/// </summary>
[ContentType("EquippedPassiveFrame")]
public sealed class EquippedPassiveFrame : EquippedCharmFrame
{
    public CharmPassiveType charmType = CharmPassiveType.None;

    protected override Color colour => UIKit.cut;

    public void set(CharmPassiveType type)
    {
        charmType = type;
        SaveState? save = DataManager.data;
        // Unrestricted, the list's length decides: with one entry, slot 1 is open (1 < 1 is false)
        // and slot 2 locked (1 < 2).
        bool slotLocked = PauseKit.restricted ? index > 1 : PauseKit.equippedPassives.Count < index;
        bool owned = save is not null && type != CharmPassiveType.None && save.hasCharm(type);
        show(slotLocked, owned ? PauseKit.charms?.getCharm(type) : null);
    }

    public override void click()
    {
        if (!isLocked)
        {
            // Index 0 is the active slot, so passive slots 1 and 2 pass 0 and 1.
            parent?.passiveSlotClicked(index - 1);
        }
    }

    public static EquippedPassiveFrame build(RectTransform parent, Vector2 position, int index, InputData? input)
        => build<EquippedPassiveFrame>(parent, "PassiveSlot" + index, position, index, input);
}
