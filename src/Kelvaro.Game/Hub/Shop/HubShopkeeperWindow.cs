using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Hub.Windows;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Catalogues;
using Kelvaro.Game.Services;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Shop;

/// <summary>
/// The shopkeeper's shop: heart parts, trails and skins as pages of twelve tiles with a detail panel. Items of a
/// seasonal event are on sale only while their event runs and are paid in event coins. A purchase spends the coins
/// once, hands the item over, animates the tile, the panel and the wallet, then shows the reward: the trail, the skin
/// or, with the fourth heart part, the new heart.
/// </summary>
[ContentType("HubShopkeeperWindow")]
public sealed class HubShopkeeperWindow : HubPagedWindow
{
    public const int itemsPerPage = 12;
    public const string stage = "stage";
    public const string eventCoinPicture = "Pictures/Hub/Shop/EventCoin";
    public const string materialPicture = "Pictures/Hub/Shop/Material";

    public static readonly string heartPartName = "PART_HEART_";

    public bool showRewardFeedbackOnPurchase = true;

    public ShopItemBaseData[] heartsItemData = [];

    public ShopItemBaseData[] trailsItemData = [];

    public ShopItemBaseData[] skinsItemData = [];

    public List<ShopItemBaseData> shopItemDataList = [];

    public HubShopkeeperSelected? itemSelected;

    public HubShopkeeperItem[] shopItems = [];

    public HubShopkeeperItem[] pageFirsts = [];

    /// <summary>The holder of each page's tiles; only the page looked at is shown.</summary>
    public SceneObject[] pageContainers = [];

    public HubWindowPageIndicator[] pageIndicators = [];

    public Animator? itemAnimator;

    public SceneObject? eventBanner;

    public UIText? eventBannerText;

    public SceneObject? leftNavigation;

    public SceneObject? rightNavigation;

    public int pages = 4;

    public int selectedPage;

    public HubShopkeeperItem? selectedItemObject;

    /// <summary>The heart parts the save holds (0 without a save).</summary>
    public int getPurchasedHeartParts
        => DataManager.data?.purchasedItems.Count(p => p is not null && p.Contains(heartPartName, StringComparison.Ordinal)) ?? 0;

    public static bool isEventRunning(SpecialEventType type)
        => type != SpecialEventType.None && (DataManager.Instance?.specialEventData?.isEventEnabled(type) ?? false);

    private static bool anyEventRunning => DataManager.Instance?.specialEventData?.hasAnyEventRunning() ?? false;

    /// <summary>What is on sale now, in tile order: every heart part; the trails, and the skins that can be bought
    /// before those that cannot, both without the items of events that do not run.</summary>
    public static List<ShopItemBaseData> itemsOnSale(ShopItemBaseData[] hearts, ShopItemBaseData[] trails, ShopItemBaseData[] skins)
    {
        var list = new List<ShopItemBaseData>();
        list.AddRange(hearts.Where(h => h is not null));
        list.AddRange(trails.Where(onSale));
        // OrderBy is stable: each group keeps the catalogue order.
        list.AddRange(skins.Where(s => s is not null).OrderBy(s => s.isAvailable() ? 0 : 1).Where(onSale));
        return list;
    }

    private static bool onSale(ShopItemBaseData? item)
        => item is not null && (item.eventType == SpecialEventType.None || (isEventRunning(item.eventType) && (MainManager.Instance?.showEventItemsOnShop ?? true)));

    /// <summary>The entries of the three catalogues that can be bought or are owned, events regardless (the shopkeeper's alert).</summary>
    public int getAvailableShopItemsCount()
        => heartsItemData.Concat(trailsItemData).Concat(skinsItemData).Count(i => i is not null && i.isAvailable());

    public void addHeartDataToList() => shopItemDataList.AddRange(heartsItemData.Where(h => h is not null));

    public void addTrailsDataToList() => shopItemDataList.AddRange(trailsItemData.Where(onSale));

    public void addSkinsDataToList() => shopItemDataList.AddRange(skinsItemData.Where(s => s is not null).OrderBy(s => s.isAvailable() ? 0 : 1).Where(onSale));

