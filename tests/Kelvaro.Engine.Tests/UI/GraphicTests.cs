/*
 * Checks what graphics put into the UI draw list: glyph counts, text effects and styles, image
 * fills, sliced sprites, group fading and canvas order. Each test sets up elements on a UI
 * fixture, changes properties and builds the draw list again through the two helpers or directly,
 * then looks at positions, colours and counts. Rectangles are placed with y upwards but vertices
 * come out with y downwards on a 720 high screen, so a rectangle from y 100 to 200 is drawn at 520
 * to 620.
 */
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.UI;

public sealed class GraphicTests
{
    private static List<UIVertex> Vertices(UiFixture ui)
    {
        UIDrawList list = ui.Ui.BuildDrawList();
        // Follows the indices, so vertices come in drawing order and shared ones repeat: a quad
        // gives six entries, the first entry is drawn at the back and the last on top.
        return [.. list.Indices.Select(i => list.Vertices[i])];
    }

    private static int Quads(UiFixture ui, TexturePixelFormat format)
    {
        UIDrawList list = ui.Ui.BuildDrawList();
        // Six indices make one quad. Counting by texture format picks out the glyphs, which use
        // Alpha8 pages; a batch without a texture never matches.
        return list.Batches.Where(b => b.Texture?.Format == format).Sum(b => b.IndexCount) / 6;
    }

    [Fact]
    public void The_visible_character_count_reveals_whole_grapheme_clusters()
    {
        var ui = new UiFixture();
        SceneObject o = ui.Rect("typed", 100, 100, 600, 100);
        var text = o.AddComponent<UIText>();
        // x + combining acute (no precomposed form, so two glyphs), Arabic letters each carrying a vowel mark, a plain letter.
        text.Text = "x\u0301بِسْمy";
        text.Font = Tests.Text.Fonts.Family(FontScript.Arabic);
        Assert.Equal(5, text.CharacterCount);

        // Glyphs shown after each cluster: the accented x and the two marked letters bring 2 each,
        // the last Arabic letter and the y 1 each, so 2, 4, 6, 7, 8. A mark must never appear
        // apart from its letter.
        int[] expected = [0, 2, 4, 6, 7, 8];
        for (int visible = 0; visible <= 5; visible++)
        {
            text.MaxVisibleCharacters = visible;
            Assert.Equal(expected[visible], Quads(ui, TexturePixelFormat.Alpha8));
        }
    }

    [Fact]
    public void A_text_lays_out_while_inactive_and_effects_move_single_characters()
    {
        var ui = new UiFixture();
        SceneObject o = ui.Rect("line", 100, 100, 400, 60);
        o.SetActive(false);
        var text = o.AddComponent<UIText>();
        text.FontSize = 40;
        text.Text = "ab <b>c</b>";
        // The object is inactive, so the layout is asked for here directly and the sizes below can
        // be read without drawing a frame.
        text.ForceMeshUpdate();
        Assert.Equal(4, text.CharacterCount);
        Assert.True(text.PreferredWidth > 40 && text.PreferredWidth < 120);
        Assert.True(text.PreferredHeight > 40);

        float full = text.RenderedWidth;
        Assert.Equal(text.TextInfo.Width, full, 0.01f);
        text.MaxVisibleCharacters = 2;
        // The rendered width covers only the visible characters, while TextInfo.Width above is
        // that of the whole line; the limit of 0 below gives exactly 0.
        Assert.True(text.RenderedWidth > 10 && text.RenderedWidth < full - 10);
        text.MaxVisibleCharacters = 0;
        Assert.Equal(0f, text.RenderedWidth);
        text.MaxVisibleCharacters = int.MaxValue;

        o.SetActive(true);
        List<UIVertex> before = Vertices(ui);
        // EffectAt gives a reference into the text's effects, so assigning to it changes character
        // 1, the "b", in place.
        text.EffectAt(1) = CharacterEffect.None with { Offset = new Vector2(0, 10), Alpha = 0.5f };
        List<UIVertex> after = Vertices(ui);
        Assert.Equal(before.Count, after.Count);
        int moved = 0;
        for (int i = 0; i < before.Count; i++)
        {
            if (before[i].Position != after[i].Position)
            {
                moved++;
                // Up ten canvas units is ten pixels up the screen (y down), at half the alpha.
                Assert.Equal(before[i].Position.Y - 10, after[i].Position.Y, 0.01f);
                Assert.Equal(0.5f, after[i].Color.A, 0.01f);
            }
        }
        // One glyph is one quad, six indexed entries, so exactly one character has moved and the
        // rest stayed put.
        Assert.Equal(6, moved);
        text.ResetEffects();
        Assert.Equal(before.Select(v => v.Position), Vertices(ui).Select(v => v.Position));
    }

