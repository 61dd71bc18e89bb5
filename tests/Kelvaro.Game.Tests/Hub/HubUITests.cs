/*
 * Checks which window, footer, button and edge indicator the hub shows as windows open and close
 * and characters are selected. The lighter tests call HubUI directly in a HubWindowWorld and step
 * a few frames so that its update can react; the last two walk the avatar to the stall in a full
 * HubWorldVillage and use keys only. The interface lock, the movement lock and the selected
 * character are static, so tests wait for the first to lift and clear the others after setting
 * them by hand. The indicator test builds its own small canvas through edges.
 */
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.Hub;

/// <summary>The hub's interface router: one window at a time, cancel to the window that is open, the alerts' counts.</summary>
public sealed class HubUITests
{
    [Fact]
    public void Cancel_answers_the_question_closes_the_board_or_resumes_the_pause()
    {
        using var w = new HubWindowWorld();
        HubUI ui = w.ui;
        Assert.False(ui.isWindowOpen);

        Assert.True(ui.showDeliverymanWindow());
        Assert.False(ui.showDeliverymanWindow(), "an open window opened again");
        Assert.True(w.host.RunUntil(() => !ui.deliverymanWindow!.isAnimating, 120));
        Assert.True(ui.isWindowOpen);
        // Opened on top of the board, so that two windows could answer the same cancel.
        ui.confirmWindow!.open("WARNING", "LEVEL_START_QUESTION", "x");
        w.host.Step(3);
        w.tap(Key.Escape);
        // Cancelling counts as answering no, and only the question takes the press.
        Assert.False(ui.confirmWindow.result);
        Assert.True(w.host.RunUntil(() => !ui.confirmWindow.isOpen, 60));
        Assert.True(ui.deliverymanWindow!.isOpen, "one cancel closed both the question and the board");
        // The lock outlasts the closing window. The next Escape waits for it to lift, so that it
        // is tested as a press the hub can take.
        Assert.True(w.host.RunUntil(() => !BaseBehavior.lockInterface, 30));

        w.tap(Key.Escape);
        Assert.True(w.host.RunUntil(() => !ui.deliverymanWindow.isOpen, 60), "cancel left the board open");
        Assert.False(ui.isWindowOpen);
        Assert.True(w.host.RunUntil(() => !BaseBehavior.lockInterface, 30));

        // With no window open, the same key opens the pause menu instead of closing something.
        w.tap(Key.Escape);
        Assert.True(w.host.RunUntil(() => ui.pauseNewWindow!.isOpen && !BaseBehavior.lockInterface, 240), "the pause key opened no pause menu");
        w.tap(Key.Escape);
        Assert.True(w.host.RunUntil(() => !ui.pauseNewWindow!.isOpen, 240), "cancel left the pause menu open");
        // Leaving the pause must not bring up another window on the same press.
        Assert.False(ui.deliverymanWindow.isOpen);
        Assert.False(ui.hubTravelWindow!.isOpen);
    }

    [Fact]
    public void Rewards_wait_for_a_free_interface_and_characters_without_texts_show_nothing()
    {
        using var w = new HubWindowWorld();
        HubUI ui = w.ui;
        // The test object is the holder, and the same object has to release the lock.
        BaseBehavior.holdInterface(this);
        ui.showRewardHeartUpgrade();
        Assert.False(ui.titleRewardFeedbackWindow!.isOpen);
        BaseBehavior.releaseInterface(this);

        // This character has no feedback texts: the interface stays shut and a log entry names the
        // character.
        ui.showCharacterFeedback(CharacterType.DeliveryMan);
        Assert.False(ui.titleRewardFeedbackWindow.isOpen);
        Assert.Contains(w.log.Entries, e => e.Message.Contains("DeliveryMan", StringComparison.Ordinal));

        ui.showRewardHeartUpgrade();
        w.host.Step(2);
        Assert.True(ui.titleRewardFeedbackWindow.isOpen);
        Assert.True(ui.isWindowOpen);
        // Asked for while the first reward is still open; the test only expects the call to return
        // without throwing.
        ui.showRewardPassiveSlotFeedback();
        Assert.Equal(0, ui.getAvailableDeliverymanLevelsCount());
    }