    protected override IEnumerator _openWindow()
    {
        isAnimating = true;
        holdInterface(this);
        selecteItem = 0;
        selectedPage = 0;
        selectedItemObject = null;
        shopItemDataList.Clear();
        addHeartDataToList();
        addTrailsDataToList();
        addSkinsDataToList();
        pages = HubPageGuides.pageCount(shopItemDataList.Count, itemsPerPage);
        for (int i = 0; i < shopItems.Length; i++)
        {
            shopItems[i].initialize(this, i < shopItemDataList.Count ? shopItemDataList[i] : null, i);
        }
        for (int i = 0; i < pageIndicators.Length; i++)
        {
            pageIndicators[i].setState(i == selectedPage);
            pageIndicators[i].SceneObject.SetActiveCustom(i < pages);
        }
        updateArrows();
        showPage();
        showGuidesForCurrentInput();
        if (coinsEventHeader is not null)
        {
            coinsEventHeader.SceneObject.SetActiveCustom((DataManager.data?.coinsEvent ?? 0) > 0 || anyEventRunning);
        }
        if (eventBanner is not null && eventBannerText is not null)
        {
            if (anyEventRunning)
            {
                eventBanner.SetActiveCustom(DataManager.data?.anyMiniGameUnlocked() ?? false);
                string end = DataManager.Instance!.specialEventData!.getEndEventDate().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
                LocalizationManager.Instance?.setTextAndFontWithMask(StringHelper.eventEndShopMessage, eventBannerText, true, end);
            }
            else
            {
                eventBanner.SetActiveCustom(false);
            }
        }
        SceneObject.SetActiveCustom(true);
        virtualCamera?.SetActiveCustom(true);
        yield return null;
        if (animator is { IsInitialized: true } a)
        {
            a.Update(0f);
        }
        if (itemAnimator is { IsInitialized: true } items)
        {
            items.Update(0f);
        }
        setInt(itemAnimator, stage, selectedPage);
        setCategoryBackground();
        setFirstSelectedButton();
        yield return Wait.UnscaledSeconds(0.5);
        releaseInterface(this);
        isAnimating = false;
    }

    public void selectItem(int index, HubShopkeeperItem item)
    {
        AudioManager.Instance?.playButtonSelect();
        selecteItem = index;
        selectedItemObject = item;
        itemSelected?.setItem(item.itemData);
    }

    public void itemButtonSelect() => itemSelected?.setBuyButtonSelected(selectedItemObject?.button);

    protected override void setFirstSelectedButton()
    {
        if (hud?.titleRewardFeedbackWindow is { isOpen: true })
        {
            return;
        }
        HubShopkeeperItem? tile = selectedItemObject ?? firstTileOf(selectedPage);
        if (tile is null)
        {
            itemSelected?.setItem(null);
            return;
        }
        tile.setButtonSelected();
        selectedItemObject = tile;
        itemSelected?.setItem(tile.itemData);
    }

    public override void changePageLeft()
    {
        if (selectedPage <= 0)
        {
            return;
        }
        selectedPage--;
        setInt(itemAnimator, stage, selectedPage);
        updateCurrentPage();
    }

    public override void changePageRight()
    {
        if (selectedPage >= pages - 1)
        {
            return;
        }
        selectedPage++;
        setInt(itemAnimator, stage, selectedPage);
        updateCurrentPage();
    }

    public void updateCurrentPage()
    {
        for (int i = 0; i < pageIndicators.Length; i++)
        {
            pageIndicators[i].setState(i == selectedPage);
        }
        updateArrows();
        showPage();
        HubShopkeeperItem? first = firstTileOf(selectedPage);
        if (first is null)
        {
            return;
        }
        first.setButtonSelected();
        selectedItemObject = first;
        itemSelected?.setBuyButtonNavigation(first.button);
    }

    /// <summary>The purchase button's press: buys the selected tile's item unless a sequence runs.</summary>
    public void purchaseItem()
    {
        if (isAnimating || selectedItemObject?.itemData is not { } item)
        {
            return;
        }
        startRoutine(_purchaseItem(selectedItemObject, item), RoutineSegment.LateUpdate);
    }

