using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Hub.Shop;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Pause;

/// <summary>A tile of the trail or skin grid: an owned item's picture; an empty place is hidden and cannot be selected.</summary>
[ContentType("PagedItem")]
public sealed class PagedItem : BaseSelectableItem
{
    public const int none = -1;

    public SceneObject? itemFrame;

    public Image? itemIcon;

    /// <summary>The item shown (a trail or skin type's value), or <see cref="none"/>.</summary>
    public int itemType = none;

    public PagedItemsWindow? parent;

    public void set(int type, Sprite? picture, Engine.Mathematics.Color colour)
    {
        itemType = type;
        bool owned = type != none;
        HubShopkeeperWindow.setTileEnabled(button, owned);
        SceneObject.SetActiveCustom(owned);
        itemFrame.SetActiveCustom(owned);
        if (owned)
        {
            PauseKit.show(itemIcon, picture, colour);
        }
    }

    public void select() => UISelection.select(button);

    public override void OnSelect(BaseEventData eventData)
    {
        AudioManager.Instance?.playButtonSelect();
        parent?.selectionChanged(this);
    }

    public static PagedItem build(RectTransform parent, int index, Vector2 position, InputData? input)
    {
        PagedItem tile = HubShopkeeperWindow.tile<PagedItem>(parent, "Item" + index, position, new Vector2(84, 84), input);
        RectTransform frame = UIKit.fill(UIKit.rect(tile.button!.RectTransform, "Frame"), 8f);
        tile.itemFrame = frame.SceneObject;
        tile.itemIcon = UIKit.picture(frame, "Icon", null, UIKit.gold);
        UIKit.fill(tile.itemIcon.RectTransform);
        // Keys and pads equip with the grid's submit, which the tab reads; the pointer selects and uses the details button.
        HubShopkeeperWindow.finishTile(tile, () => { });
        return tile;
    }
}
