/*
 * Runs windows inside a HubWindowWorld, which hosts the hub's interface with a new save. The tests
 * of shared behaviour use a bare HubCharacterWindow put together by the window helper, while the
 * late-opening theory takes the real windows from HubUI. Frames advance only through host.Step and
 * RunUntil, so each assert reads the state after a known or capped number of frames.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Hub.Windows;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.Hub;

/// <summary>What every character window shares: closing, the close button by device, the label and the wallet.</summary>
public sealed class HubWindowTests
{
    private static HubCharacterWindow window(HubWindowWorld w)
    {
        RectTransform root = UIKit.windowRoot(w.ui.canvasWindowsTransform!, "TestWindow");
        // The root is switched off first, so the component joins an inactive object and has its
        // parts assigned before a test calls openWindow.
        root.SceneObject.SetActive(false);
        HubCharacterWindow window = root.SceneObject.AddComponent<HubCharacterWindow>();
        window.closeButton = UIKit.rect(root, "Close").SceneObject;
        window.virtualCamera = w.world.CreateObject("Camera", null, w.scene);
        window.categoryText = UIKit.text(root, "Category", 30f);
        // The width of 10 is only a start value that setCategoryBackground replaces; the height of
        // 48 must survive it.
        window.categoryBackground = UIKit.place(UIKit.rect(root, "CategoryBack"), new Vector2(0.5f), Vector2.Zero, new Vector2(10, 48));
        window.coinsHeader = HubCoinsHeader.build(root, "Coins", new Vector2(0f, 1f), Vector2.Zero, false);
        return window;
    }

    [Fact]
    public void A_window_refuses_to_close_while_a_sequence_runs_and_closes_with_its_camera_off()
    {
        using var w = new HubWindowWorld();
        HubCharacterWindow win = window(w);
        win.openWindow();
        w.host.Step(20);
        // Setting the flag by hand imitates a running sequence; the 30 frames after backAction
        // would let a wrongly started close show itself.
        win.isAnimating = true;
        win.backAction();
        w.host.Step(30);
        Assert.True(win.isOpen);
        Assert.True(win.virtualCamera!.ActiveSelf);

        win.isAnimating = false;
        win.backAction();
        // The camera must be off as soon as backAction returns, with no frame stepped, while
        // isOpen falls only when the closing animation ends.
        Assert.False(win.virtualCamera.ActiveSelf);
        Assert.True(w.host.RunUntil(() => !win.isOpen, 60), "the closing animation never closed the window");
    }

    [Theory]
    [InlineData(InputSourceType.Keyboard, true)]
    [InlineData(InputSourceType.Touch, true)]
    [InlineData(InputSourceType.Gamepad, false)]
    [InlineData(InputSourceType.PS4, false)]
    public void The_close_button_shows_only_for_keyboard_and_touch(InputSourceType type, bool shown)
    {
        using var w = new HubWindowWorld();
        HubCharacterWindow win = window(w);
        win.updateInputType(type);
        Assert.Equal(shown, win.closeButton!.ActiveSelf);
    }

    [Fact]
    public void The_label_background_hugs_its_text_and_the_wallet_counts_down_after_a_purchase()
    {
        using var w = new HubWindowWorld();
        HubCharacterWindow win = window(w);
        win.openWindow();
        w.host.Step(3);
        win.categoryText!.Text = "Charms and more";
        win.setCategoryBackground();
        // The background is the rendered text width plus 40, compared to three decimals.
        Assert.Equal(win.categoryText.RenderedWidth + 40f, win.categoryBackground!.SizeDelta.X, 3);
        Assert.Equal(48f, win.categoryBackground.SizeDelta.Y);

        w.save.coins = 300;
        w.host.Step(2);
        Assert.Equal("300", win.coinsHeader!.coinText!.Text);
        // The save already holds the final 100 when the count starts from the old 300. After 20
        // frames the text must lie strictly between the two, and after 60 more it must read 100.
        w.save.coins = 100;
        win.isAnimating = true;
        float time = win.coinsHeader.coinPurchaseAnimation(300);
        Assert.Equal(1f, time);
        w.host.Step(20);
        int midway = int.Parse(win.coinsHeader.coinText.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(midway, 101, 299);
        w.host.Step(60);
        Assert.Equal("100", win.coinsHeader.coinText.Text);
    }

    private static System.Collections.IEnumerator openNextFrame(Func<bool> open)
    {
        // The yield puts the opening off to the routine's next turn in its segment, so it does not
        // happen inside startRoutine.
        yield return null;
        Assert.True(open(), "the window did not open");
    }

    /// <summary>
    /// Each name must match an arm of the switch in the test below; "pause" has none and takes the
    /// default, as a misspelt name would.
    /// </summary>
    public static TheoryData<string> Windows => ["shop", "swordsmith", "challenges", "deliveryman", "map", "pause"];

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_opened_late_in_a_frame_shows_nothing_of_itself_until_its_opening_fades_it_in(string name)
    {
        // The hub opens its windows on the late segment, after that frame's animators have run: the window must not
        // show whole in that frame's picture and then start its fade from nothing.
        using var w = new HubWindowWorld();
        HubUI ui = w.ui;
        bool pause()
        {
            // The wrapper gives the pause window the same Func<bool> shape as the show methods,
            // with success read from isOpen.
            ui.togglePause();
            return ui.pauseNewWindow!.isOpen;
        }
        (BaseWindow window, Func<bool> open) = name switch
        {
            "shop" => ((BaseWindow)ui.shopkeeperWindow!, (Func<bool>)ui.showShopkeeperWindow),
            "swordsmith" => (ui.swordsmithWindow!, ui.showSwordsmithWindow),
            "challenges" => (ui.challengesWindow!, ui.showChallengesWindow),
            "deliveryman" => (ui.deliverymanWindow!, ui.showDeliverymanWindow),
            "map" => (ui.hubTravelWindow!, ui.showTravelWindow),
            _ => (ui.pauseNewWindow!, pause),
        };
        CanvasGroup group = window.SceneObject.GetComponent<CanvasGroup>()!;
        ui.startRoutine(openNextFrame(open), Kelvaro.Engine.Routines.RoutineSegment.LateUpdate);
        w.host.Step(1);
        Assert.True(window.isOpen);
        // The limit of 0.05 leaves room for a small first step of the fade.
        Assert.True(group.Alpha < 0.05f, $"the {name} window shows whole ({group.Alpha}) before its opening starts");
        // A window that stayed invisible would pass the check above, so the alpha must also reach
        // 1 within 60 frames.
        Assert.True(w.host.RunUntil(() => group.Alpha >= 1f, 60), $"the {name} window never faded in");
    }
}
