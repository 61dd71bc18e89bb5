/*
 * Checks that the localization manager picks the right text, font family and reading direction for
 * a language, and how it behaves when a key, a format or a language index is bad. Most tests build
 * a LanguageWorld, select a language with use, and let the manager write into a UIText whose
 * content and font are then read back. The rest call static functions of LocalizationManager and
 * need no world. Fallbacks are checked by counting warnings as well as by the text shown, so a
 * lookup that works but logs twice fails too.
 */
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Localization;

namespace Kelvaro.Game.Tests.Localization;

public sealed class LocalizationTests
{
    /// <summary>
    /// A row holds the language, the script whose font family must be chosen, and the text expected
    /// for PLAY. Russian expects the Latin family, so that family has to hold Cyrillic glyphs as
    /// well.
    /// </summary>
    public static TheoryData<LanguageKelvaro, FontScript, string> languages => new()
    {
        { LanguageKelvaro.English, FontScript.Latin, "Play" },
        { LanguageKelvaro.Portuguese, FontScript.Latin, "Jogar" },
        { LanguageKelvaro.Spanish, FontScript.Latin, "Jugar" },
        { LanguageKelvaro.Dutch, FontScript.Latin, "Spelen" },
        { LanguageKelvaro.Arabic, FontScript.Arabic, "العب" },
        { LanguageKelvaro.Turkish, FontScript.Latin, "Oyna" },
        { LanguageKelvaro.Russian, FontScript.Latin, "Играть" },
        { LanguageKelvaro.Korean, FontScript.Korean, "플레이" },
        { LanguageKelvaro.Japanese, FontScript.Japanese, "プレイ" },
        { LanguageKelvaro.Chinese_Traditional, FontScript.TraditionalChinese, "開始遊戲" },
        { LanguageKelvaro.Chinese_Simplified, FontScript.SimplifiedChinese, "开始游戏" },
        { LanguageKelvaro.German, FontScript.Latin, "Spielen" },
        { LanguageKelvaro.Italian, FontScript.Latin, "Gioca" },
        { LanguageKelvaro.French_fr, FontScript.Latin, "Jouer" },
        { LanguageKelvaro.French_ca, FontScript.Latin, "Jouer" },
    };

    [Theory]
    [MemberData(nameof(languages))]
    public void Every_language_writes_its_text_in_a_font_that_draws_every_glyph(LanguageKelvaro language, FontScript script, string play)
    {
        using var w = new LanguageWorld();
        w.use(language);
        UIText text = w.text();
        w.manager.setTextAndFont("PLAY", text, false);

        Assert.Equal(play, text.Text);
        // Same compares references: the text must hold the very family object that the UI system
        // registered for the script.
        Assert.Same(w.world.Module<UISystem>().Fonts.Family(script), text.Font);
        TextLayout layout = text.TextInfo;
        Assert.NotEmpty(layout.Glyphs);
        // Glyph 0 is the font's missing-glyph box, so one zero id means a character the chosen
        // family can't draw. The NotEmpty check comes first because All passes on an empty list.
        Assert.All(layout.Glyphs, g => Assert.NotEqual(0u, g.GlyphId));
        Assert.Equal(language == LanguageKelvaro.Arabic, layout.IsRightToLeft);
        Assert.Equal(language == LanguageKelvaro.Arabic, w.manager.isArabic);
    }

    [Fact]
    public void A_key_missing_from_a_language_shows_the_English_text_with_one_log_line()
    {
        using var w = new LanguageWorld();
        w.use(LanguageKelvaro.German);
        // Taking the entry out of the loaded German list forces the fallback to English without
        // needing a broken data file.
        w.manager.languageUI!.items.RemoveAll(i => i.key == "BACK");
        UIText text = w.text();

        Assert.Equal("Back", w.manager.getTextUI("BACK"));
        w.manager.setTextAndFont("BACK", text, false);
        Assert.Equal("Back", text.Text);
        // The key was looked up twice by now, through getTextUI and setTextAndFont, yet only one
        // warning may exist.
        Assert.Equal(1, w.warnings("'BACK'"));

        // A key that English lacks too gives an empty string from getTextUI, but setTextAndFont
        // then leaves the old text in place. An empty key is a different case: it clears the text.
        Assert.Equal(string.Empty, w.manager.getTextUI("NO_SUCH_KEY"));
        text.Text = "kept";
        w.manager.setTextAndFont("NO_SUCH_KEY", text, false);
        Assert.Equal("kept", text.Text);
        w.manager.setTextAndFont(string.Empty, text, false);
        Assert.Equal(string.Empty, text.Text);
    }

