using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Touch;

namespace Kelvaro.Game.Tests.Core;

public sealed class TouchInputTests
{
    /// <summary>An input world with an overlay canvas of 1280x720, an event system on scripted pointers and the touch strip.</summary>
    private sealed class TouchWorld : IDisposable
    {
        public TouchWorld(bool handheld = false)
        {
            w = new InputWorld();
            w.game.world.Module<PlatformServices>().Device.IsHandheld = handheld;
            UISystem ui = w.game.world.Module<UISystem>();
            ui.ScreenSize = new Vector2(1280, 720);
            SceneObject canvas = w.game.world.CreateUIObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            SceneObject es = w.game.world.CreateObject("EventSystem");
            es.AddComponent<EventSystem>();
            es.AddComponent<UIInputModule>().Source = pointers;
            // No input given: the strip finds the main manager's, as one placed from a scene file does.
            touch = TouchButtons.build(w.game.world, canvas.Transform, null)!;
            ui.RebuildLayouts();
            frame(2);
        }

        public InputWorld w { get; }

        public ScriptedUIInput pointers { get; } = new();

        public TouchInput touch { get; }

        public void frame(int n = 1)
        {
            for (int i = 0; i < n; i++)
            {
                w.frame();
                pointers.EndFrame();
            }
        }

        /// <summary>Left and right edges of a slot as fractions of the strip's width.</summary>
        public (float from, float to) span(RectTransform slot)
        {
            (Vector2 min, Vector2 max) strip = screenRect(touch.rectTransform!);
            (Vector2 min, Vector2 max) s = screenRect(slot);
            float width = strip.max.X - strip.min.X;
            return ((s.min.X - strip.min.X) / width, (s.max.X - strip.min.X) / width);
        }

        public Vector2 centre(Component c)
        {
            (Vector2 min, Vector2 max) r = screenRect(c.SceneObject.RectTransform!);
            return (r.min + r.max) / 2f;
        }

        public void Dispose() => w.Dispose();

