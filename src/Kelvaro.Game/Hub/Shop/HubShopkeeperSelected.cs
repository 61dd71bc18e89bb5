/*
 * Shows one shop item at a time and holds no purchase logic of its own. HubShopkeeperWindow builds
 * the panel once through build, then calls setItem when a tile is chosen and again after a
 * purchase, since the item's state is read afresh on each call. The two animation methods answer
 * the outcome of a buy: one for success, the other for too few coins. Focus passes from the tile
 * to the purchase button through setBuyButtonSelected, and the button keeps a way back to that
 * tile.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Catalogues;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Shop;

/// <summary>
/// The shop's detail panel: the selected item's picture, name and description, its price in coins or event coins, the
/// purchase button while it can be bought, and what is still missing when it cannot (more of the story, or a skin's
/// material).
/// </summary>
[ContentType("HubShopkeeperSelected")]
public sealed class HubShopkeeperSelected : BaseBehavior
{
    /// <summary>
    /// Trigger name fired on purchaseAnimator; it has to match the parameter in that animator.
    /// </summary>
    public const string hit = "hit";

    /// <summary>How long a refused buy shakes the price badge.</summary>
    public const float shortSeconds = 0.5f;

    public Animator? purchaseAnimator;

    public Image? itemImage;

    public UIText? titleText;

    public UIText? descriptionText;

    /// <summary>
    /// Its press is wired by HubShopkeeperWindow.build, which adds purchaseItem as listener once
    /// this panel exists.
    /// </summary>
    public Button? purchaseButton;

    public SceneObject? normalCoinsButton;

    public SceneObject? eventCoinsButton;

    /// <summary>
    /// Both price texts receive the same number; which one is seen depends on the badge that
    /// setItem turns on.
    /// </summary>
    public UIText? priceText;

    public UIText? priceEventText;

    /// <summary>
    /// Parent of campaignRequirement and materialRequirement, so hiding it hides both whatever
    /// their own state.
    /// </summary>
    public SceneObject? requirementParent;

    public SceneObject? campaignRequirement;

    public SceneObject? materialRequirement;

    public Image? materialIcon;

    public UIText? materialText;

    public ParticleSystem? buyParticles;

    /// <summary>The line under the purchase button that says why a buy was refused.</summary>
    public HubRefusalLine? refusalLine;

    /// <summary>The item shown, or none.</summary>
    public ShopItemBaseData? item { get; private set; }

    /// <summary>
    /// Fills the panel from the item's current state, or hides it for null. Call it again with the
    /// same item after its state changes: after a buy, isPurchased turns true and the purchase
    /// button goes away.
    /// </summary>
    public void setItem(ShopItemBaseData? data)
    {
        // A refusal message belongs to one item, so it goes when another is shown but stays when
        // the same tile is selected again.
        if (!ReferenceEquals(item, data))
        {
            refusalLine?.hide();
        }
        item = data;
        SceneObject.SetActiveCustom(data is not null);
        if (data is null)
        {
            return;
        }
        if (itemImage is not null)
        {
            UIKit.setPicture(itemImage, HubShopkeeperItem.pictureOf(data), HubShopkeeperItem.colourOf(data));
        }
        LocalizationManager? texts = LocalizationManager.Instance;
        texts?.setTextAndFont(data.itemName, titleText, true);
        texts?.setTextAndFont(data.itemDescription, descriptionText, false);
        bool available = data.isAvailable();
        bool purchased = data.isPurchased();
        requirementParent?.SetActiveCustom(!available);
        // An available item not yet bought shows the button and no requirement; an available item
        // already bought shows neither.
        purchaseButton?.SceneObject.SetActiveCustom(available && !purchased);
        bool eventItem = data.eventType != SpecialEventType.None;
        eventCoinsButton?.SetActiveCustom(eventItem);
        normalCoinsButton?.SetActiveCustom(!eventItem);
        string price = NumberText.of(data.price);
        priceText.setText(price);
        priceEventText.setText(price);
        if (available || purchased)
        {
            return;
        }
        SkinShopData? skin = data as SkinShopData;
        // Picks one of two reasons. A locked skin without an event shows its material; a locked
        // event skin, like a locked item that is no skin, shows the campaign line.
        bool needsMaterial = skin is not null && !eventItem;
        materialRequirement?.SetActiveCustom(needsMaterial);
        campaignRequirement?.SetActiveCustom(!needsMaterial);
        if (skin?.skinData is { } skinData)
        {
            if (materialIcon is not null)
            {
                // The skin's own icon comes first; an empty name or a picture that fails to load
                // falls back to the shop's general material picture.
                Sprite? picture = UIPictures.load(skinData.materialMidIcon is { Length: > 0 } mid ? UIPictures.folder + mid : null) ?? UIPictures.load(HubShopkeeperWindow.materialPicture);
                UIKit.setPicture(materialIcon, picture, UIKit.gold);
            }
            texts?.setTextAndFont(skinData.skinMaterial, materialText, false);
        }
    }

    public void purchaseAnimation()
    {
        setTrigger(purchaseAnimator, hit);
        buyParticles?.Play(true);
        if (itemImage is not null)
        {
            HubWindowFrame.punch(itemImage.SceneObject.Transform);
        }
    }

    /// <summary>
    /// A buy refused for want of coins, shown as well as heard: the price badge shakes its head and its amount flushes
    /// red, then fades back to the coin's colour. Nothing else in the panel changes.
    /// </summary>
    public void notEnoughCoinsAnimation(bool eventItem)
    {
        // The window derives eventItem from the same eventType test as setItem, so the badge that
        // shakes is the one on show.
        SceneObject? badge = eventItem ? eventCoinsButton : normalCoinsButton;
        UIText? amount = eventItem ? priceEventText : priceText;
        if (badge is null || amount is null)
        {
            return;
        }
        TweenManager tweens = World.Tweens();
        // A second refusal can come while the first still plays. Ending the old tweens and setting
        // the badge upright keeps the new shake from starting at a tilted angle.
        tweens.Kill(badge.Transform);
        tweens.Kill(amount);
        badge.Transform.LocalEulerAngles = Vector3.Zero;
        badge.Transform.TweenShakeRotation(shortSeconds, new Vector3(0f, 0f, 9f), 12).SetUpdate(true);
        // Set before the tween is made, so the fade starts from red. It holds for 0.25 s and then
        // fades for 0.5 s, ending 0.25 s after the shake.
        amount.Color = UIKit.harm;
        tweens.TweenColor(amount, () => amount.Color, c => amount.Color = c, eventItem ? UIKit.push : UIKit.gold, shortSeconds).SetDelay(0.25f).SetUpdate(true);
    }

    /// <summary>Moves pad and keyboard focus to the purchase button, whose way back leads to the tile.</summary>
    public void setBuyButtonSelected(Selectable? target)
    {
        // The button is hidden for owned or locked items; focus then stays on the tile instead of
        // moving to something unseen.
        if (purchaseButton is null || !purchaseButton.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        UISelection.select(purchaseButton);
        setBuyButtonNavigation(target);
    }

    /// <summary>
    /// Changes only the way back, not the focus. The window calls it after a page turn, so that the
    /// button leads to a tile on the page now shown.
    /// </summary>
    public void setBuyButtonNavigation(Selectable? target)
    {
        HubWindowFrame.wayBack(purchaseButton, target);
    }

    /// <summary>The panel on the right of the shop: picture, texts, the two price badges, the button and the requirements.</summary>
    public static HubShopkeeperSelected build(RectTransform parent, Vector2 position, Vector2 size)
    {
        Image card = UIKit.panelImage(parent, "Selected", UIKit.panelLight);
        UIKit.place(card.RectTransform, new Vector2(0.5f), position, size);
        // The component sits on the card itself, so setItem(null) hides the whole panel,
        // background included.
        HubShopkeeperSelected panel = card.SceneObject.AddComponent<HubShopkeeperSelected>();
        RectTransform rt = card.RectTransform;

        panel.itemImage = HubWindowFrame.detailPicture(rt, "Picture", UIKit.gold, 150f);

        panel.titleText = UIKit.text(rt, "Title", 32f);
        panel.titleText.Color = UIKit.gold;
        UIKit.place(panel.titleText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -228f), new Vector2(size.X - 30f, 44), new Vector2(0.5f));
        panel.descriptionText = UIKit.text(rt, "Description", 22f);
        panel.descriptionText.WordWrap = true;
        panel.descriptionText.Color = UIKit.inkDim;
        UIKit.place(panel.descriptionText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -292f), new Vector2(size.X - 40f, 84), new Vector2(0.5f));

        panel.normalCoinsButton = HubWindowFrame.coinBadge(rt, "Price", UIKit.gold, new Vector2(170, 48), out UIText price);
        panel.priceText = price;
        panel.eventCoinsButton = HubWindowFrame.coinBadge(rt, "PriceEvent", UIKit.push, new Vector2(170, 48), out UIText priceEvent);
        panel.priceEventText = priceEvent;

        panel.purchaseButton = UIKit.button(rt, "Purchase", StringHelper.shopBuy, new Vector2(220, 60));
        UIKit.place(panel.purchaseButton.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(220, 60), new Vector2(0.5f, 0f));

        // Shares the button's place at the bottom: the button sits at 40 and is 60 tall, this
        // block at 30 and 80 tall. They don't collide because setItem shows the button only for
        // available items and this block only for unavailable ones.
        RectTransform requirement = UIKit.place(UIKit.rect(rt, "Requirement"), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(size.X - 30f, 80), new Vector2(0.5f, 0f));
        panel.requirementParent = requirement.SceneObject;
        UIText campaign = UIKit.text(requirement, "Campaign", 22f, key: StringHelper.shopRequirementCampaign);
        campaign.WordWrap = true;
        campaign.Color = UIKit.harmInk;
        UIKit.fill(campaign.RectTransform);
        panel.campaignRequirement = campaign.SceneObject;
        RectTransform material = UIKit.fill(UIKit.rect(requirement, "Material"));
        panel.materialRequirement = material.SceneObject;
        UIText need = UIKit.text(material, "Label", 20f, key: StringHelper.shopRequirementMaterial);
        need.Color = UIKit.harmInk;
        UIKit.place(need.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(size.X - 30f, 30), new Vector2(0.5f, 1f));
        panel.materialIcon = UIKit.picture(material, "Icon", null, UIKit.gold);
        UIKit.place(panel.materialIcon.RectTransform, new Vector2(0f, 0f), new Vector2(40f, 4f), new Vector2(40, 40), new Vector2(0f, 0f));
        panel.materialText = UIKit.text(material, "Name", 24f, TextAlignment.Left);
        // Starts right of the icon: 40 offset + 40 width + 12 gap = 92. With the window's panel
        // width of 420 the name gets 280, ending at 372 inside the 390 wide block.
        UIKit.place(panel.materialText.RectTransform, new Vector2(0f, 0f), new Vector2(92f, 4f), new Vector2(size.X - 140f, 40), new Vector2(0f, 0f));
        panel.refusalLine = HubRefusalLine.build(rt, "Refusal", new Vector2(0f, 20f), new Vector2(size.X - 30f, 32), 20f);
        return panel;
    }
}
