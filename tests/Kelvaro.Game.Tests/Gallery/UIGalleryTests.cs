/*
 * Builds the widget gallery in a World on a clock stepped at 1/60 s and checks its text, keyboard
 * navigation and scroll layout. Each test makes its own world, puts a scripted input source into
 * the UISystem, builds the gallery and runs two frames before it reads anything, since layout and
 * the first selection are read from the built result. One test presses axes through the scripted
 * input, another asks a Selectable directly for its neighbour, and the last compares world-space
 * edges of the quest rows with those of their view.
 */
using Kelvaro.Desktop.Gallery;
using Kelvaro.Engine;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.Timing;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Tests.Gallery;

public sealed class UIGalleryTests
{
    [Fact]
    public void Every_line_of_the_gallery_has_real_glyphs_and_the_keyboard_moves_between_its_widgets()
    {
        var world = new World(new SteppedClock(1.0 / 60.0)) { RethrowCallbackErrors = true };
        // The mouse is reported absent, so the selection is driven by the axes the test sets and
        // by direct calls.
        var input = new ScriptedUIInput { MousePresent = false };
        world.Module<UISystem>().DefaultInputSource = input;
        UIGallery.Build(world);
        world.RunFrames(2);
        UISystem ui = world.Module<UISystem>();
        // A floor, not an exact count, so small changes to the gallery do not break it while an
        // almost empty draw list does.
        Assert.True(ui.BuildDrawList().Indices.Count > 3000);

        List<UIText> texts = world.FindObjectsOfType<UIText>();
        Assert.True(texts.Count > 15);
        foreach (UIText text in texts)
        {
            foreach (LayoutGlyph g in text.TextInfo.Glyphs)
            {
                // A glyph is real if it is a sprite or has a font face with a non-zero id; id 0 is
                // the font's missing-glyph box. Cluster leads back to the character in the plain
                // text, so the failure names it.
                Assert.True(g.Sprite is not null || (g.Face is not null && g.GlyphId != 0), $"'{text.Name}' has no glyph for '{text.TextInfo.Text!.Plain[g.Cluster]}'");
            }
        }
        UIText arabic = texts.Single(t => t.Name == "العربية");
        Assert.True(arabic.TextInfo.IsRightToLeft);
        // One glyph for each button name: a name left as plain letters would lay out as several
        // glyphs and break the equality.
        Assert.Equal(ButtonGlyphs.Names.Length, texts.Single(t => t.Name == "Glyphs").TextInfo.Glyphs.Count);

        EventSystem es = ui.EventSystem!;
        Assert.Equal("Play", es.CurrentSelectedGameObject?.Name);
        // Holds the axis for one frame and releases it for one, so the next call counts as a new
        // press and not as a held key.
        string Step(string axis, float value)
        {
            input.SetAxis(axis, value);
            world.RunFrame();
            input.SetAxis(axis, 0f);
            world.RunFrame();
            return es.CurrentSelectedGameObject!.Name;
        }
        Assert.Equal("Options", Step("Horizontal", 1f));
        Assert.Equal("Play", Step("Horizontal", -1f));
        // "Locked" is not interactable: the move passes it by.
        Step("Horizontal", 1f);
        Assert.NotEqual("Locked", Step("Horizontal", 1f));
        // The theory below finds nothing to the right of Options, so the selection can stay where
        // it was; what matters is that it rests on a usable widget.
        Assert.True(es.CurrentSelectedGameObject!.GetComponent<Selectable>()!.IsInteractable());
        es.SetSelectedGameObject(world.FindObject("Play"));
        // Reads whatever is selected at the time of the call. Y grows upwards, so a lower row
        // gives a smaller value.
        float Height() => es.CurrentSelectedGameObject!.Transform.Position.Y;
        float top = Height();
        Assert.NotEqual("Play", Step("Vertical", -1f));
        float lower = Height();
        Assert.True(lower < top);
        Step("Vertical", 1f);
        // Only the height is compared, because up need not lead back to Play: by the theory below,
        // Play goes down to Slider and Slider goes up to Options.
        Assert.True(Height() > lower);
    }