        private static (Vector2 min, Vector2 max) screenRect(RectTransform rect)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            rect.GetWorldCorners(c);
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (Vector3 p in c)
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            return (min, max);
        }
    }

    private const TouchDirections L = TouchDirections.Left;
    private const TouchDirections R = TouchDirections.Right;
    private const TouchDirections F = TouchDirections.Foward;

    public static TheoryData<TouchDirections, TouchDirections, TouchDirections> orders => new()
    {
        { L, R, F },
        { L, F, R },
        { R, L, F },
        { R, F, L },
        { F, L, R },
        { F, R, L },
    };

    [Theory]
    [MemberData(nameof(orders))]
    public void Each_order_puts_its_buttons_in_the_slots_and_the_weights_stay_with_the_slots(TouchDirections first, TouchDirections second, TouchDirections third)
    {
        using var t = new TouchWorld();
        t.w.config.inputButtonOrder = [first, second, third];
        t.touch.initializeInputs();
        t.frame();

        (float from, float to)[] expected = [(0f, 0.165f), (0.165f, 0.5f), (0.5f, 1f)];
        TouchDirections[] order = [first, second, third];
        for (int slot = 0; slot < 3; slot++)
        {
            RectTransform rect = order[slot] switch
            {
                L => t.touch.touchThreeButtonsLeft!,
                R => t.touch.touchThreeButtonsRight!,
                _ => t.touch.touchThreeButtonsForward!,
            };
            (float from, float to) = t.span(rect);
            Assert.Equal(expected[slot].from, from, 3);
            Assert.Equal(expected[slot].to, to, 3);
        }
    }

    [Fact]
    public void Custom_weights_split_the_width_in_their_proportions()
    {
        using var t = new TouchWorld();
        t.w.config.inputLeftWeight = 1f;
        t.w.config.inputRightWeight = 1f;
        t.w.config.inputForwardWeight = 2f;
        t.touch.initializeInputs();
        t.frame();
        Assert.Equal((0f, 0.25f), round(t.span(t.touch.touchThreeButtonsLeft!)));
        Assert.Equal((0.25f, 0.5f), round(t.span(t.touch.touchThreeButtonsRight!)));
        Assert.Equal((0.5f, 1f), round(t.span(t.touch.touchThreeButtonsForward!)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(float.NaN, 1f, 1f)]
    public void Weights_that_cannot_be_laid_out_give_the_default_split(float left, float right, float forward)
    {
        (float left, float right)[] insets = TouchInput.slotInsets(1000f, left, right, forward);
        Assert.Equal([(0f, 835f), (165f, 500f), (500f, 0f)], insets.Select(i => (MathF.Round(i.left), MathF.Round(i.right))).ToArray());
    }

    [Fact]
    public void A_finger_holds_its_zone_until_it_lifts_even_outside_the_button()
    {
        using var t = new TouchWorld();
        t.pointers.SetTouches(new UITouch(3, t.centre(t.touch.rightButton!)));
        t.frame(2);
        Assert.True(t.w.input.isRightTouch);
        Assert.False(t.w.input.isLeftTouch);
        Assert.True(t.w.input.getRight());
        Assert.Equal(new Vector3(0.96f, 0.96f, 0.96f), t.touch.rightCircleOutline!.LocalScale);

        // The finger slides onto the left button and lifts there: the right zone lets go, the left was never pressed.
        t.pointers.SetTouches(new UITouch(3, t.centre(t.touch.leftButton!)));
        t.frame();
        t.pointers.SetTouches();
        t.frame(2);
        Assert.False(t.w.input.isRightTouch);
        Assert.False(t.w.input.isLeftTouch);
        Assert.Equal(Vector3.One, t.touch.rightCircleOutline.LocalScale);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_mouse_presses_a_button_only_off_handhelds(bool handheld, bool pressed)
    {
        using var t = new TouchWorld(handheld);
        t.pointers.MousePosition = t.centre(t.touch.forwardButton!);
        t.pointers.SetMouseButton(0, true);
        t.frame(2);
        Assert.Equal(pressed, t.w.input.isForwardTouch);
        Assert.Equal(pressed ? new Vector3(-0.96f, 0.96f, 0.96f) : new Vector3(-1f, 1f, 1f), t.touch.fowardCircleOutline!.LocalScale);
    }

    [Fact]
    public void A_pad_hides_the_buttons_and_touching_again_brings_them_back()
    {
        using var t = new TouchWorld();
        Assert.True(t.touch.touchInputThreeButtons!.ActiveSelf);
        int pad = t.w.device.ConnectGamepad("Pad");
        t.w.device.Hold(pad, GamepadButton.A);
        t.frame(2);
        Assert.False(t.touch.touchInputThreeButtons.ActiveSelf);

        t.w.device.Release(pad, GamepadButton.A);
        t.w.device.Touch(0, new Vector2(10, 10));
        t.frame(2);
        Assert.True(t.touch.touchInputThreeButtons.ActiveSelf);
        Assert.Equal(InputSourceType.Touch, t.touch.inputType);
    }

    [Fact]
    public void A_strip_without_width_stays_uninitialised_and_leaves_the_zones_alone()
    {
        using var t = new TouchWorld();
        RectTransform rect = t.touch.rectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(0f, 100f);
        t.touch.initializeInputs();
        t.w.input.setLeftTouch(true);
        t.frame(3);
        Assert.False(t.touch.isInitialized);
        Assert.True(t.w.input.isLeftTouch);
    }

    [Fact]
    public void An_opacity_change_reaches_the_buttons_within_a_frame()
    {
        using var t = new TouchWorld();
        Image extra = t.w.game.world.CreateUIObject("Extra", t.touch.transform).AddComponent<Image>();
        BaseInputAlpha alpha = extra.SceneObject.AddComponent<BaseInputAlpha>();
        alpha.touchButtonsImage = [extra];
        t.w.config.inputAlpha = 0.3f;
        t.frame();
        Assert.Equal(0.3f, extra.Color.A);

        // The touch strip takes the setting at its next layout (the options ask for one when they close).
        t.touch.initializeInputs();
        Assert.All(t.touch.touchThreeButtonsImage, i => Assert.Equal(0.3f, i.Color.A));
    }

    [Fact]
    public void Hiding_follows_the_interface_once_laid_out()
    {
        using var t = new TouchWorld();
        Assert.True(t.touch.state);
        t.touch.setState(false);
        Assert.False(t.touch.state);
        t.touch.resetTouch();
        Assert.False(t.w.input.getTouch());
    }

    private sealed class HoverRecorder : Behaviour, IPointerExitHandler
    {
        public int exits;

        public void OnPointerExit(PointerEventData eventData) => exits++;
    }

    [Fact]
    public void Hiding_the_cursor_ends_the_hover_of_the_button_under_it()
    {
        using var t = new TouchWorld();
        HoverRecorder recorder = t.touch.rightButton!.SceneObject.AddComponent<HoverRecorder>();
        Vector2 centre = t.centre(t.touch.rightButton);
        t.w.device.MoveMouse(new Vector2(centre.X, 720 - centre.Y));
        t.frame();
        Assert.Equal(0, recorder.exits);
        t.w.cursor.hide();
        Assert.Equal(1, recorder.exits);
    }

    private static (float, float) round((float a, float b) v) => (MathF.Round(v.a, 3), MathF.Round(v.b, 3));
}
