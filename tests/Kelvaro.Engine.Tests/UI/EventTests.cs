/*
 * Feeds mouse and touch input to a UI fixture and checks which elements receive the events, which
 * one a raycast hits and how a drag scrolls content. Input is only set between frames; a call to
 * Frame then lets the event system act on it, so each change that must be seen separately needs
 * its own frame. Raycast tests query the UI directly and rebuild the layouts first, since they run
 * no frame.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.UI;

public sealed class EventTests
{
    /// <summary>Records every pointer event it gets.</summary>
    private sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// Kept in order of arrival, so a test can check the sequence as well as the set of events.
        /// </summary>
        public List<string> Events { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

        public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");

        public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");
    }

    [Fact]
    public void Pointer_up_goes_to_the_element_that_got_the_down_and_a_click_needs_both_on_it()
    {
        var ui = new UiFixture();
        SceneObject a = ui.Rect("a", 100, 100, 100, 50);
        a.AddComponent<Image>();
        PointerLog logA = a.AddComponent<PointerLog>();
        SceneObject b = ui.Rect("b", 300, 100, 100, 50);
        b.AddComponent<Image>();
        PointerLog logB = b.AddComponent<PointerLog>();

        ui.PointAt(a);
        ui.Frame();
        ui.Input.SetMouseButton(0, true);
        ui.Frame();
        // The button is still held while the pointer moves to b: a gets its exit and b its enter,
        // but the press stays with a.
        ui.PointAt(b);
        ui.Frame();
        ui.Input.SetMouseButton(0, false);
        ui.Frame();

        // The release over b goes to a as "up" without a click, and b, which never got the down,
        // hears nothing of it.
        Assert.Equal(["enter", "down", "exit", "up"], logA.Events);
        Assert.Equal(["enter"], logB.Events);

        // The same press with the release on a itself now ends in a click, after the up.
        logA.Events.Clear();
        ui.PointAt(a);
        ui.Frame();
        ui.Input.SetMouseButton(0, true);
        ui.Frame();
        ui.Input.SetMouseButton(0, false);
        ui.Frame();
        Assert.Equal(["enter", "down", "up", "click"], logA.Events);
    }

    [Fact]
    public void A_touch_presses_and_clicks_the_button_under_the_finger_and_the_top_one_wins()
    {
        var ui = new UiFixture();
        Button under = ui.Control<Button>("under", 100, 100, 200, 100);
        Button over = ui.Control<Button>("over", 150, 100, 50, 100);
        int underClicks = 0;
        int overClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        over.OnClick.AddListener(() => overClicks++);

        // With no mouse present, touches are the only pointer in this test.
        ui.Input.MousePresent = false;
        // The point (175, 150) lies in both buttons, as under spans x 100 to 300 and over 150 to
        // 200. The one made later is on top and alone gets the press.
        ui.Input.SetTouches(new UITouch(7, new Vector2(175, 150)));
        ui.Frame();
        Assert.Equal(SelectionState.Pressed, over.CurrentSelectionState);
        // An empty touch list lifts the finger; the click and the selection follow from that
        // release.
        ui.Input.SetTouches();
        ui.Frame();
        Assert.Equal((0, 1), (underClicks, overClicks));
        Assert.Same(over.SceneObject, ui.EventSystem.CurrentSelectedGameObject);

        // At x 120 only the lower button lies under the finger, so it clicks now and the count of
        // the other stays at 1.
        ui.Input.SetTouches(new UITouch(8, new Vector2(120, 150)));
        ui.Frame();
        ui.Input.SetTouches();
        ui.Frame();
        Assert.Equal((1, 1), (underClicks, overClicks));
    }

    [Fact]
    public void Groups_that_do_not_block_let_the_pointer_through_and_a_mask_hides_what_lies_outside()
    {
        var ui = new UiFixture();
        SceneObject back = ui.Rect("back", 0, 0, 400, 400);
        back.AddComponent<Image>();
        SceneObject front = ui.Rect("front", 0, 0, 400, 400);
        front.AddComponent<Image>();
        CanvasGroup group = front.AddComponent<CanvasGroup>();
        ui.Ui.RebuildLayouts();

        Assert.Same(front, ui.Ui.Raycast(new Vector2(50, 50)));
        // Both images cover the point. Once the group stops blocking, the ray passes through front
        // and finds back, with no layout rebuild between.
        group.BlocksRaycasts = false;
        Assert.Same(back, ui.Ui.Raycast(new Vector2(50, 50)));

        SceneObject viewport = ui.Rect("viewport", 500, 0, 100, 100);
        viewport.AddComponent<RectMask2D>();
        // The child is 300 wide in a 100 wide viewport and reaches from x 500 to 800. At 550 it is
        // hit; at 700 it is still under the point but cut off by the mask, and no other element
        // lies there.
        SceneObject inside = ui.Rect("child", 0, 0, 300, 100, viewport.Transform);
        inside.AddComponent<Image>();
        ui.Ui.RebuildLayouts();
        Assert.Same(inside, ui.Ui.Raycast(new Vector2(550, 50)));
        Assert.Null(ui.Ui.Raycast(new Vector2(700, 50)));
        UIDrawList list = ui.Ui.BuildDrawList();
        Assert.Contains(list.Batches, batch => batch.Clip is { Width: 100, Height: 100 });
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_within_its_edges_and_the_press_gets_no_click()
    {
        var ui = new UiFixture();
        SceneObject view = ui.Rect("scroll", 100, 100, 200, 200);
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        SceneObject content = ui.World.CreateUIObject("content", view.Transform);
        RectTransform crt = content.RectTransform!;
        // Anchored and pivoted at the top left, the content starts with its top on the view's top,
        // and a growing y offset scrolls further down the list.
        crt.AnchorMin = crt.AnchorMax = crt.Pivot = new Vector2(0, 1);
        crt.SizeDelta = new Vector2(200, 600);
        crt.AnchoredPosition = Vector2.Zero;
        scroll.Content = crt;
        scroll.Horizontal = false;
        // The item fills the top 100 of the 600 tall content, which puts it at y 200 to 300 on
        // screen, under the pointer at (200, 250).
        Button item = ui.Control<Button>("item", 0, 500, 200, 100, content.Transform);
        int clicks = 0;
        item.OnClick.AddListener(() => clicks++);
        ui.Ui.RebuildLayouts();

        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 0.001f);
        ui.Input.MousePosition = new Vector2(200, 250);
        ui.Frame();
        Assert.Same(item.SceneObject, ui.Ui.Raycast(ui.Input.MousePosition));
        ui.Input.SetMouseButton(0, true);
        ui.Frame();
        Assert.Equal(SelectionState.Pressed, item.CurrentSelectionState);
        // A move of (30, 100) scrolls by 100 only, as horizontal scrolling is off. The drag also
        // takes the press away from the item, which is why the later release brings no click.
        ui.Input.MousePosition = new Vector2(230, 350);
        ui.Frame();
        Assert.Equal(new Vector2(0, 100), crt.AnchoredPosition);
        Assert.False(item.IsPointerDown);
        ui.Input.MousePosition = new Vector2(230, 1350);
        ui.Frame();
        // 600 tall in a 200 window: it stops 400 up.
        Assert.Equal(new Vector2(0, 400), crt.AnchoredPosition);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 0.001f);
        ui.Input.SetMouseButton(0, false);
        ui.Frame();
        Assert.Equal(0, clicks);

        // The normalized position is 1 at the top and 0 at the bottom, so half of the 400 of
        // travel is 200.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(200f, crt.AnchoredPosition.Y, 0.01f);
        // Values outside 0 to 1 are clamped: 7 counts as 1, the top.
        scroll.NormalizedPosition = new Vector2(3f, 7f);
        Assert.Equal(Vector2.Zero, crt.AnchoredPosition);
    }
}