    /// <summary>
    /// A text that can't be formatted comes back unchanged instead of throwing: an unclosed brace,
    /// an index past the arguments ({1} with one argument), or a name in braces. Only the last row
    /// fits its arguments, and 7 gives "7 coins".
    /// </summary>
    [Theory]
    [InlineData("Slot {0} {", new object[] { 1 }, "Slot {0} {")]
    [InlineData("{0} and {1}", new object[] { "a" }, "{0} and {1}")]
    [InlineData("Use {braces} freely", new object[0], "Use {braces} freely")]
    [InlineData("{0} coins", new object[] { 7 }, "7 coins")]
    public void A_text_that_does_not_fit_its_arguments_is_shown_as_written(string text, object[] args, string shown)
        => Assert.Equal(shown, LocalizationManager.format(text, args, "TEST"));

    [Fact]
    public void A_translation_with_a_stray_brace_is_shown_raw_and_formats_are_only_applied_with_arguments()
    {
        using var w = new LanguageWorld();
        // Inserting at the front puts the broken entry ahead of any other with the same key, so a
        // search from the start meets it first.
        w.manager.languageUI!.items.Insert(0, new LanguageItem { key = "SAVE_FILE", text = "Slot {0} {oops" });
        UIText text = w.text();
        w.manager.setTextAndFontWithMask("SAVE_FILE", text, false, 2, DateTime.UnixEpoch);
        Assert.Equal("Slot {0} {oops", text.Text);
        Assert.Equal(1, w.warnings("SAVE_FILE"));

        // Without arguments no formatting is tried, so the placeholders stay visible in the text.
        w.manager.setTextAndFont("SAVE_FILE", text, false);
        Assert.Equal("Slot {0} {oops", text.Text);
    }

    /// <summary>
    /// The time is length divided by a speed per language, with a floor of 1.9 s. English runs at
    /// about 9.14 characters a second: 100 give 10.94, 18 give 1.97, and 17 would give 1.86, so the
    /// floor applies. The undefined language 99 gets the same time as Korean for 40 characters.
    /// Values are compared to two decimals.
    /// </summary>
    [Theory]
    [InlineData(LanguageKelvaro.English, 100, 10.94f)]
    [InlineData(LanguageKelvaro.English, 18, 1.97f)]
    [InlineData(LanguageKelvaro.English, 17, 1.9f)]
    [InlineData(LanguageKelvaro.English, 0, 1.9f)]
    [InlineData(LanguageKelvaro.Arabic, 30, 5.29f)]
    [InlineData(LanguageKelvaro.Korean, 40, 5.01f)]
    [InlineData(LanguageKelvaro.Turkish, 17, 1.9f)]
    [InlineData((LanguageKelvaro)99, 40, 5.01f)]
    public void Reading_time_is_the_length_over_the_language_speed_never_under_the_floor(LanguageKelvaro language, int length, float seconds)
        => Assert.Equal(seconds, LocalizationManager.getReadingTime(new string('a', length), language), 2);

    /// <summary>
    /// Plain Chinese maps to Simplified, and a device language with no translation, such as Greek,
    /// falls back to English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.French, LanguageKelvaro.French_fr)]
    [InlineData(SystemLanguage.Chinese, LanguageKelvaro.Chinese_Simplified)]
    [InlineData(SystemLanguage.ChineseTraditional, LanguageKelvaro.Chinese_Traditional)]
    [InlineData(SystemLanguage.Greek, LanguageKelvaro.English)]
    [InlineData(SystemLanguage.Unknown, LanguageKelvaro.English)]
    [InlineData(SystemLanguage.Arabic, LanguageKelvaro.Arabic)]
    public void The_first_run_language_follows_the_device(SystemLanguage device, LanguageKelvaro expected)
        => Assert.Equal(expected, LocalizationManager.systemLanguageToLanguage(device));

    [Fact]
    public void A_switch_notifies_listeners_and_an_index_outside_the_list_changes_nothing()
    {
        using var w = new LanguageWorld();
        int raised = 0;
        w.manager.onLanguageChanged += () => raised++;
        w.use(LanguageKelvaro.Japanese, notify: true);
        Assert.Equal(1, raised);
        Assert.True(w.manager.isUseTextMeshBold);

        // Both calls ask for a notification, so the unchanged count shows that a rejected index
        // returns without raising the event or moving the current language.
        w.manager.loadLanguageObject(15, true);
        w.manager.loadLanguageObject(-1, true);
        Assert.Equal(1, raised);
        Assert.Equal(LanguageKelvaro.Japanese, w.manager.currentLanguage);
    }

    [Fact]
    public void Localized_texts_and_titles_follow_a_language_switch()
    {
        using var w = new LanguageWorld();
        // Start from English whatever language the device or an earlier run left as the first-run choice.
        w.use(LanguageKelvaro.English);
        UIText text = w.text();
        Localize localize = text.SceneObject.AddComponent<Localize>();
        localize.type = LocalizeType.Text;
        localize.key = "CONTINUE";
        localize.apply();
        Assert.Equal("Continue", text.Text);

        // No second apply call is made here: the Localize component has to rewrite its text in
        // response to the switch itself.
        w.use(LanguageKelvaro.Spanish, notify: true);
        Assert.Equal("Continuar", text.Text);
    }
}