    [Fact]
    public void The_footers_and_the_pause_button_follow_what_is_open()
    {
        using var w = new HubWindowWorld();
        HubUI ui = w.ui;
        ui.initialize();
        w.host.Step(2);
        // The animator's flag says hidden, so false means that the footer is on show.
        Assert.False(ui.moveFooter!.GetBool(StringHelper.isHidden), "the walking footer hides while the avatar is free");
        Assert.True(ui.footerControls!.GetBool(StringHelper.isHidden), "the action footer shows with no character selected");
        Assert.True(ui.pauseButton!.ActiveSelf);
        Assert.NotNull(ui.indicators);

        // The window is opened by a call, and the footers follow in the frame updates after it,
        // hence the two steps.
        ui.showDeliverymanWindow();
        w.host.Step(2);
        Assert.True(ui.moveFooter.GetBool(StringHelper.isHidden));
        Assert.False(ui.pauseButton.ActiveSelf, "the pause button shows over an open window");
        Assert.False(ui.saveFeedback!.ActiveSelf);
    }

    [Fact]
    public void While_a_character_holds_the_avatar_the_action_footer_shows_and_the_map_stays_shut()
    {
        using var w = new HubWindowWorld();
        HubUI ui = w.ui;
        // The selection is faked through the two static members, with no walking or key press. The
        // finally clears both, since they would outlive this world.
        PlayerHUB.lockMovement = true;
        HubCharacter.selectedCharacter = w.world.CreateObject("Shopkeeper", null, w.scene).AddComponent<HubShopkeeper>();
        try
        {
            w.host.Step(2);
            Assert.False(ui.footerControls!.GetBool(StringHelper.isHidden), "the action footer hides while a character is selected");
            Assert.True(ui.moveFooter!.GetBool(StringHelper.isHidden));
            ui.openMap();
            w.host.Step(2);
            Assert.False(ui.hubTravelWindow!.isOpen, "the map opened over a selected character");
        }
        finally
        {
            PlayerHUB.lockMovement = false;
            HubCharacter.selectedCharacter = null;
        }
        // The same call as before, now with nobody selected: it opens, so the selection was what
        // held the map back.
        ui.openMap();
        w.host.Step(2);
        Assert.True(ui.hubTravelWindow!.isOpen);
    }

    /// <summary>
    /// Keeps the pieces the test looks at. The two lists are the very ones the component uses, so a
    /// slot it takes shows up here.
    /// </summary>
    private sealed class Edges
    {
        public required HubCharacterIndicators indicators;
        public required List<RectTransform> left;
        public required List<RectTransform> right;
        public required Dictionary<CharacterType, HubCharacterIndicatorItem> items;
    }

    /// <summary>Two slots on each screen edge and three characters' indicators at home.</summary>
    private static Edges edges(HubWindowWorld w)
    {
        // The avatar is left where it is created and serves as the reference point, so the sign of
        // a character's x decides its side.
        RectTransform canvas = UIKit.canvas(w.scene, "Indicators", 5);
        SceneObject avatar = w.world.CreateObject("Avatar", null, w.scene);
        HubCharacterIndicators indicators = canvas.SceneObject.AddComponent<HubCharacterIndicators>();
        indicators.player = avatar.Transform;
        indicators.staticLeftContainer = UIKit.rect(canvas, "Left");
        indicators.staticRightContainer = UIKit.rect(canvas, "Right");
        // A slot is free while its object is inactive and taken while it is active, so all of them
        // start switched off.
        List<RectTransform> slots(string side) => [.. Enumerable.Range(0, 2).Select(i =>
        {
            RectTransform s = UIKit.rect(canvas, side + i);
            s.SceneObject.SetActive(false);
            return s;
        })];
        indicators.leftContainerList = slots("LeftSlot");
        indicators.rightContainerList = slots("RightSlot");
        var items = new Dictionary<CharacterType, HubCharacterIndicatorItem>();
        foreach (CharacterType type in new[] { CharacterType.Swordsmith, CharacterType.Shopkeeper, CharacterType.Taskmaster })
        {
            // Each icon starts under a home of its own, the parent it has to return to when it is
            // cleared.
            RectTransform home = UIKit.rect(canvas, type + "Home");
            RectTransform icon = UIKit.rect(home, type + "Icon");
            HubCharacterIndicatorItem item = icon.SceneObject.AddComponent<HubCharacterIndicatorItem>();
            item.parent = indicators;
            item.parentContainer = home;
            item.indicatorTransform = icon;
            item.followTarget = icon.SceneObject.AddComponent<FollowRectTransform>();
            icon.SceneObject.SetActive(false);
            items[type] = item;
        }
        indicators.swordsmithIndicator = items[CharacterType.Swordsmith];
        indicators.shopkeeperIndicator = items[CharacterType.Shopkeeper];
        indicators.taskmasterIndicator = items[CharacterType.Taskmaster];
        return new Edges { indicators = indicators, left = indicators.leftContainerList, right = indicators.rightContainerList, items = items };
    }

