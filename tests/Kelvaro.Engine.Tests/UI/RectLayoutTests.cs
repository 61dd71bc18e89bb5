/*
 * Checks where rects end up on screen: anchors and pivots, window resizing, vertical, horizontal
 * and grid groups, and fitters that size a rect to its content. Each test sets up objects under
 * the UiFixture canvas, triggers layout, and compares screen corners or sizes with figures worked
 * out by hand. Layout must run between a change and its reading, either through RebuildLayouts, a
 * whole Frame, or LayoutRebuilder for one rect. Screen y points up, so distances from the top are
 * subtracted.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.UI;

public sealed class RectLayoutTests
{
    /// <summary>
    /// The canvas scale is the screen height over 720, so a 1080 screen multiplies canvas units by
    /// 1.5. In the second row the right edge is 1920 - 10 * 1.5 = 1905 and the left edge is 200 *
    /// 1.5 = 300 further left, at 1605.
    /// </summary>
    public static TheoryData<float, float, float[], float[]> Placements => new()
    {
        // screen w, h; anchorMin xy, anchorMax xy, pivot xy, anchored xy, size xy; expected pixel min xy, max xy (y up)
        { 1280, 720, [1, 1, 1, 1, 1, 1, -10, -10, 200, 100], [1070, 610, 1270, 710] },
        { 1920, 1080, [1, 1, 1, 1, 1, 1, -10, -10, 200, 100], [1605, 915, 1905, 1065] },
        { 1280, 720, [0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 0, 100, 50], [640, 360, 740, 410] },
        { 1920, 1080, [0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 0, 100, 50], [960, 540, 1110, 615] },
        // Stretched along the bottom half with 20-unit margins: size delta -40, centred.
        { 1280, 720, [0, 0, 1, 0.5f, 0.5f, 0.5f, 0, 0, -40, -40], [20, 20, 1260, 340] },
        // An ultrawide screen: matched by height the canvas is 1706.67 units wide.
        { 2560, 1080, [0, 0, 1, 0.5f, 0.5f, 0.5f, 0, 0, -40, -40], [30, 30, 2530, 510] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_and_pivots_place_rects_on_screen(float width, float height, float[] p, float[] expected)
    {
        var ui = new UiFixture(width, height);
        SceneObject o = ui.World.CreateUIObject("panel", ui.Root);
        RectTransform rt = o.RectTransform!;
        rt.AnchorMin = new Vector2(p[0], p[1]);
        rt.AnchorMax = new Vector2(p[2], p[3]);
        rt.Pivot = new Vector2(p[4], p[5]);
        rt.AnchoredPosition = new Vector2(p[6], p[7]);
        // SizeDelta is added to the span between the anchors. Where both anchors coincide it is
        // the size itself; stretched over 1280 units, -40 leaves 1240.
        rt.SizeDelta = new Vector2(p[8], p[9]);
        ui.Ui.RebuildLayouts();

        (Vector2 min, Vector2 max) = UiFixture.ScreenRect(o);
        Assert.Equal(expected[0], min.X, 0.05f);
        Assert.Equal(expected[1], min.Y, 0.05f);
        Assert.Equal(expected[2], max.X, 0.05f);
        Assert.Equal(expected[3], max.Y, 0.05f);

        // The screen centre of the rect maps back to its local centre.
        Assert.True(ui.Ui.ScreenPointToLocalPoint(rt, (min + max) / 2f, out Vector2 local));
        Assert.Equal(rt.Rect.Center.X, local.X, 0.01f);
        Assert.Equal(rt.Rect.Center.Y, local.Y, 0.01f);
    }

    [Fact]
    public void A_rect_follows_the_screen_when_the_window_is_resized()
    {
        var ui = new UiFixture();
        SceneObject o = ui.World.CreateUIObject("corner", ui.Root);
        RectTransform rt = o.RectTransform!;
        // Anchors and pivot all sit at the top right and the anchored position isn't set, so the
        // rect's upper corner should coincide with the screen's.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
        rt.SizeDelta = new Vector2(100, 100);
        ui.Ui.ScreenSize = new Vector2(1920, 1080);
        // The frame alone has to pick up the new screen size, for both the scale factor (1080 /
        // 720 = 1.5) and the layout; no rebuild is asked for.
        ui.Frame();
        Assert.Equal(new Vector2(1920, 1080), UiFixture.ScreenRect(o).Max);
        Assert.Equal(1.5f, ui.Canvas.ScaleFactor, 0.001f);
    }

    [Fact]
    public void A_vertical_group_places_children_with_padding_and_spacing_and_a_fitter_takes_their_height()
    {
        var ui = new UiFixture();
        // The height of 10 is a placeholder that the fitter replaces with the preferred height.
        SceneObject group = ui.Rect("list", 100, 100, 300, 10);
        var layout = group.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom, as the expected positions below show. The
        // children are left with 300 - 10 - 20 = 270 units of width.
        layout.Padding = new RectOffset(10, 20, 5, 15);
        layout.Spacing = 8;
        layout.ChildForceExpandWidth = true;
        group.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        float[] heights = [30, 40, 50];
        var children = new List<SceneObject>();
        foreach (float h in heights)
        {
            SceneObject c = ui.World.CreateUIObject($"item{h}", group.Transform);
            c.AddComponent<LayoutElement>().PreferredHeight = h;
            children.Add(c);
        }
        // An inactive child must add neither its 500 units nor another gap of 8, so the total
        // stays at 156.
        SceneObject hidden = ui.World.CreateUIObject("hidden", group.Transform);
        hidden.AddComponent<LayoutElement>().PreferredHeight = 500;
        hidden.SetActive(false);

        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform!);

        Assert.Equal(5 + 30 + 8 + 40 + 8 + 50 + 15, group.RectTransform!.Size.Y, 0.01f);
        (Vector2 gMin, Vector2 gMax) = UiFixture.ScreenRect(group);
        // Distances from the group's top edge to each child's top: 5, 43 and 91, each adding the
        // previous child's height and the spacing.
        float[] expectedTops = [5, 5 + 30 + 8, 5 + 30 + 8 + 40 + 8];
        for (int i = 0; i < 3; i++)
        {
            (Vector2 min, Vector2 max) = UiFixture.ScreenRect(children[i]);
            Assert.Equal(gMax.Y - expectedTops[i], max.Y, 0.01f);
            Assert.Equal(heights[i], max.Y - min.Y, 0.01f);
            Assert.Equal(gMin.X + 10, min.X, 0.01f);
            Assert.Equal(gMax.X - 20, max.X, 0.01f);
        }
    }

    [Fact]
    public void A_horizontal_group_centres_fixed_children_and_a_grid_fills_rows()
    {
        var ui = new UiFixture();
        SceneObject row = ui.Rect("row", 0, 0, 400, 100);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        // With size control off, the group moves the children but leaves them the widths and
        // heights given below.
        h.ChildControlWidth = h.ChildControlHeight = false;
        SceneObject a = ui.Rect("a", 0, 0, 50, 20, row.Transform);
        SceneObject b = ui.Rect("b", 0, 0, 70, 40, row.Transform);
        LayoutRebuilder.ForceRebuildLayoutImmediate(row.RectTransform!);
        // 50 + 10 + 70 = 130 wide, centred in 400: starts at 135.
        Assert.Equal(135f, UiFixture.ScreenRect(a).Min.X, 0.01f);
        // The second child starts after the first and the gap: 135 + 50 + 10 = 195. Vertically
        // each is centred on its own: (100 - 20) / 2 = 40 and (100 - 40) / 2 = 30.
        Assert.Equal(195f, UiFixture.ScreenRect(b).Min.X, 0.01f);
        Assert.Equal(40f, UiFixture.ScreenRect(a).Min.Y, 0.01f);
        Assert.Equal(30f, UiFixture.ScreenRect(b).Min.Y, 0.01f);

        SceneObject gridObject = ui.Rect("grid", 0, 200, 300, 300);
        var grid = gridObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new RectOffset(4, 0, 6, 0);
        // Two columns are forced although 300 units have room for more, so five cells make three
        // rows, the last with one cell.
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        var cells = Enumerable.Range(0, 5).Select(i => ui.World.CreateUIObject($"cell{i}", gridObject.Transform)).ToList();
        LayoutRebuilder.ForceRebuildLayoutImmediate(gridObject.RectTransform!);
        // The grid starts at y 200 and is 300 tall, so its top edge is at 500.
        float top = 500;
        for (int i = 0; i < 5; i++)
        {
            (Vector2 min, Vector2 max) = UiFixture.ScreenRect(cells[i]);
            // A column step is 50 + 10 and a row step 40 + 5. Cell 4 is in column 0 of row 2, so
            // its left is 4 and its top 500 - 6 - 90 = 404.
            Assert.Equal(4 + ((i % 2) * 60), min.X, 0.01f);
            Assert.Equal(top - 6 - ((i / 2) * 45), max.Y, 0.01f);
            Assert.Equal(new Vector2(50, 40), max - min);
        }
        // The preferred height counts padding, three rows and two gaps, 136 in all, and doesn't
        // depend on the 300 units the grid actually has.
        Assert.Equal(6 + (3 * 40) + (2 * 5), grid.PreferredHeight, 0.01f);
    }

    [Fact]
    public void A_text_sized_by_a_fitter_grows_with_its_text_in_the_same_frame()
    {
        var ui = new UiFixture();
        SceneObject o = ui.Rect("label", 0, 0, 10, 10);
        var text = o.AddComponent<UIText>();
        text.FontSize = 30;
        text.Text = "Hi";
        var fitter = o.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        // The first layout gives the width of the short text, kept as the yardstick for the longer
        // one.
        ui.Frame();
        float narrow = o.RectTransform!.Size.X;
        text.Text = "Hello there, wanderer";
        // No further frame runs after the text changes, so this rebuild has to measure the new
        // text itself.
        LayoutRebuilder.ForceRebuildLayoutImmediate(o.RectTransform!);
        Assert.True(o.RectTransform!.Size.X > narrow * 3);
        Assert.Equal(text.PreferredWidth, o.RectTransform.Size.X, 0.01f);
        // Lines here are taller than 30, so a height below 60 means the longer text stayed on one
        // line and the rect grew sideways instead of wrapping.
        Assert.True(o.RectTransform.Size.Y > 30 && o.RectTransform.Size.Y < 60);
    }
}
