/*
 * Tries the language table checker on small tables made up here: compare sets a whole table
 * against the English one, and checkText looks at a single text.
 */
using Kelvaro.Game.Localization;

namespace Kelvaro.Game.Tests.Localization;

public sealed class LanguageTableCheckTests
{
    private static readonly Dictionary<string, string> english = new()
    {
        ["SAVE_FILE"] = "Slot {0} · {1:dd MMM yyyy}",
        ["PLAY"] = "Play",
    };

    [Fact]
    public void A_table_missing_a_key_or_changing_a_placeholder_is_reported()
    {
        // Carries one fault of each kind: PLAY is absent, SAVE_FILE has lost {1}, and EXTRA is
        // unknown to the English table.
        var german = new Dictionary<string, string> { ["SAVE_FILE"] = "Platz {0}", ["EXTRA"] = "x" };
        List<string> errors = LanguageTableCheck.compare("LanguageGerman", german, english).ToList();

        Assert.Contains(errors, e => e.Contains("\"PLAY\" is missing", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("\"SAVE_FILE\" has the placeholders [0], the English text [0,1]", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("\"EXTRA\" is not in the English table", StringComparison.Ordinal));
        Assert.Empty(LanguageTableCheck.compare("LanguageEnglish", english, english));
    }

    /// <summary>
    /// The number is how many errors the text must give. Glyph names pass with or without quotes,
    /// and {1:000} is a valid format, while a brace left open counts as one error.
    /// </summary>
    [Theory]
    [InlineData("Press <sprite name=BTN_A> to go", 0)]
    [InlineData("Press <sprite name=\"KB_ENTER\"> to go", 0)]
    [InlineData("Press <sprite name=BTN_Z> to go", 1)]
    [InlineData("Slot {0", 1)]
    [InlineData("Slot {0} of {1:000}", 0)]
    [InlineData("Slot {0} {", 1)]
    public void Unknown_glyphs_and_broken_formats_are_reported(string text, int errors)
        => Assert.Equal(errors, LanguageTableCheck.checkText("Table", "KEY", text).Count());
}
