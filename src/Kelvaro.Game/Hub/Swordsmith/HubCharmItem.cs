using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Hub.Shop;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save.Catalogues;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Swordsmith;

/// <summary>
/// One charm of the swordsmith's grid: an owned charm shows its picture and level in a frame; a charm not found yet
/// shows the empty place of its kind (blue for active charms, green for passive ones) and cannot be selected.
/// </summary>
[ContentType("HubCharmItem")]
public sealed class HubCharmItem : BaseSelectableItem
{
    public const float purchaseScale = 1.15f;
    public const float purchaseSeconds = 0.6f;
    public const float purchaseHold = 0.8f;

    public Image? charmImage;

    public UIText? charmLevelText;

    public SceneObject? frame;

    public SceneObject? activeEmpty;

    public SceneObject? passiveEmpty;

    public int index;

    public CharmUpgradeData? data;

    public HubSwordsmithWindow? parent;

    public bool isAnimating;

    public void initializeItem(HubSwordsmithWindow? parent, CharmUpgradeData? data, int index)
    {
        if (parent is null || data is null)
        {
            frame?.SetActiveCustom(false);
            activeEmpty?.SetActiveCustom(false);
            passiveEmpty?.SetActiveCustom(false);
            HubShopkeeperWindow.setTileEnabled(button, false);
            return;
        }
        this.data = data;
        this.parent = parent;
        this.index = index;
        isAnimating = false;
        bool owned = data.isCharmUnlocked();
        HubShopkeeperWindow.setTileEnabled(button, owned);
        frame?.SetActiveCustom(owned);
        activeEmpty?.SetActiveCustom(!owned && data.isActiveCharm());
        passiveEmpty?.SetActiveCustom(!owned && data.isPassiveCharm());
        if (charmImage is not null)
        {
            UIKit.setPicture(charmImage, pictureOf(data), colourOf(data));
        }
        LocalizationManager.Instance?.setTextAndFontWithMask(StringHelper.charmLevelText, charmLevelText, true, data.charmLevel());
    }

    /// <summary>Selects the tile's button and tells the window, so the panel shows this charm.</summary>
    public void setFirstSelected()
    {
        if (button is not null && button.IsAttached && button.SceneObject.ActiveInHierarchy)
        {
            UISelection.select(button);
        }
        parent?.itemSelected(index, frame?.ActiveSelf ?? false);
    }

    /// <summary>The tile's press: pads and keys (Enter on the tile) go on to the upgrade button; a tap only selects the tile.</summary>
    public void selectBuyButton()
    {
        if (pressedByKeysOrPad)
        {
            parent?.itemButtonSelect();
        }
    }

    public override void OnSelect(BaseEventData eventData) => parent?.itemSelected(index, frame?.ActiveSelf ?? false);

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
        yield return Wait.UnscaledSeconds(purchaseHold);
        isAnimating = false;
    }

    /// <summary>The charm's detailed picture, or its flat icon when it has no detailed one.</summary>
    public static Sprite? pictureOf(CharmUpgradeData data)
        => UIPictures.load(UIPictures.folder + data.charmIconDetailed()) ?? UIPictures.charm(charmOf(data));

    public static Color colourOf(CharmUpgradeData data) => data.isActiveCharm() ? UIKit.push : UIKit.cut;

    private static CharmData? charmOf(CharmUpgradeData data) => data switch
    {
        ActiveCharmUpgradeData a => a.charmData,
        PassiveCharmUpgradeData p => p.charmData,
        _ => null,
    };

    /// <summary>A square tile: the charm in its frame with its level beneath, and the two empty places.</summary>
    public static HubCharmItem build(RectTransform parent, string name, Vector2 position, float size, InputData? input)
    {
        HubCharmItem tile = HubShopkeeperWindow.tile<HubCharmItem>(parent, name, position, new Vector2(size, size), input);
        Button b = tile.button!;
        RectTransform frameRt = UIKit.fill(UIKit.rect(b.RectTransform, "Frame"), 6f);
        tile.frame = frameRt.SceneObject;
        tile.charmImage = UIKit.picture(frameRt, "Charm", null, UIKit.push);
        UIKit.place(tile.charmImage.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(size - 44f, size - 44f), new Vector2(0.5f, 1f));
        tile.charmLevelText = UIKit.text(frameRt, "Level", 18f);
        tile.charmLevelText.Color = UIKit.gold;
        // Outlined: the tile behind it turns orange when selected, and gold on orange cannot be read.
        tile.charmLevelText.Style = TextStyle.Outline;
        UIKit.place(tile.charmLevelText.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(size - 8f, 26f), new Vector2(0.5f, 0f));
        tile.activeEmpty = emptyPlace(b.RectTransform, "ActiveEmpty", UIKit.push, size);
        tile.passiveEmpty = emptyPlace(b.RectTransform, "PassiveEmpty", UIKit.cut, size);
        HubShopkeeperWindow.finishTile(tile, tile.selectBuyButton, () => tile.parent is { } window && window.selecteItem == tile.index && (tile.frame?.ActiveSelf ?? false));
        return tile;
    }

    private static SceneObject emptyPlace(RectTransform parent, string name, Color colour, float size)
    {
        Image ring = UIKit.image(parent, name, UIKit.ringSprite, new Color(colour.R, colour.G, colour.B, 0.45f));
        UIKit.place(ring.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f));
        UIText mark = UIKit.text(ring.RectTransform, "Mark", 30f, TextAlignment.Center, shadow: false);
        UIKit.fill(mark.RectTransform);
        // The empty place's colour, outlined so that it reads on the tile in every state.
        mark.Color = colour;
        mark.Style = TextStyle.Outline;
        mark.setText("?");
        return ring.SceneObject;
    }
}
