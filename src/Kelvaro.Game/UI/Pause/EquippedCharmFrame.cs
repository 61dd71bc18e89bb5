using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Hub.Shop;
using Kelvaro.Game.Players;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Pause;

/// <summary>
/// A slot of the charm tab's top row: the charm it holds, the padlock while the save has not opened it, and the gold
/// bracket while it is the slot whose list shows. Selecting it shows its list; pressing it moves the focus into the list.
/// </summary>
public abstract class EquippedCharmFrame : BaseSelectableItem
{
    /// <summary>The slot: 0 the active one, 1 and 2 the passive ones.</summary>
    public int index;

    public Image? charmIcon;

    public SceneObject? locked;

    public Image? highlight;

    public CharmWindow? parent;

    public bool isLocked;

    /// <summary>Whether the slot holds a charm now.</summary>
    public bool holdsCharm { get; private set; }

    protected abstract Color colour { get; }

    public abstract void click();

    public void setHighlight(bool state) => highlight?.SceneObject.SetActiveCustom(state);

    /// <summary>The little pop after a change, unless the slot is now empty.</summary>
    public void clickFeedback()
    {
        if (holdsCharm)
        {
            HubShopkeeperWindow.popTile(charmIcon?.SceneObject, 1.2f, 0.4f);
        }
    }

    public void select() => UISelection.select(button);

    public override void OnSelect(BaseEventData eventData) => parent?.setSlotSelected(index);

    /// <summary>Shows the slot: locked, empty (neither picture nor padlock), or holding <paramref name="charm"/>.</summary>
    protected void show(bool slotLocked, CharmData? charm)
    {
        isLocked = slotLocked;
        if (button is not null)
        {
            HubShopkeeperWindow.setTileEnabled(button, !slotLocked);
        }
        holdsCharm = !slotLocked && charm is not null;
        if (holdsCharm)
        {
            PauseKit.show(charmIcon, PauseKit.charmPicture(charm), colour);
        }
        charmIcon?.SceneObject.SetActiveCustom(holdsCharm);
        locked.SetActiveCustom(slotLocked);
    }

    protected static T build<T>(RectTransform parent, string name, Vector2 position, int index, InputData? input)
        where T : EquippedCharmFrame, new()
    {
        T frame = HubShopkeeperWindow.tile<T>(parent, name, position, new Vector2(96, 96), input);
        frame.index = index;
        Button b = frame.button!;
        frame.charmIcon = UIKit.picture(b.RectTransform, "Charm", null, UIKit.push);
        UIKit.fill(frame.charmIcon.RectTransform, 12f);
        Image padlock = UIKit.picture(b.RectTransform, "Locked", UIPictures.load("Pictures/Hub/Lock"), UIKit.inkDim);
        UIKit.fill(padlock.RectTransform, 24f);
        frame.locked = padlock.SceneObject;
        frame.highlight = UIKit.image(b.RectTransform, "Bracket", UIKit.frameSprite, UIKit.cut, sliced: true);
        UIKit.fill(frame.highlight.RectTransform, -10f);
        frame.highlight.SceneObject.SetActive(false);
        HubShopkeeperWindow.finishTile(frame, frame.click);
        return frame;
    }
}
