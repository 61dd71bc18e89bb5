/*
 * Fills one tile with a passive charm the save owns and dims it when the menu's other slot already
 * holds that charm. The list calls set, which reads the save, shows picture and level through the
 * base class, then compares the charm with PauseKit.equippedPassives. The parent supplies the
 * current slot and cooldown, and is told when the tile is selected.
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

/// <summary>A tile of the passive charm list; the charm the other slot holds shows dimmed (it cannot sit in both).</summary>
[ContentType("PassiveItem")]
public sealed class PassiveItem : CharmItem
{
    public CharmPassiveType charmType = CharmPassiveType.None;

    public Color normalState = Color.White;

    public Color blockedState = new(0.45f, 0.45f, 0.5f, 1f);

    /// <summary>Whether the tile shows dimmed as the other slot's charm.</summary>
    public bool isBlocked { get; private set; }

    protected override Color colour => UIKit.cut;

    protected override (bool Running, float Amount) cooldown => (parent?.hasPassiveCooldown ?? false, parent?.cooldownPassiveAmount ?? 0f);

    public void set(CharmPassiveType type)
    {
        SaveState? save = DataManager.data;
        bool owned = save is not null && type != CharmPassiveType.None && save.hasCharm(type);
        // A charm the save lacks is stored as None, so charmType names only owned charms.
        charmType = owned ? type : CharmPassiveType.None;
        show(owned ? PauseKit.charms?.getCharm(type) : null, owned ? save!.getCharmLevel(type) : 0);
        if (!owned)
        {
            return;
        }
        List<CharmPassiveType> list = PauseKit.equippedPassives;
        // Slots count from 1 but the list from 0: currentSlot 1 checks index 1, and slot 2 checks
        // index 0.
        int other = (parent?.currentSlot ?? 1) == 1 ? 1 : 0;
        // With one entry and currentSlot 1, index 1 is past the end, so no comparison is made.
        if (other < list.Count)
        {
            isBlocked = list[other] == type;
            if (charmIcon is not null && charmIcon.Sprite != UIKit.circleSprite)
            {
                charmIcon.Color = isBlocked ? blockedState : normalState;
            }
            else if (charmIcon is not null)
            {
                // The plain disc carries its kind's colour in the tint, so dimming multiplies that
                // colour instead of replacing it.
                charmIcon.Color = isBlocked ? UIKit.cut * blockedState : UIKit.cut;
            }
        }
    }

    protected override void selected() => parent?.passiveSelectionChanged(this);

    public static PassiveItem build(RectTransform parent, int index, Vector2 position, InputData? input)
        => build<PassiveItem>(parent, "Passive" + index, position, input);
}
