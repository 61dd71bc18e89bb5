using Kelvaro.Desktop.Gallery;
using Kelvaro.Engine;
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
        var input = new ScriptedUIInput { MousePresent = false };
        world.Module<UISystem>().DefaultInputSource = input;
        UIGallery.Build(world);
        world.RunFrames(2);
        UISystem ui = world.Module<UISystem>();
        Assert.True(ui.BuildDrawList().Indices.Count > 3000);

        List<UIText> texts = world.FindObjectsOfType<UIText>();
        Assert.True(texts.Count > 15);
        foreach (UIText text in texts)
        {
            foreach (LayoutGlyph g in text.TextInfo.Glyphs)
            {
                Assert.True(g.Sprite is not null || (g.Face is not null && g.GlyphId != 0), $"'{text.Name}' has no glyph for '{text.TextInfo.Text!.Plain[g.Cluster]}'");
            }
        }
        UIText arabic = texts.Single(t => t.Name == "العربية");
        Assert.True(arabic.TextInfo.IsRightToLeft);
        Assert.Equal(ButtonGlyphs.Names.Length, texts.Single(t => t.Name == "Glyphs").TextInfo.Glyphs.Count);

        EventSystem es = ui.EventSystem!;
        Assert.Equal("Play", es.CurrentSelectedGameObject?.Name);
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
        Assert.True(es.CurrentSelectedGameObject!.GetComponent<Selectable>()!.IsInteractable());
        es.SetSelectedGameObject(world.FindObject("Play"));
        float Height() => es.CurrentSelectedGameObject!.Transform.Position.Y;
        float top = Height();
        Assert.NotEqual("Play", Step("Vertical", -1f));
        float lower = Height();
        Assert.True(lower < top);
        Step("Vertical", 1f);
        Assert.True(Height() > lower);
    }
}