    private IEnumerator _purchaseItem(HubShopkeeperItem tile, ShopItemBaseData item)
    {
        isAnimating = true;
        SaveState? save = DataManager.data;
        int coins = save?.coins ?? 0;
        int coinsEvent = save?.coinsEvent ?? 0;
        if (save is null || item.isPurchased() || !item.isAvailable())
        {
            yield return null;
            isAnimating = false;
            yield break;
        }
        bool eventItem = item.eventType != SpecialEventType.None;
        bool spent = eventItem ? save.spendCoinsEvent(item.price) : save.spendCoins(item.price);
        if (!spent)
        {
            // Heard, seen and said: the refusal sound, the price badge's shake and the reason under the button.
            if (itemSelected?.refusalLine is { } line)
            {
                line.refuse(HubRefusalLine.notEnoughCoinsKey);
            }
            else
            {
                AudioManager.Instance?.playPurchaseNotEnoughCoins();
            }
            itemSelected?.notEnoughCoinsAnimation(eventItem);
            yield return null;
            isAnimating = false;
            yield break;
        }
        if (MainManager.Instance is not null && DataManager.Instance is not null)
        {
            AnalyticsManager.onPurchaseItem(item.itemName, save.completedLevels.Contains(SceneName.A4_L4_Boss));
        }
        AudioManager.Instance?.playPurchaseComplete();
        item.finalisePurchase();
        itemSelected?.setItem(item);
        itemSelected?.purchaseAnimation();
        tile.purchaseAnimation();
        HubCoinsHeader? header = eventItem ? coinsEventHeader : coinsHeader;
        if (header is not null)
        {
            yield return Wait.UnscaledSeconds(header.coinPurchaseAnimation(eventItem ? coinsEvent : coins));
        }
        if (!showRewardFeedbackOnPurchase || hud is null)
        {
            tile.setButtonSelected();
            yield return null;
            isAnimating = false;
            yield break;
        }
        switch (item)
        {
            case ItemShopData { item: ItemCharmTrail { charmData: { } trail } }:
                hud.showRewardTrailCharmFeedback(trail);
                while (rewardWindowOpen)
                {
                    yield return null;
                }
                break;
            case ItemShopData { item: ItemHealthUpgrade }:
                if (getPurchasedHeartParts == 4)
                {
                    hud.showRewardHeartUpgrade();
                    while (rewardWindowOpen)
                    {
                        yield return null;
                    }
                }
                break;
            case SkinShopData { skinData: { } skin }:
                hud.showSkinFeedback(skin);
                while (rewardWindowOpen)
                {
                    yield return null;
                }
                break;
            default:
                break;
        }
        yield return Wait.UnscaledSeconds(0.3);
        tile.setButtonSelected();
        yield return null;
        isAnimating = false;
    }

    private bool rewardWindowOpen => hud?.titleRewardFeedbackWindow is { isOpen: true };

    private HubShopkeeperItem? firstTileOf(int page)
        => page >= 0 && page < pageFirsts.Length ? pageFirsts[page] : (page * itemsPerPage) < shopItems.Length ? shopItems[page * itemsPerPage] : null;

    private void updateArrows()
    {
        leftNavigation?.SetActiveCustom(selectedPage > 0);
        rightNavigation?.SetActiveCustom(selectedPage < pages - 1);
    }

    private void showPage()
    {
        for (int i = 0; i < pageContainers.Length; i++)
        {
            pageContainers[i].SetActiveCustom(i == selectedPage);
        }
    }

    /// <summary>
    /// Builds the shop on the hub's window canvas: the category title and the wallets on top, the tile pages with their
    /// page row on the left, the detail panel on the right and the event banner below. Enough pages for the whole
    /// catalogue are made once; each opening fills as many as the items on sale need.
    /// </summary>
    public static HubShopkeeperWindow build(RectTransform canvas, HubUI? hud, InputData? input, HubShopCatalogue? catalogue)
    {
        HubWindowFrame frame = HubWindowFrame.build(canvas, "ShopkeeperWindow", StringHelper.shopTitle, UIKit.gold);
        HubShopkeeperWindow window = frame.root.SceneObject.AddComponent<HubShopkeeperWindow>();
        frame.attach(window, hud, input, eventCoins: true);
        if (catalogue is not null)
        {
            window.heartsItemData = catalogue.heartsItemData;
            window.trailsItemData = catalogue.trailsItemData;
            window.skinsItemData = catalogue.skinsItemData;
        }
        int total = window.heartsItemData.Length + window.trailsItemData.Length + window.skinsItemData.Length;
        int pageTotal = Math.Max(1, HubPageGuides.pageCount(total, itemsPerPage));

        RectTransform grid = UIKit.place(UIKit.rect(frame.card, "Grid"), new Vector2(0.5f), new Vector2(-230f, 20f), new Vector2(600, 450));
        var tiles = new List<HubShopkeeperItem>();
        window.pageContainers = new SceneObject[pageTotal];
        window.pageFirsts = new HubShopkeeperItem[pageTotal];
        for (int p = 0; p < pageTotal; p++)
        {
            RectTransform page = UIKit.fill(UIKit.rect(grid, "Page" + p));
            window.pageContainers[p] = page.SceneObject;
            for (int i = 0; i < itemsPerPage; i++)
            {
                int column = i % 4;
                int row = i / 4;
                HubShopkeeperItem tile = HubShopkeeperItem.build(page, "Item" + ((p * itemsPerPage) + i), new Vector2((column - 1.5f) * 146f, (1 - row) * 146f), 128f, input);
                tiles.Add(tile);
            }
            window.pageFirsts[p] = tiles[p * itemsPerPage];
        }
        window.shopItems = [.. tiles];
        frame.pageRow(grid, new Vector2(0f, -262f), pageTotal, out window.pageIndicators, out window.leftNavigation, out window.rightNavigation, out window.leftGuide, out window.rightGuide, window.changePageLeft, window.changePageRight);

        window.itemSelected = HubShopkeeperSelected.build(frame.card, new Vector2(330f, -20f), new Vector2(420, 520));
        window.itemSelected.purchaseButton!.OnClick.AddListener(window.purchaseItem);

        // The event's blue, deep enough for the light words on it.
        Image banner = UIKit.panelImage(frame.card, "EventBanner", new Color(UIKit.push.R * 0.45f, UIKit.push.G * 0.5f, UIKit.push.B * 0.58f, 0.94f));
        UIKit.place(banner.RectTransform, new Vector2(0.5f, 0f), new Vector2(-230f, -20f), new Vector2(560, 44), new Vector2(0.5f));
        window.eventBanner = banner.SceneObject;
        window.eventBannerText = UIKit.text(banner.RectTransform, "Text", 22f);
        UIKit.fill(window.eventBannerText.RectTransform, 6f);
        frame.root.SceneObject.SetActive(false);
        return window;
    }

