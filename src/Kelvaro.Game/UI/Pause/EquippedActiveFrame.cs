/*
 * Drives the skill slot, built at index 0: set stores the type, works out lock and ownership from
 * DataManager.data and hands both to the base class's show, while a press goes to the parent
 * window.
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

/// <summary>The charm tab's skill slot: locked until the save owns an active charm.</summary>
[ContentType("EquippedActiveFrame")]
public sealed class EquippedActiveFrame : EquippedCharmFrame
{
    public CharmActiveType charmType = CharmActiveType.None;

    protected override Color colour => UIKit.push;

    public void set(CharmActiveType type)
    {
        charmType = type;
        SaveState? save = DataManager.data;
        bool owned = save is not null && type != CharmActiveType.None && save.hasCharm(type);
        // A null save fails this pattern as well, so the slot locks; an unowned type passes null
        // and shows empty.
        show(save is not { charmActiveList.Count: > 0 }, owned ? PauseKit.charms?.getCharm(type) : null);
    }

    public override void click() => parent?.activeSlotClicked();

    public static EquippedActiveFrame build(RectTransform parent, Vector2 position, InputData? input)
        => build<EquippedActiveFrame>(parent, "ActiveSlot", position, 0, input);
}