    [Fact]
    public void Styles_draw_outline_and_shadow_copies_behind_the_text()
    {
        var ui = new UiFixture();
        SceneObject o = ui.Rect("styled", 100, 100, 400, 60);
        var text = o.AddComponent<UIText>();
        text.Text = "Hi";
        text.Color = Color.Yellow;
        int plain = Quads(ui, TexturePixelFormat.Alpha8);
        text.Style = TextStyle.Shadow;
        // One shadow copy plus the text itself doubles the quads.
        Assert.Equal(plain * 2, Quads(ui, TexturePixelFormat.Alpha8));
        text.Style = TextStyle.ColoredOutline;
        text.OutlineColor = Color.Blue;
        // Eight outline copies and the text make nine times the quads. The first vertex has the
        // outline colour and the last the text colour, so the copies lie behind.
        Assert.Equal(plain * 9, Quads(ui, TexturePixelFormat.Alpha8));
        List<UIVertex> v = Vertices(ui);
        Assert.Equal(Color.Blue, v[0].Color);
        Assert.Equal(Color.Yellow, v[^1].Color);
    }

    [Fact]
    public void Fills_uncover_the_right_part_of_an_image()
    {
        var ui = new UiFixture();
        SceneObject o = ui.Rect("bar", 100, 100, 200, 100);
        var image = o.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        // A quarter of the 200 width is 50: x 100 to 150 from the left, and 250 to 300 once the
        // origin is 1, the right edge.
        image.FillAmount = 0.25f;
        List<UIVertex> v = Vertices(ui);
        Assert.Equal(100f, v.Min(p => p.Position.X), 0.01f);
        Assert.Equal(150f, v.Max(p => p.Position.X), 0.01f);
        image.FillOrigin = 1;
        Assert.Equal(250f, Vertices(ui).Min(p => p.Position.X), 0.01f);

        // A quarter turn from the top, clockwise: only the upper right quarter (screen y grows downwards).
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 2;
        // The fill amount is still 0.25. The centre is at (200, 570) on screen, so the wedge must
        // keep to x from 200 to 300 and y from 520 to 570; the 0.01 allows for rounding.
        v = Vertices(ui);
        Assert.All(v, p => Assert.True(p.Position.X >= 199.99f && p.Position.Y <= 570.01f, $"{p.Position}"));
        Assert.Equal(300f, v.Max(p => p.Position.X), 0.01f);
        Assert.Equal(520f, v.Min(p => p.Position.Y), 0.01f);
        image.FillAmount = 0f;
        Assert.Empty(Vertices(ui));
    }

    [Fact]
    public void A_sliced_panel_keeps_its_corners_and_a_group_fades_everything_below()
    {
        var ui = new UiFixture();
        var page = new TexturePage(32, 32, TexturePixelFormat.Rgba32, "panel");
        SceneObject o = ui.Rect("panel", 0, 0, 300, 200);
        var image = o.AddComponent<Image>();
        // The sprite fills its whole 32 pixel page, so an 8 pixel border ends at texture
        // coordinate 8 / 32 = 0.25.
        image.Sprite = new Sprite("panel", page, 0, 0, 32, 32) { Border = new Vector4(8, 8, 8, 8) };
        image.Type = ImageType.Sliced;
        UIDrawList list = ui.Ui.BuildDrawList();
        // The borders cut the panel into three by three parts, nine quads of six indices.
        Assert.Equal(9 * 6, list.Indices.Count);
        // The top-left corner quad: 8 by 8 pixels at the panel's top-left, from the sprite's top-left 8x8 texels.
        UIVertex[] corner = [.. list.Vertices.Where(p => p.Position.X <= 8.01f && p.Position.Y <= 720 - 192 + 0.01f)];
        Assert.Contains(corner, p => p.Position == new Vector2(0, 520) && p.Uv == new Vector2(0, 0));
        Assert.Contains(list.Vertices, p => p.Position == new Vector2(8, 528) && p.Uv == new Vector2(0.25f, 0.25f));

        // The group sits on the canvas, above the panel, and its alpha multiplies the image's own:
        // 0.5 * 0.8 = 0.4.
        ui.CanvasObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        image.Color = new Color(1, 1, 1, 0.8f);
        Assert.All(Vertices(ui), p => Assert.Equal(0.4f, p.Color.A, 0.001f));
    }

    [Fact]
    public void Overlay_canvases_draw_by_sorting_order()
    {
        var ui = new UiFixture();
        SceneObject top = ui.World.CreateUIObject("Top");
        top.AddComponent<Canvas>().SortingOrder = 5;
        SceneObject a = ui.Rect("onTop", 0, 0, 10, 10, top.Transform);
        a.AddComponent<Image>().Color = Color.Red;
        // Added after the red image and yet drawn before it, so the canvas sorting order decides
        // and not the order of creation. The raycast agrees and hits the one drawn last.
        SceneObject b = ui.Rect("below", 0, 0, 10, 10);
        b.AddComponent<Image>().Color = Color.Blue;
        List<UIVertex> v = Vertices(ui);
        Assert.Equal(Color.Blue, v[0].Color);
        Assert.Equal(Color.Red, v[^1].Color);
        Assert.Same(a, ui.Ui.Raycast(new Vector2(5, 5)));
    }
}

/// <summary>
/// Treats points within the tolerance as equal; the constant hash keeps such near-equal points from
/// hashing differently.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector2 v) => 0;
}
