using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Pause;

/// <summary>
/// The details of the passive charm under the cursor for one passive slot; no button under a challenge's rules, for
/// the charm the other slot holds, while a passive cools down, or for the vitality charm in the gardener's minigame.
/// </summary>
[ContentType("SelectedPassiveFrame")]
public sealed class SelectedPassiveFrame : SelectedCharmFrame
{
    /// <summary>The passive slot: 1 or 2.</summary>
    public int index = 1;

    public CharmPassiveType charmType = CharmPassiveType.None;

    public void set(CharmPassiveType type)
    {
        charmType = type;
        List<CharmPassiveType> list = PauseKit.equippedPassives;
        if (list.Count < index || type == CharmPassiveType.None)
        {
            hide();
            return;
        }
        bool allowed = !PauseKit.restricted && !(type == CharmPassiveType.WielderOfVitality && (MainManager.Instance?.isMiniGameGardener ?? false));
        int other = index == 1 ? 1 : 0;
        if (other < list.Count)
        {
            allowed &= list[other] != type && !(parent?.hasPassiveCooldown ?? false);
        }
        show(PauseKit.charms?.getCharm(type), list[index - 1] == type, allowed, UIKit.cut);
    }

    public override void click() => parent?.passiveItemClicked();

    public static SelectedPassiveFrame build(RectTransform parent, Vector2 position, int index)
    {
        SelectedPassiveFrame frame = build<SelectedPassiveFrame>(parent, "SelectedPassive" + index, position);
        frame.index = index;
        return frame;
    }
}