    /// <summary>Switches a tile's button on or off; an off tile shows the dim disabled colour (an off button tints nothing).</summary>
    public static void setTileEnabled(Button? button, bool enabled)
    {
        if (button is null)
        {
            return;
        }
        button.Enabled = enabled;
        if (!enabled)
        {
            (button.TargetGraphic ?? button.SceneObject.GetComponent<Graphic>())?.CrossFadeColor(button.Colors.DisabledColor);
        }
    }

    /// <summary>A grid tile: a <see cref="tileButton"/> with the item on it, which holds the button and follows the input.</summary>
    public static T tile<T>(RectTransform parent, string name, Vector2 position, Vector2 size, InputData? input)
        where T : BaseSelectableItem, new()
    {
        Button b = tileButton(parent, name, position, size);
        T item = b.SceneObject.AddComponent<T>();
        item.button = b;
        item.inputData = input;
        return item;
    }

    /// <summary>
    /// Finishes a tile built with <see cref="tile"/>: the gold frame that shows over everything on it while it is
    /// selected with keys or a pad (dimmer while <paramref name="isShown"/> says the detail panel shows it and the
    /// focus is elsewhere), and what pressing it does.
    /// </summary>
    public static void finishTile(BaseSelectableItem item, Action press, Func<bool>? isShown = null)
    {
        Button b = item.button!;
        Image selection = UIKit.image(b.RectTransform, "Selection", UIKit.frameSprite, UIKit.gold, sliced: true);
        UIKit.fill(selection.RectTransform, -6f);
        SelectedOnly frame = selection.SceneObject.AddComponent<SelectedOnly>();
        frame.selectable = b;
        frame.isShown = isShown;
        item.selectableParent = selection.SceneObject;
        // Not while the interface is held: a window opening takes the key press that opened it (Enter on the
        // character's bubble), which the tile it has just selected would otherwise take as its own press.
        b.OnClick.AddListener(() =>
        {
            if (!BaseBehavior.lockInterface)
            {
                press();
            }
        });
    }

    /// <summary>A tile's pop when its item is bought or upgraded: the frame jumps to <paramref name="scale"/> and bounces back.</summary>
    public static void popTile(SceneObject? frame, float scale, float seconds)
    {
        if (frame is not null)
        {
            frame.Transform.LocalScale = new Vector3(scale);
            frame.Transform.TweenScale(1f, seconds).SetEase(Ease.InOutBounce).SetUpdate(true);
        }
    }

    /// <summary>A tile's button with no label: a panel that turns gold while selected.</summary>
    public static Button tileButton(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        Image bg = UIKit.panelImage(parent, name, Color.White);
        bg.RaycastTarget = true;
        UIKit.place(bg.RectTransform, new Vector2(0.5f), position, size);
        Button b = bg.SceneObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        b.Colors = new ColorBlock(UIKit.buttonNormal, new Color(0.3f, 0.38f, 0.58f), new Color(0.72f, 0.46f, 0.12f), UIKit.buttonSelected, new Color(0.14f, 0.16f, 0.22f, 0.9f), 1f, 0.08f);
        bg.SceneObject.AddComponent<HighlightFix>().selectable = b;
        return b;
    }
}
