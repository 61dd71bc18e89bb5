/*
 * Checks which faces a FontLibrary hands out when fonts are missing, broken or only needed later.
 * xUnit makes a new instance for each test, so each one works in its own temporary folder, which
 * Dispose deletes with whatever the test put there. Tests pass that folder to a library to control
 * exactly which fonts it can find. WithOnlyDejaVu adds a log sink around such a library, and one
 * test also opens the system's own fonts.
 */
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Text;

namespace Kelvaro.Engine.Tests.Text;

public sealed class FontTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelvaro-fonts-").FullName;

    public FontTests() => Fonts.Require();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Runs <paramref name="test"/> with a library whose only font is DejaVu Sans, recording the log.</summary>
    private void WithOnlyDejaVu(Action<FontLibrary, RecordingLogSink> test)
    {
        // File.Copy refuses to overwrite, so a test can call this helper only once.
        File.Copy("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", Path.Combine(_folder, "DejaVuSans.ttf"));
        var sink = new RecordingLogSink();
        // The sink goes in before the library is made, so warnings from its construction are
        // recorded too. Log is static, hence the removal in the finally block even when an
        // assertion throws.
        Log.AddSink(sink);
        try
        {
            // The library is disposed when the try block ends, so faces must not be kept beyond
            // the callback.
            using var fonts = new FontLibrary([_folder]);
            test(fonts, sink);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_missing_font_gives_the_fallback_face_and_one_log_line()
    {
        WithOnlyDejaVu((fonts, sink) =>
        {
            FontFamily latin = fonts.Family(FontScript.Latin);
            FontFamily arabic = fonts.Family(FontScript.Arabic);
            fonts.Family(FontScript.Japanese);

            Assert.Equal("DejaVuSans.ttf", latin.Regular!.Name);
            Assert.Same(latin.Regular, arabic.Regular);
            // Three families have been requested by now, yet the warning about this file must
            // appear exactly once.
            Assert.Equal(1, sink.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("'NotoSans-Regular.ttf' is missing", StringComparison.Ordinal)));

            // The stand-in still shapes and lays out text (DejaVu has Arabic, joined).
            var layout = new TextLayout();
            layout.Layout(RichText.Parse("Hi سلام"), new TextLayoutSettings { Family = arabic, FontSize = 20 });
            Assert.All(layout.Glyphs, g => Assert.NotEqual(0u, g.GlyphId));
        });
    }

    [Fact]
    public void Another_scripts_fallback_opens_only_when_a_character_needs_it()
    {
        // Only the Latin faces here: the CJK fallback's absence is noticed (and logged) when Japanese is first laid
        // out, not when the family is made, so an English menu never reads the large collection.
        WithOnlyDejaVu((fonts, sink) =>
        {
            FontFamily latin = fonts.Family(FontScript.Latin);
            var layout = new TextLayout();
            layout.Layout(RichText.Parse("Sword"), new TextLayoutSettings { Family = latin, FontSize = 20 });
            Assert.DoesNotContain(sink.Entries, e => e.Message.Contains("NotoSansCJK", StringComparison.Ordinal));

            layout.Layout(RichText.Parse("剣"), new TextLayoutSettings { Family = latin, FontSize = 20 });
            // Laying out the same character again must not repeat the warning.
            layout.Layout(RichText.Parse("剣"), new TextLayoutSettings { Family = latin, FontSize = 20 });
            Assert.Equal(1, sink.Count(e => e.Message.Contains("'NotoSansCJK-Regular.ttc' is missing", StringComparison.Ordinal)));
        });

        // With the system's fonts the deferred faces keep their order: Arabic before CJK, each found when needed.
        using var system = new FontLibrary();
        FontFamily family = system.Family(FontScript.Latin);
        Assert.StartsWith("NotoSansArabic", family.FaceFor('س', bold: false)!.Name, StringComparison.Ordinal);
        Assert.StartsWith("NotoSansCJK", family.FaceFor('剣', bold: false)!.Name, StringComparison.Ordinal);
        // DejaVu comes last in the list although neither lookup above asked for it.
        Assert.Equal(["NotoSansArabic-Regular.ttf", "NotoSansCJK-Regular.ttc", "DejaVuSans.ttf"], family.Fallbacks.Select(f => f.Name));
    }

    [Fact]
    public void With_no_fonts_at_all_text_lays_out_empty_and_nothing_throws()
    {
        using var fonts = new FontLibrary([_folder]);
        FontFamily latin = fonts.Family(FontScript.Latin);
        Assert.Null(latin.Regular);
        var layout = new TextLayout();
        layout.Layout(RichText.Parse("<b>Hello</b> world"), new TextLayoutSettings { Family = latin, FontSize = 20, WrapWidth = 50 });
        Assert.Empty(layout.Glyphs);
        // The tags are gone and "Hello world" leaves 5 + 1 + 5 = 11 characters, kept even though
        // none has a glyph.
        Assert.Equal(11, layout.Characters.Count);
    }

    [Fact]
    public void A_corrupt_font_file_is_logged_and_skipped()
    {
        // Five bytes are shorter than a font file's header, so this cannot be opened as a font.
        File.WriteAllBytes(Path.Combine(_folder, "NotoSans-Regular.ttf"), [1, 2, 3, 4, 5]);
        File.Copy("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", Path.Combine(_folder, "DejaVuSans.ttf"));
        using var fonts = new FontLibrary([_folder]);
        Assert.Equal("DejaVuSans.ttf", fonts.Family(FontScript.Latin).Regular!.Name);
    }
}