    /// <summary>
    /// Asks for the neighbour without moving the selection, so "no target" shows as null instead of
    /// as a selection that stayed put.
    /// </summary>
    [Theory]
    [InlineData("Play", "Down", "Slider")]                    // the next row down, not a row further that is straight below
    [InlineData("Options", "Down", "Slider")]
    [InlineData("Slider", "Down", "Cut the tall grass")]
    [InlineData("Slider", "Up", "Options")]
    [InlineData("Play", "Right", "Options")]
    [InlineData("Options", "Right", null)]                    // past the locked button nothing is in reach: no jump to the far corner
    [InlineData("Cut the tall grass", "Down", "Find the lost hen")]
    [InlineData("Charm4", "Right", "Charm6")]                 // the charm not owned is passed by
    [InlineData("Charm0", "Left", null)]
    public void Moving_picks_the_nearest_widget_in_the_pressed_direction(string from, string direction, string? expected)
    {
        var world = new World(new SteppedClock(1.0 / 60.0)) { RethrowCallbackErrors = true };
        world.Module<UISystem>().DefaultInputSource = new ScriptedUIInput { MousePresent = false };
        UIGallery.Build(world);
        world.RunFrames(2);
        Selectable start = world.FindObject(from)!.GetComponent<Selectable>()!;

        // Left is the default arm, so a misspelt direction in a row would be tested as left.
        Selectable? next = direction switch
        {
            "Down" => start.FindSelectableOnDown(),
            "Up" => start.FindSelectableOnUp(),
            "Right" => start.FindSelectableOnRight(),
            _ => start.FindSelectableOnLeft(),
        };

        Assert.Equal(expected, next?.Name);
    }

    [Fact]
    public void The_quest_list_shows_whole_rows_and_a_bar_as_long_as_the_part_shown()
    {
        var world = new World(new SteppedClock(1.0 / 60.0)) { RethrowCallbackErrors = true };
        world.Module<UISystem>().DefaultInputSource = new ScriptedUIInput { MousePresent = false };
        UIGallery.Build(world);
        world.RunFrames(2);
        RectTransform view = world.FindObject("Quests")!.RectTransform!;
        RectTransform content = world.FindObject("Quests")!.Transform.Find("Content")!.SceneObject.RectTransform!;
        // Rect.Y is the bottom edge in local space and Y plus Height the top. Both go to world
        // space because the rows hang under another parent than the view.
        float viewTop = view.Transform.TransformPoint(new System.Numerics.Vector3(0f, view.Rect.Y + view.Rect.Height, 0f)).Y;
        float viewBottom = view.Transform.TransformPoint(new System.Numerics.Vector3(0f, view.Rect.Y, 0f)).Y;

        int whole = 0;
        for (int i = 0; i < content.Transform.ChildCount; i++)
        {
            Transform row = content.Transform.GetChild(i);
            RectF r = row.SceneObject.RectTransform!.Rect;
            float top = row.TransformPoint(new System.Numerics.Vector3(0f, r.Y + r.Height, 0f)).Y;
            float bottom = row.TransformPoint(new System.Numerics.Vector3(0f, r.Y, 0f)).Y;
            // Half a unit of slack absorbs rounding. A row 0.3 below the view's bottom edge still
            // counts as inside, one that only touches the edge from below is outside, and one
            // straddling it by 10 is neither and fails.
            bool inside = bottom >= viewBottom - 0.5f && top <= viewTop + 0.5f;
            bool outside = top <= viewBottom + 0.5f || bottom >= viewTop - 0.5f;
            Assert.True(inside || outside, $"{row.SceneObject.Name} is cut by the edge of the list");
            whole += inside ? 1 : 0;
        }
        Assert.Equal(6, whole);
        RectTransform handle = view.Transform.Find("Scrollbar/Handle")!.SceneObject.RectTransform!;
        // The handle's anchors span the share of the content in view: a view of 300 over content
        // of 600 would give 0.5. Compared to two decimals.
        Assert.Equal(view.Rect.Height / content.Rect.Height, handle.AnchorMax.Y - handle.AnchorMin.Y, 2);
    }
}
