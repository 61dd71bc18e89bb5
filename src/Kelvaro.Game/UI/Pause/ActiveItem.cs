/*
 * Ties one tile to a skill charm: set looks the type up in the save and has the base tile show or
 * hide itself. Selection is reported to the window, which in turn supplies the cooldown drawn over
 * the tile.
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

/// <summary>A tile of the active charm list.</summary>
[ContentType("ActiveItem")]
public sealed class ActiveItem : CharmItem
{
    public CharmActiveType charmType = CharmActiveType.None;

    protected override Color colour => UIKit.push;

    protected override (bool Running, float Amount) cooldown => (parent?.hasActiveCooldown ?? false, parent?.cooldownActiveAmount ?? 0f);

    public void set(CharmActiveType type)
    {
        SaveState? save = DataManager.data;
        bool owned = save is not null && type != CharmActiveType.None && save.hasCharm(type);
        // A type not owned, or a missing save, becomes None, so the tile cannot offer a charm the
        // save lacks.
        charmType = owned ? type : CharmActiveType.None;
        // If no charm data is found the tile is hidden even though charmType is set, so test
        // holdsCharm for visibility.
        show(owned ? PauseKit.charms?.getCharm(type) : null, owned ? save!.getCharmLevel(type) : 0);
    }

    protected override void selected() => parent?.activeSelectionChanged(this);

    public static ActiveItem build(RectTransform parent, int index, Vector2 position, InputData? input)
        => build<ActiveItem>(parent, "Active" + index, position, input);
}
