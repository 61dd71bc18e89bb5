using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Catalogues;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Shop;

/// <summary>
/// One tile of the shop grid: the item's picture, tinted by whether it can be bought and whether it is owned, a check
/// once bought and a mark for items of a seasonal event. A tile past the end of the list shows an empty slot and
/// cannot be pressed.
/// </summary>
[ContentType("HubShopkeeperItem")]
public sealed class HubShopkeeperItem : BaseSelectableItem
{
    public const float purchaseScale = 1.15f;
    public const float purchaseSeconds = 0.8f;

    public const string heartPicture = "Pictures/Hub/Shop/HeartPart";
    public const string skinPicture = "Pictures/Hub/Shop/Skin";

    public SceneObject? frame;

    public SceneObject? empty;

    public Image? itemImage;

    public SceneObject? purchasedCheck;

    public Image? eventIcon;

    public Color normalState = Color.White;

    public Color lockedState = new(0.2f, 0.22f, 0.3f, 1f);

    public Color purchasedState = new(1f, 1f, 1f, 0.45f);

    public ShopItemBaseData? itemData;

    public HubShopkeeperWindow? parent;

    public int index;

    public bool isAnimating;

    public void initialize(HubShopkeeperWindow parent, ShopItemBaseData? itemData, int index)
    {
        this.parent = parent;
        this.itemData = itemData;
        this.index = index;
        updateInformation();
    }

    public void updateInformation()
    {
        if (itemData is null)
        {
            empty?.SetActiveCustom(true);
            HubShopkeeperWindow.setTileEnabled(button, false);
            frame?.SetActiveCustom(false);
            purchasedCheck?.SetActiveCustom(false);
            eventIcon?.SceneObject.SetActiveCustom(false);
            return;
        }
        HubShopkeeperWindow.setTileEnabled(button, true);
        frame?.SetActiveCustom(true);
        empty?.SetActiveCustom(false);
        if (itemImage is not null)
        {
            UIKit.setPicture(itemImage, pictureOf(itemData), colourOf(itemData));
        }
        bool purchased = itemData.isPurchased();
        setIconState(itemData.isAvailable(), purchased);
        purchasedCheck?.SetActiveCustom(purchased);
        eventIcon?.SceneObject.SetActiveCustom(HubShopkeeperWindow.isEventRunning(itemData.eventType));
    }

    public void setIconState(bool isAvailable, bool isPurchased)
    {
        Color icon = !isAvailable ? lockedState : isPurchased ? purchasedState : normalState;
        if (itemImage is not null && itemImage.Sprite != UIKit.circleSprite)
        {
            itemImage.Color = icon;
        }
        else if (itemImage is not null && !isAvailable)
        {
            itemImage.Color = lockedState;
        }
        if (eventIcon is not null)
        {
            eventIcon.Color = isAvailable ? normalState : lockedState;
        }
    }

    public void setButtonSelected()
    {
        if (isButtonUsable)
        {
            UISelection.select(button);
        }
    }

    /// <summary>The tile's press: pads and keys (Enter on the tile) go on to the purchase button; a tap only selects the tile.</summary>
    public void selectBuyButton()
    {
        if (pressedByKeysOrPad)
        {
            parent?.itemButtonSelect();
        }
    }

    public override void OnSelect(BaseEventData eventData) => parent?.selectItem(index, this);

    public void purchaseAnimation()
    {
        if (isAnimating)
        {
            return;
        }
        startRoutine(_purchaseAnimation(), RoutineSegment.LateUpdate);
    }

    private IEnumerator _purchaseAnimation()
    {
        isAnimating = true;
        HubShopkeeperWindow.popTile(frame, purchaseScale, purchaseSeconds);
        yield return Wait.UnscaledSeconds(purchaseSeconds);
        updateInformation();
        isAnimating = false;
    }

    /// <summary>The picture of a shop entry: the item's icon, or the skin's large icon (a shared picture when it has none).</summary>
    public static Sprite? pictureOf(ShopItemBaseData data) => data switch
    {
        ItemShopData item => UIPictures.load(item.itemIcon) ?? (item.item is Level.Items.ItemHealthUpgrade ? UIPictures.load(heartPicture) : UIPictures.load(UIPictures.trail)),
        SkinShopData skin => UIPictures.load(skin.skinData?.bigIcon is { Length: > 0 } big ? UIPictures.folder + big : null) ?? UIPictures.load(skinPicture),
        _ => null,
    };

    /// <summary>The plain disc's colour when an entry has no picture: hearts red, event items blue, others gold.</summary>
    public static Color colourOf(ShopItemBaseData data)
        => data is ItemShopData { item: Level.Items.ItemHealthUpgrade } ? UIKit.harm : data.eventType != SpecialEventType.None ? UIKit.push : UIKit.gold;

    /// <summary>A square tile: a panel button, the picture in its frame, the empty ring, the owned check and the event mark.</summary>
    public static HubShopkeeperItem build(RectTransform parent, string name, Vector2 position, float size, InputData? input)
    {
        HubShopkeeperItem tile = HubShopkeeperWindow.tile<HubShopkeeperItem>(parent, name, position, new Vector2(size, size), input);
        Button b = tile.button!;

        RectTransform frameRt = UIKit.fill(UIKit.rect(b.RectTransform, "Frame"), 8f);
        tile.frame = frameRt.SceneObject;
        tile.itemImage = UIKit.picture(frameRt, "Picture", null, UIKit.gold);
        UIKit.fill(tile.itemImage.RectTransform, 10f);
        Image check = UIKit.image(frameRt, "Purchased", UIKit.circleSprite, UIKit.cut);
        UIKit.place(check.RectTransform, new Vector2(1f, 0f), new Vector2(4f, -4f), new Vector2(34, 34), new Vector2(1f, 0f));
        UIText tick = UIKit.text(check.RectTransform, "Tick", 24f, TextAlignment.Center, shadow: false);
        UIKit.fill(tick.RectTransform);
        // Dark on the light green disc: white would barely show on it.
        tick.Color = UIKit.outline;
        tick.setText("✓");
        tile.purchasedCheck = check.SceneObject;
        tile.eventIcon = UIKit.image(frameRt, "Event", UIPictures.load(HubShopkeeperWindow.eventCoinPicture) ?? UIKit.circleSprite, Color.White);
        UIKit.place(tile.eventIcon.RectTransform, new Vector2(0f, 1f), new Vector2(-4f, 4f), new Vector2(30, 30), new Vector2(0f, 1f));

        Image emptyRing = UIKit.image(b.RectTransform, "Empty", UIKit.ringSprite, new Color(UIKit.inkDim.R, UIKit.inkDim.G, UIKit.inkDim.B, 0.3f));
        UIKit.place(emptyRing.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f));
        tile.empty = emptyRing.SceneObject;
        HubShopkeeperWindow.finishTile(tile, tile.selectBuyButton, () => tile.itemData is not null && ReferenceEquals(tile.parent?.selectedItemObject, tile));
        return tile;
    }
}
