using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Pause;

/// <summary>The details of the active charm under the cursor; no button under a challenge's rules or while the skill cools down.</summary>
[ContentType("SelectedActiveFrame")]
public sealed class SelectedActiveFrame : SelectedCharmFrame
{
    public CharmActiveType charmType = CharmActiveType.None;

    public void set(CharmActiveType type)
    {
        charmType = type;
        bool allowed = !PauseKit.restricted && !(parent?.hasActiveCooldown ?? false);
        show(type == CharmActiveType.None ? null : PauseKit.charms?.getCharm(type), type == PauseKit.equippedActive, allowed, UIKit.push);
    }

    public override void click() => parent?.activeItemClicked();

    public static SelectedActiveFrame build(RectTransform parent, Vector2 position) => build<SelectedActiveFrame>(parent, "SelectedActive", position);
}
