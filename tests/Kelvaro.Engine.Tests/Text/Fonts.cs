using Kelvaro.Engine.Text;

namespace Kelvaro.Engine.Tests.Text;

/// <summary>The system's fonts, opened once for every text test (faces are read-only once opened).</summary>
internal static class Fonts
{
    private static readonly Lazy<FontLibrary> Shared = new(() => new FontLibrary());
    private static readonly object Gate = new();

    public static FontFamily Family(FontScript script)
    {
        lock (Gate)
        {
            return Shared.Value.Family(script);
        }
    }

    /// <summary>Lays out rich text with a family; layouts share faces, so the work is serialised.</summary>
    public static TextLayout Layout(string text, FontScript script = FontScript.Latin, float size = 32f, float wrap = float.PositiveInfinity, bool? rtl = null, SpriteAtlas? sprites = null)
    {
        lock (Gate)
        {
            var layout = new TextLayout();
            var settings = new TextLayoutSettings { Family = Shared.Value.Family(script), FontSize = size, WrapWidth = wrap, RightToLeft = rtl, Sprites = sprites };
            layout.Layout(RichText.Parse(text, spriteExists: sprites is null ? null : n => sprites.Find(n) is not null), settings);
            return layout;
        }
    }
}
