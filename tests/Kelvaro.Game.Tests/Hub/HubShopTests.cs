/*
 * Opens the real shop window on a fixed day and checks its stock, pages, prices, focus and
 * refusals. A test builds a HubWindowWorld from a save, calls open, then usually buy and
 * finishPurchase in that order, and reads the result back from the save and the tiles. Purchases
 * run over several frames and may stop at a reward window, which is why buying is split into two
 * helpers. The clock and the event switches sit on shared managers and decide which items are
 * listed.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Platform;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Hub.Shop;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Catalogues;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.Hub;

/// <summary>The shopkeeper's shop on the shipped catalogue: what is on sale, its pages, and buying with coins.</summary>
public sealed class HubShopTests
{
    private static readonly DateTimeOffset christmas = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset autumn = new(2026, 10, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>The hub with the shop opened on the given day, and the shop once its opening is over.</summary>
    private static HubShopkeeperWindow open(HubWindowWorld w, DateTimeOffset day)
    {
        // Set before the window is shown, so that the season is settled by the time the items are
        // listed, whatever the machine's own date.
        DataManager.Instance!.wallClock = new FixedWallClock(day);
        MainManager.Instance!.isMiniGameEventsEnabled = true;
        HubShopkeeperWindow shop = w.ui.shopkeeperWindow!;
        Assert.True(w.ui.showShopkeeperWindow());
        Assert.True(w.host.RunUntil(() => !shop.isAnimating, 120), "the shop never finished opening");
        return shop;
    }

    /// <summary>Selects the tile of the item, presses the purchase button and waits for the sequence and its reward window.</summary>
    private static void buy(HubWindowWorld w, HubShopkeeperWindow shop, string itemName, int nth = 0)
    {
        // Several items can share a name: the heart parts are all SHOP_HEART_PART, so nth, counted
        // from 0, picks among them. ElementAt throws when there are too few.
        HubShopkeeperItem tile = shop.shopItems.Where(t => t.itemData?.itemName == itemName).ElementAt(nth);
        // Whole division gives the page: index 13 is on page 13 / 12 = 1, the second. One page is
        // turned at most, so the shop must be on the tile's page or the one just before it.
        if (tile.index / HubShopkeeperWindow.itemsPerPage != shop.selectedPage)
        {
            shop.changePageRight();
        }
        tile.setButtonSelected();
        Assert.Same(tile, shop.selectedItemObject);
        // Calls the button's handlers directly, so it also works on a bought item, whose button is
        // hidden.
        shop.itemSelected!.purchaseButton!.OnClick.Invoke();
        // Ends on either outcome, because the shop stays animating for as long as the reward
        // window is open.
        Assert.True(w.host.RunUntil(() => !shop.isAnimating || w.ui.titleRewardFeedbackWindow!.isOpen, 600));
    }

    private static void finishPurchase(HubWindowWorld w, HubShopkeeperWindow shop)
    {
        // Closes the reward window whenever it is up, since the purchase goes on only after that.
        // A shop that is already still leaves at once; 20 rounds of 30 frames are the limit.
        for (int i = 0; i < 20 && shop.isAnimating; i++)
        {
            if (w.ui.titleRewardFeedbackWindow!.isOpen)
            {
                w.ui.titleRewardFeedbackWindow.closeWindow();
            }
            w.host.Step(30);
        }
        Assert.False(shop.isAnimating, "the purchase never ended");
    }

    /// <summary>
    /// The division rounds up: 12 items fill one page, the 13th starts a second, and no items make
    /// no page at all.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(12, 1)]
    [InlineData(13, 2)]
    [InlineData(24, 2)]
    [InlineData(25, 3)]
    public void Items_fill_pages_of_twelve(int items, int pages) => Assert.Equal(pages, HubPageGuides.pageCount(items, HubShopkeeperWindow.itemsPerPage));

    /// <summary>
    /// On Azerty, W and A sit where Qwerty has Z and Q, so the page and tab keys keep their place
    /// under the hand. The PS4 row passes Azerty and still gets its pad glyphs: the layout counts
    /// for the keyboard.
    /// </summary>
    [Theory]
    [InlineData(InputSourceType.Keyboard, KeyboardType.Qwerty, StringHelper.keyboard_Z, StringHelper.keyboard_C, StringHelper.keyboard_Q, StringHelper.keyboard_E)]
    [InlineData(InputSourceType.Keyboard, KeyboardType.Azerty, StringHelper.keyboard_W, StringHelper.keyboard_C, StringHelper.keyboard_A, StringHelper.keyboard_E)]
    [InlineData(InputSourceType.Gamepad, KeyboardType.Qwerty, StringHelper.gamepad_btn_LT, StringHelper.gamepad_btn_RT, StringHelper.gamepad_btn_LB, StringHelper.gamepad_btn_RB)]
    [InlineData(InputSourceType.PS4, KeyboardType.Azerty, StringHelper.ps4_btn_L2, StringHelper.ps4_btn_R2, StringHelper.ps4_btn_L1, StringHelper.ps4_btn_R1)]
    [InlineData(InputSourceType.Touch, KeyboardType.Qwerty, "", "", "", "")]
    [InlineData(InputSourceType.None, KeyboardType.Qwerty, "", "", "", "")]
    public void Page_and_tab_glyphs_follow_the_device(InputSourceType input, KeyboardType keyboard, string pageLeft, string pageRight, string tabLeft, string tabRight)
    {
        Assert.Equal((pageLeft, pageRight), HubPageGuides.pageGuides(input, keyboard));
        Assert.Equal((tabLeft, tabRight), HubPageGuides.tabGuides(input, keyboard));
    }

    [Fact]
    public void Out_of_season_the_event_items_are_off_sale_and_the_thirteen_left_make_a_second_page_of_one()
    {
        using var w = new HubWindowWorld();
        HubShopkeeperWindow shop = open(w, autumn);

        Assert.Equal(13, shop.shopItemDataList.Count);
        Assert.DoesNotContain(shop.shopItemDataList, i => i.eventType != SpecialEventType.None);
        Assert.Equal(2, shop.pages);
        Assert.True(shop.pageIndicators[1].SceneObject.ActiveSelf);
        // The indicators past the last page exist all the time and are only switched off, so the
        // list is longer than the page count.
        Assert.True(shop.pageIndicators.Skip(2).All(p => !p.SceneObject.ActiveSelf), "an indicator past the last page shows");
        Assert.False(shop.leftNavigation!.ActiveSelf);
        Assert.True(shop.rightNavigation!.ActiveSelf);
        Assert.False(shop.coinsEventHeader!.SceneObject.ActiveSelf, "no event runs and the player has no event coins");

        // The page keys: C turns right (Z back), as the glyphs beside the arrows say.
        w.tap(Key.C);
        Assert.Equal(1, shop.selectedPage);
        Assert.True(shop.leftNavigation.ActiveSelf);
        Assert.False(shop.rightNavigation.ActiveSelf);
        // The tiles lie page after page in one list, 12 to a page, so skipping 12 gives the second
        // page. The 13th item fills its first tile; the 11 others stay as empty places that cannot
        // be pressed.
        HubShopkeeperItem[] second = shop.shopItems.Skip(12).Take(12).ToArray();
        Assert.Single(second, t => t.itemData is not null);
        Assert.All(second.Skip(1), t => Assert.True(t.empty!.ActiveSelf && !t.button!.Enabled && !t.frame!.ActiveSelf));
        // Turning the page moves the selection to the first tile of the new page.
        Assert.Same(second[0], shop.selectedItemObject);
        // Another turn on the last page does nothing: the pages do not wrap round to the first.
        shop.changePageRight();
        Assert.Equal(1, shop.selectedPage);
    }

    [Fact]
    public void At_christmas_its_items_are_on_sale_for_event_coins_and_skins_that_can_be_bought_come_first()
    {
        var save = new SaveState { coinsEvent = 40 };
        save.skinMaterialList.Add(SkinType.Rudolph);
        save.skinMaterialList.Add(SkinType.Farmer);
        using var w = new HubWindowWorld(save);
        HubShopkeeperWindow shop = open(w, christmas);

        // The 13 items of the quiet season plus 5 that belong to the event.
        Assert.Equal(18, shop.shopItemDataList.Count);
        string[] skins = shop.shopItemDataList.OfType<SkinShopData>().Select(s => s.skinData!.type.ToString()).ToArray();
        // The save holds the materials of Farmer and Rudolph, so these two lead. Rudolph's was
        // added first and still comes second, so the order inside the group is not the order of
        // collecting.
        Assert.Equal(["Farmer", "Rudolph", "Wizard", "Knight", "Wooly", "Xmas"], skins);
        Assert.True(shop.coinsEventHeader!.SceneObject.ActiveSelf);

        buy(w, shop, "SKIN_NAME_RUDOLPH");
        finishPurchase(w, shop);
        // Rudolph costs 30 event coins: 40 - 30 = 10. The ordinary coins stay at 0, which shows
        // that the price came from the other purse.
        Assert.Equal(10, w.save.coinsEvent);
        Assert.Equal(0, w.save.coins);
        Assert.True(w.save.hasSkin(SkinType.Rudolph));

        // With the switch off, the event items go although the day is still Christmas, leaving the
        // same 13 as in autumn. The finally puts it back even when an assertion throws.
        MainManager.Instance!.showEventItemsOnShop = false;
        try
        {
            // open asserts that the window could be shown, so the old one gets three frames to
            // close first.
            shop.closeWindow();
            w.host.Step(3);
            shop = open(w, christmas);
            Assert.Equal(13, shop.shopItemDataList.Count);
        }
        finally
        {
            MainManager.Instance.showEventItemsOnShop = true;
        }
    }

    /// <summary>
    /// The rows sit on both sides of the price: exactly 150 is enough and leaves 0, while 149 buys
    /// nothing and stays whole.
    /// </summary>
    public static TheoryData<int, bool, int> Wallets => new()
    {
        // coins, bought, coins left (the first heart part costs 150)
        { 1000, true, 850 },
        { 150, true, 0 },
        { 149, false, 149 },
        { 0, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Wallets))]
    public void A_purchase_takes_the_price_once_and_only_from_a_wallet_that_holds_it(int coins, bool bought, int left)
    {
        using var w = new HubWindowWorld(new SaveState { coins = coins });
        HubShopkeeperWindow shop = open(w, autumn);

        buy(w, shop, "SHOP_HEART_PART");
        finishPurchase(w, shop);
        Assert.Equal(left, w.save.coins);
        Assert.Equal(bought, w.save.hasPurchase("PART_HEART_01"));
        // Each heart part bought raises healthUpgrade by one, so the counter and the purchase must
        // change together or not at all.
        Assert.Equal(bought ? 1 : 0, w.save.healthUpgrade);
        Assert.Equal(NumberText.of(left), shop.coinsHeader!.coinText!.Text);
        // The first heart part stays in the first tile after it is bought; the tile gets a check
        // mark and the panel loses its purchase button.
        HubShopkeeperItem tile = shop.shopItems[0];
        Assert.Equal(bought, tile.purchasedCheck!.ActiveSelf);
        Assert.Equal(!bought, shop.itemSelected!.purchaseButton!.SceneObject.ActiveSelf);

        // A second press on a bought item, or on one still too dear, changes nothing.
        buy(w, shop, "SHOP_HEART_PART");
        finishPurchase(w, shop);
        Assert.Equal(left, w.save.coins);
        Assert.Equal(bought ? 1 : 0, w.save.healthUpgrade);
    }

    [Fact]
    public void Keys_alone_buy_enter_on_a_tile_moves_to_the_purchase_button_and_enter_there_buys()
    {
        using var w = new HubWindowWorld(new SaveState { coins = 1000 });
        // The player came to the shop on the keyboard.
        w.tap(Key.Right);
        HubShopkeeperWindow shop = open(w, autumn);
        Assert.Equal(InputSourceType.Keyboard, MainManager.Instance!.inputSourceType);
        HubShopkeeperItem tile = shop.shopItems.First(t => t.itemData?.itemName == "SHOP_HEART_PART");
        tile.setButtonSelected();

        // Buying by key takes two presses: the first only moves the focus to the purchase button,
        // so choosing a tile never spends coins by itself.
        w.tap(Key.Enter);
        Assert.True(UISelection.isSelected(shop.itemSelected!.purchaseButton), "Enter on the tile did not reach the purchase button");
        w.tap(Key.Enter);
        finishPurchase(w, shop);

        Assert.True(w.save.hasPurchase("PART_HEART_01"));
        Assert.Equal(850, w.save.coins);
    }

    /// <summary>
    /// The mark has three states: 1 on the focused tile, SelectedOnly.shownAlpha on the tile shown
    /// in the panel while the focus is elsewhere, and 0 on the others.
    /// </summary>
    private static float frameAlpha(HubShopkeeperItem tile)
        => tile.SceneObject.GetComponentsInChildren<Kelvaro.Engine.UI.Image>(includeInactive: true).Single(i => i.SceneObject.Name == "Selection").Color.A;

    [Fact]
    public void Too_few_coins_flush_the_price_red_and_the_tile_on_show_stays_marked_while_the_focus_is_on_buy()
    {
        using var w = new HubWindowWorld(new SaveState { coins = 149 });
        w.tap(Key.Right);
        HubShopkeeperWindow shop = open(w, autumn);
        HubShopkeeperItem heart = shop.shopItems.First(t => t.itemData?.itemName == "SHOP_HEART_PART");
        HubShopkeeperItem other = shop.shopItems.First(t => t.itemData is not null && t != heart);
        heart.setButtonSelected();
        // The marks follow the focus in the frame update, so one frame has to run before they are
        // read.
        w.host.Step(1);
        Assert.Equal(1f, frameAlpha(heart));
        Assert.Equal(0f, frameAlpha(other));

        w.tap(Key.Enter);
        Assert.True(UISelection.isSelected(shop.itemSelected!.purchaseButton));
        Assert.Equal(SelectedOnly.shownAlpha, frameAlpha(heart));
        Assert.Equal(0f, frameAlpha(other));

        Kelvaro.Engine.UI.UIText price = shop.itemSelected.priceText!;
        // Read before the first refusal, to have the resting colour for the comparison at the end.
        Kelvaro.Engine.Mathematics.Color gold = price.Color;
        Kelvaro.Game.Hub.HubRefusalLine line = shop.itemSelected.refusalLine!;
        Assert.False(line.isShown);
        // A sound not played yet has no entry and counts as 0. The checks compare with the count
        // taken beforehand, so earlier refusals would not matter.
        int refusals() => Kelvaro.Game.Audio.AudioManager.Instance!.soundsPlayed.GetValueOrDefault("PurchaseNotEnoughCoins");
        int before = refusals();
        w.tap(Key.Enter);
        Assert.Equal(UIKit.harm, price.Color);
        Assert.Equal(149, w.save.coins);
        Assert.Equal(before + 1, refusals());
        Assert.True(line.isShown, "the refused buy did not say why");
        Assert.Equal("Not enough coins", line.text!.Text);
        // The second refusal comes right after the first. The price must still return to its gold
        // and the button to its upright angle, not to whatever they were in the middle of the
        // effect.
        w.tap(Key.Enter);
        Assert.Equal(before + 2, refusals());
        w.host.Step(60);
        Assert.Equal(gold, price.Color);
        Assert.Equal(System.Numerics.Vector3.Zero, shop.itemSelected.normalCoinsButton!.Transform.LocalEulerAngles);
        Assert.True(UISelection.isSelected(shop.itemSelected.purchaseButton), "a refused buy moved the focus");
        Assert.Equal(SelectedOnly.shownAlpha, frameAlpha(heart));
    }

    /// <summary>A press of the mouse on a control, at its centre, the way a mouse player picks it.</summary>
    private static void click(HubWindowWorld w, Kelvaro.Engine.UI.Selectable control)
    {
        // Corners 0 and 2 are opposite each other, so their average is the centre of the control.
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        control.RectTransform!.GetWorldCorners(c);
        // The corners count y upwards and the mouse counts it down from the top of a screen 720
        // high: a centre at y 500 becomes 220.
        w.input.MoveMouse(new System.Numerics.Vector2((c[0].X + c[2].X) / 2f, 720f - ((c[0].Y + c[2].Y) / 2f)));
        w.host.Step(2);
        // Pressing and releasing are kept frames apart, so that the interface sees the button go
        // down and come up as separate events.
        w.input.Hold(MouseButton.Left);
        w.host.Step(2);
        w.input.Release(MouseButton.Left);
        w.host.Step(2);
    }

    [Fact]
    public void A_mouse_player_s_first_key_acts_on_the_tile_they_clicked_instead_of_going_back_to_the_first()
    {
        using var w = new HubWindowWorld(new SaveState { coins = 1000 });
        HubShopkeeperWindow shop = open(w, autumn);
        HubShopkeeperItem second = shop.shopItems[1];
        click(w, second.button!);
        Assert.True(UISelection.isSelected(second.button));
        // The click must not count as keyboard input, or the next key would not be the one that
        // switches the device.
        Assert.NotEqual(InputSourceType.Keyboard, MainManager.Instance!.inputSourceType);

        // The arrow that switches to the keyboard moves on from the clicked tile.
        w.tap(Key.Right);
        Assert.Equal(InputSourceType.Keyboard, MainManager.Instance.inputSourceType);
        Assert.True(UISelection.isSelected(shop.shopItems[2].button), "the first arrow after the mouse went back to the first tile");

        // Enter on a clicked tile goes on to the purchase button, and stays there.
        click(w, second.button!);
        w.tap(Key.Enter);
        // Two more frames give a late return of the focus to the tile time to show.
        w.host.Step(2);
        Assert.True(UISelection.isSelected(shop.itemSelected!.purchaseButton), "Enter after the mouse was undone");
        Assert.Same(second, shop.selectedItemObject);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Only_the_fourth_heart_part_shows_the_heart_upgrade(int owned, bool upgrade)
    {
        // Without beaten bosses the third part stays locked by the story, so both are in the save,
        // with coins to spare. What varies is only the number of parts owned.
        var save = new SaveState { coins = 5000, completedLevels = [SceneName.A1_L4_Boss, SceneName.A2_L4_Boss] };
        for (int n = 1; n <= owned; n++)
        {
            save.purchasedItems.Add($"PART_HEART_0{n}");
        }
        using var w = new HubWindowWorld(save);
        HubShopkeeperWindow shop = open(w, autumn);

        // The tiles count from 0 and the parts from 1: with 3 owned, index 3 is the fourth tile,
        // PART_HEART_04, the first one not bought yet.
        buy(w, shop, "SHOP_HEART_PART", owned);
        Assert.True(w.save.hasPurchase($"PART_HEART_0{owned + 1}"));
        Assert.Equal(owned + 1, shop.getPurchasedHeartParts);
        // Read before finishPurchase, which would close the window again.
        Assert.Equal(upgrade, w.ui.titleRewardFeedbackWindow!.isOpen);
        if (upgrade)
        {
            Assert.True(shop.isAnimating, "the purchase goes on before the reward window is closed");
        }
        finishPurchase(w, shop);
    }

    [Fact]
    public void A_part_whose_story_is_not_reached_shows_what_is_missing_and_cannot_be_bought()
    {
        using var w = new HubWindowWorld(new SaveState { coins = 5000 });
        HubShopkeeperWindow shop = open(w, autumn);

        // The save holds no skin material, so a skin lacks its material and the panel names that,
        // not the campaign.
        HubShopkeeperItem skin = shop.shopItems.First(t => t.itemData is SkinShopData);
        skin.setButtonSelected();
        Assert.True(shop.itemSelected!.materialRequirement!.ActiveSelf);
        Assert.False(shop.itemSelected.campaignRequirement!.ActiveSelf);

        // The third heart part is held back by progress instead: no level is completed in this
        // save.
        HubShopkeeperItem third = shop.shopItems[2];
        third.setButtonSelected();
        HubShopkeeperSelected panel = shop.itemSelected!;
        Assert.True(panel.requirementParent!.ActiveSelf);
        Assert.True(panel.campaignRequirement!.ActiveSelf);
        Assert.False(panel.purchaseButton!.SceneObject.ActiveSelf);
        Assert.Equal(third.lockedState, third.itemImage!.Color);

        // Goes straight to the purchase, past the hidden button, so the purchase has to check the
        // requirement itself. The 5000 coins rule out the price as the reason.
        shop.purchaseItem();
        finishPurchase(w, shop);
        Assert.Equal(5000, w.save.coins);
        Assert.False(w.save.hasPurchase("PART_HEART_03"));

        // Two parts and the eight trails, events regardless, can be bought; no skin without its material.
        Assert.Equal(10, shop.getAvailableShopItemsCount());
        // The interface reports 0 while the shop is open, although the shop itself counts 10, and
        // gives the 10 once it has closed.
        Assert.Equal(0, w.ui.getAvailableShopItemsCount());
        shop.closeWindow();
        w.host.Step(3);
        Assert.Equal(10, w.ui.getAvailableShopItemsCount());
    }
}
