using Kelvaro.Engine.Text;

namespace Kelvaro.Engine.Tests.Text;

/// <summary>The system's fonts, opened once for every text test (faces are read-only once opened).</summary>
internal static class Fonts
{
    private static readonly Lazy<FontLibrary> Shared = new(() =>
    {
        Require();
        return new FontLibrary();
    });
    private static readonly object Gate = new();

    /// <summary>Fails with what to install when the machine lacks the fonts the text tests draw with.</summary>
    public static void Require()
    {
        string[] needed = ["truetype/noto/NotoSans-Regular.ttf", "truetype/noto/NotoSansArabic-Regular.ttf", "opentype/noto/NotoSansCJK-Regular.ttc", "truetype/dejavu/DejaVuSans.ttf"];
        string[] missing = [.. needed.Where(f => !File.Exists(Path.Combine("/usr/share/fonts", f)))];
        if (missing.Length > 0)
        {
            throw new InvalidOperationException($"The text tests need Debian's fonts (apt-get install fonts-noto-core fonts-noto-cjk fonts-dejavu-core); missing: {string.Join(", ", missing)}");
        }
    }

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