    [Fact]
    public void A_character_out_of_view_gets_the_first_free_slot_on_its_side()
    {
        using var w = new HubWindowWorld();
        Edges e = edges(w);
        e.indicators.activateIndicator(CharacterType.Swordsmith, new Vector3(-5f, 0f, 0f));
        HubCharacterIndicatorItem smith = e.items[CharacterType.Swordsmith];
        Assert.True(smith.isActive && smith.SceneObject.ActiveSelf);
        // The icon does not become a child of the slot: it follows the slot as its target, while
        // its parent is the container of that edge.
        Assert.Same(e.left[0], smith.followTarget!.target);
        Assert.True(e.left[0].SceneObject.ActiveSelf);
        Assert.Same(e.indicators.staticLeftContainer, smith.indicatorTransform!.Parent);
        // Compares where the x axis ends up, not the quaternion, since a quaternion and its
        // negative are the same turn. The tolerance covers rounding.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitX, smith.indicatorTransform.LocalRotation), -Vector3.UnitX) < 1e-4f, "a left indicator is not turned to point left");

        e.indicators.activateIndicator(CharacterType.Shopkeeper, new Vector3(3f, 0f, 0f));
        Assert.Same(e.right[0], e.items[CharacterType.Shopkeeper].followTarget!.target);
        // An unturned icon already points right, so on this side the rotation stays at identity.
        Assert.Equal(Quaternion.Identity, e.items[CharacterType.Shopkeeper].indicatorTransform!.LocalRotation);

        // Shown again on the other side: the slot it held is freed first.
        e.indicators.activateIndicatorRight(CharacterType.Swordsmith);
        Assert.False(e.left[0].SceneObject.ActiveSelf, "the old slot stayed taken");
        // The shopkeeper holds the first slot on the right, so the swordsmith gets the second.
        Assert.Same(e.right[1], smith.followTarget.target);

        // No free slot on the right: the third indicator is not shown.
        e.indicators.activateIndicatorRight(CharacterType.Taskmaster);
        // Both left slots are free at this point, and the icon is still not sent to the other
        // side.
        Assert.False(e.items[CharacterType.Taskmaster].SceneObject.ActiveSelf);

        e.indicators.deactivateIndicators([CharacterType.Swordsmith, CharacterType.Shopkeeper]);
        Assert.False(smith.isActive || e.items[CharacterType.Shopkeeper].isActive);
        // Clearing covers all three: the icons are hidden, the slots on both sides are free again,
        // and the swordsmith's icon is back under its home.
        e.indicators.clearIndicators();
        Assert.All(e.items.Values, i => Assert.False(i.SceneObject.ActiveSelf));
        Assert.All(e.left.Concat(e.right), s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.Same(smith.parentContainer, smith.indicatorTransform.Parent);
    }

    [Fact]
    public void The_shop_opened_at_the_shopkeeper_s_stall_hides_the_pause_button_and_the_footers_until_it_closes()
    {
        using var v = new HubWorldVillage(s => s.unlockCharacter(CharacterType.Shopkeeper));
        HubShopkeeper shop = v.character<HubShopkeeper>("shopkeeper");
        // Nothing to say: the stall offers only its shop.
        shop.conversationDefault = string.Empty;
        shop.conversationUnique = string.Empty;
        shop.reset();
        HubUI ui = v.ui;
        // A second HubUI could keep a pause button of its own on screen while the checks look at
        // this one.
        Assert.Single(v.world.FindObjectsOfType<HubUI>(includeInactive: true));
        Assert.True(ui.pauseButton!.ActiveSelf, "the pause button is missing on the street");

        v.walkUpTo(shop);
        v.press(Key.Enter);
        Assert.Equal(HubAction.Shop, shop.selectedAction?.action);
        // A bubble ignores presses shortly after the selection: 5 frames are too few and 7 are
        // enough, so 8 let the second Enter through.
        v.host.Step(8);
        v.press(Key.Enter);
        Assert.True(v.host.RunUntil(() => ui.shopkeeperWindow!.isOpen && !ui.shopkeeperWindow.isAnimating, 120), "the shop did not open");
        v.host.Step(2);
        // The window's frame stops short of the screen's corner, where the pause button sits.
        Assert.False(ui.pauseButton.ActiveInHierarchy, "the pause button shows beside the shop's frame");
        Assert.True(ui.moveFooter!.GetBool(StringHelper.isHidden));

        v.press(Key.Escape);
        Assert.True(v.host.RunUntil(() => !ui.shopkeeperWindow!.isOpen, 120), "Escape did not close the shop");
        v.host.Step(2);
        Assert.True(ui.pauseButton.ActiveInHierarchy, "the pause button did not come back once the shop closed");
    }

    /// <summary>What a footer shows: its strip (the animator switches it on and off).</summary>
    private static bool shows(Kelvaro.Engine.Animation.Animator? footer)
        => footer is not null && footer.SceneObject.Transform.Find("Mark")?.SceneObject.ActiveInHierarchy == true;

    [Fact]
    public void The_action_footer_shows_only_for_a_selected_character_and_goes_as_the_shop_it_opens_fades_in_on_the_spent_press()
    {
        using var v = new HubWorldVillage(s => s.unlockCharacter(CharacterType.Shopkeeper), waitForReturn: false);
        HubUI ui = v.ui;
        // The village greets the player with the avatar locked and no one selected: nothing to select or go back from.
        for (int frame = 0; !v.controller.isReturnSequenceDone; frame++)
        {
            Assert.True(frame < 900, "the return sequence never ended");
            Assert.False(shows(ui.footerControls), $"frame {frame}: the action footer shows with no character selected");
            v.host.Step(1);
        }
        v.host.Step(2);
        Assert.True(shows(ui.moveFooter), "the walking footer is missing on the street");
        Assert.False(shows(ui.footerControls));

        HubShopkeeper shop = v.character<HubShopkeeper>("shopkeeper");
        shop.conversationDefault = string.Empty;
        shop.conversationUnique = string.Empty;
        shop.reset();
        v.walkUpTo(shop);
        Assert.False(shows(ui.footerControls), "the action footer shows before the shopkeeper is chosen");
        v.press(Key.Enter);
        v.host.Step(2);
        Assert.True(shows(ui.footerControls), "the action footer is missing at the stall");
        Assert.False(shows(ui.moveFooter), "both footers show at the stall");

        // The shop brings its own buttons: the footer goes as it starts to fade in, instead of showing through it,
        // and comes back for the shopkeeper, still selected, once it has closed.
        v.host.Step(8);
        CanvasGroup shopFade = ui.shopkeeperWindow!.SceneObject.GetComponent<CanvasGroup>()!;
        // Held by hand instead of through press, so that every frame of the opening can be looked
        // at. The key is let go after the first step; the releases in later rounds change nothing.
        v.input.Hold(Key.Enter);
        for (int frame = 0; !(ui.shopkeeperWindow.isOpen && !ui.shopkeeperWindow.isAnimating); frame++)
        {
            Assert.True(frame < 120, "the shop did not open");
            v.host.Step(1);
            v.input.Release(Key.Enter);
            // The overlap counts only when all three hold: the footer is drawn, the shop is open
            // and its fade is above 0. While the shop is still fully transparent the footer may
            // stay.
            Assert.False(shows(ui.footerControls) && ui.shopkeeperWindow.isOpen && shopFade.Alpha > 0f, $"frame {frame}: the action footer shows through the shop");
            // The Enter that chose the shop is spent: the shop's first tile does not take it as its own press.
            Assert.False(ui.shopkeeperWindow.itemSelected!.purchaseButton!.SceneObject == EventSystem.Current?.CurrentSelectedGameObject, $"frame {frame}: the press that opened the shop went on to its buy button");
        }
        Assert.False(shows(ui.footerControls), "the action footer shows under the open shop");
        // One Escape closes the shop and leaves the shopkeeper selected, so the action footer
        // returns and not the walking one.
        v.press(Key.Escape);
        Assert.True(v.host.RunUntil(() => !ui.shopkeeperWindow!.isOpen, 120), "Escape did not close the shop");
        v.host.Step(2);
        Assert.True(shows(ui.footerControls), "the action footer did not come back for the shopkeeper");
    }
}
