/*
 * Checks keyboard, pad and pointer selection on a small row of linked buttons, and the timing of
 * the hold-to-skip control inside a level. The row tests build a LanguageWorld, open the RowWindow
 * on its canvas and let a WindowDriver press or navigate, with press counts and the current
 * selection as evidence. Input takes effect only as the host steps frames, so each action is
 * followed by steps before its result is read.
 */
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Tests.Localization;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.UI;

/// <summary>The small helpers every window leans on: navigation past hidden entries, hover selection, the hold-to-skip control.</summary>
public sealed class NavigationHelperTests
{
    /// <summary>A row of four buttons linked left to right, built as the windows build theirs; each press is counted.</summary>
    private sealed class RowWindow : BaseWindow
    {
        public Button[] buttons = [];
        public int[] presses = new int[4];

        public static RowWindow build(RectTransform canvas)
        {
            RectTransform root = UIKit.windowRoot(canvas, "RowWindow", animated: false);
            RowWindow window = root.SceneObject.AddComponent<RowWindow>();
            window.buttons = new Button[4];
            for (int i = 0; i < 4; i++)
            {
                Button b = UIKit.button(root, "Button" + i, "YES", new Vector2(180, 64));
                // Centres the row: the offsets come to -330, -110, 110 and 330, which leaves 40
                // units between buttons 180 wide.
                UIKit.place(b.RectTransform, new Vector2(0.5f), new Vector2((i - 1.5f) * 220f, 0f), new Vector2(180, 64));
                // The listener runs long after the loop, and a for variable is shared by its
                // closures. Without this copy each press would use index 4, past the end of
                // presses.
                int index = i;
                b.OnClick.AddListener(() => window.presses[index]++);
                window.buttons[i] = b;
            }
            // Linking needs a second pass, because a button's right neighbour does not exist yet
            // while the first loop creates it. The two ends get null, so the row does not wrap.
            for (int i = 0; i < 4; i++)
            {
                window.buttons[i].Navigation = new NavigationLinks(NavigationMode.Explicit,
                    SelectOnLeft: i > 0 ? window.buttons[i - 1] : null,
                    SelectOnRight: i < 3 ? window.buttons[i + 1] : null);
            }
            root.SceneObject.SetActive(false);
            return window;
        }

        protected override void setFirstSelectedButton() => UISelection.select(buttons[0]);
    }

    [Theory]
    [InlineData(WindowInput.Keyboard)]
    [InlineData(WindowInput.Pad)]
    [InlineData(WindowInput.Pointer)]
    public void Every_shown_control_is_reached_and_a_hidden_one_is_skipped(WindowInput way)
    {
        using var w = new LanguageWorld();
        var driver = new WindowDriver(w.host, new ScriptedInputDevice());
        RowWindow window = RowWindow.build(w.canvas);
        window.openWindow();
        w.host.Step(2);
        // Hidden after the links were made: the first button still names this one as its right
        // neighbour, so the skipping has to happen when the focus moves.
        window.buttons[1].SceneObject.SetActive(false);

        foreach (int i in new[] { 0, 2, 3 })
        {
            Assert.True(driver.click(way, window.buttons[i], MoveDirection.Right), $"the focus never reached button {i}");
        }

        // One press for each shown button and none for the hidden one, which also shows that
        // walking past it did not press it.
        Assert.Equal([1, 0, 1, 1], window.presses);
        if (way != WindowInput.Pointer)
        {
            // Back left from the third button: the hidden second is passed over, and the row's end holds the focus.
            Assert.Same(window.buttons[2].SceneObject, driver.navigate(way, MoveDirection.Left));
            Assert.Same(window.buttons[0].SceneObject, driver.navigate(way, MoveDirection.Left));
            // The first button has no left link, so one more step left must leave the focus where
            // it is.
            Assert.Same(window.buttons[0].SceneObject, driver.navigate(way, MoveDirection.Left));
        }
        else
        {
            // The pointer selected what it clicked: the keys go on from there.
            Assert.Same(window.buttons[3].SceneObject, driver.selected);
        }
    }

    [Fact]
    public void The_pointer_coming_over_a_button_selects_it_while_the_cursor_shows()
    {
        using var w = new LanguageWorld();
        var device = new ScriptedInputDevice();
        var driver = new WindowDriver(w.host, device);
        RowWindow window = RowWindow.build(w.canvas);
        window.openWindow();
        w.host.Step(2);
        // Comes from setFirstSelectedButton, before the mouse has moved. It gives the hover below
        // a different starting point.
        Assert.Same(window.buttons[0].SceneObject, driver.selected);

        hover(w, device, window.buttons[2]);
        Assert.Same(window.buttons[2].SceneObject, driver.selected);
        Assert.Equal([0, 0, 0, 0], window.presses);

        // With the cursor hidden, passing over the last button must leave the third one selected;
        // hovering counts only while the cursor shows.
        w.world.Module<InputSystem>().CursorVisible = false;
        hover(w, device, window.buttons[3]);
        Assert.Same(window.buttons[2].SceneObject, driver.selected);
        w.world.Module<InputSystem>().CursorVisible = true;
    }

    private static void hover(LanguageWorld w, ScriptedInputDevice device, Button button)
    {
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the button.
        Span<Vector3> corners = stackalloc Vector3[4];
        button.RectTransform!.GetWorldCorners(corners);
        Vector3 middle = (corners[0] + corners[2]) / 2f;
        // Mouse height is measured from the other edge of the screen than world height, hence the
        // flip: on a screen 720 high, a middle at 100 becomes 620.
        device.MoveMouse(new Vector2(middle.X, w.world.Module<Engine.Rendering.Screen>().Height - middle.Y));
        w.host.Step(2);
    }

    /// <summary>Holds submit for a number of seconds (at 60 frames a second) and lets go: what the control did.</summary>
    [Theory]
    [InlineData(0.5, 1, 0, false)]
    [InlineData(0.95, 1, 0, false)]
    [InlineData(1.1, 0, 0, true)]
    [InlineData(3.0, 0, 0, true)]
    [InlineData(5.2, 0, 1, false)]
    public void A_tap_goes_on_a_long_hold_skips_and_a_release_between_does_neither(double seconds, int nexts, int skips, bool ringShownBeforeRelease)
    {
        using var level = new HeroLevel();
        RectTransform root = UIKit.rect(level.ui.canvasWindowsTransform!, "Skip");
        Image ring = UIKit.image(root, "Ring", UIKit.ringSprite, UIKit.gold);
        HoldToSkipControl control = root.SceneObject.AddComponent<HoldToSkipControl>();
        control.inputData = MainManager.Instance!.inputData;
        control.holdFillImage = ring;
        int next = 0, skip = 0;
        control.nextAction += () => next++;
        control.skipAction += () => skip++;
        level.host.Step(2);
        ScriptedInputDevice device = level.input;
        var w = level;
        device.Hold(Key.Enter);
        // Turns seconds into whole frames: 0.95 gives 57, 1.1 gives 66 and 5.2 gives 312. Rounding
        // keeps a product that lands just under a whole number from losing a frame.
        w.host.Step((int)Math.Round(seconds * 60));
        // Read while the key is still down. The ring is hidden in a short hold, shows at 1.1 and 3
        // seconds, and is hidden again at 5.2.
        Assert.Equal(ringShownBeforeRelease, ring.SceneObject.ActiveSelf);
        device.Release(Key.Enter);
        w.host.Step(3);

        Assert.Equal((nexts, skips), (next, skip));
        // Whatever the length of the hold, letting go must bring the control back to rest, so that
        // the next hold starts from zero.
        Assert.False(control.isHolding);
        Assert.Equal(0f, control.progress);
        Assert.False(ring.SceneObject.ActiveSelf);
    }
}
