/*
 * Exercises the achievements screen inside a running HeroLevel, from the service opening it to the
 * key press that closes it. A test signs in first, then calls ShowAchievementsUI on the service
 * and steps a frame so that the screen, found beside the SocialAccessPoint, can pick up the
 * service's OpenScreen state and build its rows. The last test needs no level: it reads the
 * language tables from disk and checks them against the keys the screen uses.
 */
using System.Text.Json;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Services;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Services;
using Kelvaro.Game.Tests.Players;
using static Kelvaro.Game.Services.GameCenterManager;

namespace Kelvaro.Game.Tests.Services;

/// <summary>
/// The local service's trophies screen is the game's: each achievement by its name and what earns it, in the player's
/// language and the game's font, with its progress; the arrows turn the page, any other press closes it.
/// </summary>
public sealed class TrophiesScreenTests
{
    /// <summary>
    /// Signs in through the manager and returns the local service for the test to drive. The
    /// nullable flag separates no answer within 300 frames from a refusal, so the two fail on
    /// different lines.
    /// </summary>
    private static LocalGamesService signedIn(HeroLevel level)
    {
        bool? ok = null;
        Authenticate(r => ok = r);
        Assert.True(level.host.RunUntil(() => ok is not null, 300));
        Assert.True(ok);
        return level.world.Module<PlatformServices>().LocalGames!;
    }

    [Fact]
    public void The_screen_lists_every_achievement_by_name_description_and_progress_and_any_other_press_closes_it()
    {
        using var level = new HeroLevel();
        LocalGamesService service = signedIn(level);
        AchievementsScreen screen = SocialAccessPoint.Instance!.SceneObject.GetComponent<AchievementsScreen>()!;
        // This flag tells the service that the game draws the achievements, so it must be set
        // before the screen is opened.
        Assert.True(service.AchievementsDrawnElsewhere, "the service would draw its raw ids over the game's screen");
        // Two different values exercise the progress text: 100 reads as Unlocked and 40 as 40%,
        // while the unreported first achievement reads 0%.
        service.ReportAchievementProgress(getAchievemntID(AchievementType.AC_02_FINDERS_FEE), 100, _ => { });
        service.ReportAchievementProgress(getAchievemntID(AchievementType.AC_03_CHARMING), 40, _ => { });
        level.host.Step(30);

        service.ShowAchievementsUI();
        level.host.Step(1);
        Assert.True(screen.isShown);
        // While shown, the screen must hold the interface, and it must let go on closing, or the
        // windows beneath would stay without input.
        Assert.True(Game.Core.BaseBehavior.holdsInterface(screen), "the game's windows under the screen would take its presses too");
        List<(string name, string description, string progress)> first = [.. screen.shownRows];
        Assert.Equal(AchievementsScreen.perPage, first.Count);
        Assert.Equal(("First Steps", "Finish the sword's first lesson.", "0%"), first[0]);
        Assert.Equal(("Finder's Fee", "Free the shopkeeper.", "Unlocked"), first[1]);
        Assert.Equal("40%", first[2].progress);
        Assert.DoesNotContain(first, r => r.name.StartsWith("KV", StringComparison.Ordinal) || r.name.StartsWith("AC_", StringComparison.Ordinal));

        level.press(Key.Right, 1);
        level.host.Step(1);
        Assert.Equal(1, screen.page);
        List<(string name, string description, string progress)> second = [.. screen.shownRows];
        // Expects exactly two pages: the second holds whatever the first left over. Adding
        // achievements beyond twice perPage would break this line.
        Assert.Equal(achievementTypes.Count - AchievementsScreen.perPage, second.Count);
        Assert.Equal("In Fashion", second[^1].name);
        // The arrow turned the page without closing the service's screen; Enter, which is not an
        // arrow, closes it next.
        Assert.Equal(ServiceScreen.Achievements, service.OpenScreen);

        level.press(Key.Enter, 1);
        level.host.Step(1);
        Assert.Equal(ServiceScreen.None, service.OpenScreen);
        Assert.False(screen.isShown);
        Assert.False(Game.Core.BaseBehavior.holdsInterface(screen));
    }

    [Fact]
    public void In_another_language_the_screen_speaks_it_in_the_games_font()
    {
        using var level = new HeroLevel();
        LocalizationManager texts = LocalizationManager.Instance!;
        // Languages are loaded by their position in supportedLanguages, so the index is looked up
        // instead of written down. This comes before the screen opens, so its rows are built from
        // the Japanese table.
        texts.loadLanguageObject(Array.IndexOf(LocalizationManager.supportedLanguages, LanguageKelvaro.Japanese), true);
        LocalGamesService service = signedIn(level);
        AchievementsScreen screen = SocialAccessPoint.Instance!.SceneObject.GetComponent<AchievementsScreen>()!;

        service.ShowAchievementsUI();
        level.host.Step(1);

        Assert.Equal(("はじめの一歩", "剣の最初のレッスンを終える。", "0%"), screen.shownRows.First());
        // Compares the font instance itself, inactive children aside: text left in a default font
        // could lack the Japanese glyphs even with the right words.
        Assert.All(screen.SceneObject.GetComponentsInChildren<UIText>(), t => Assert.Same(texts.fontRegular, t.Font));
    }

    [Fact]
    public void Every_achievement_has_a_name_and_a_description_in_all_fifteen_languages()
    {
        string folder = Path.Combine(ContentManager.FindContentRoot()!, "Resources", "Languages", "UI");
        string[] tables = Directory.GetFiles(folder, "Language*.asset.json");
        // A wrong folder or name pattern would give an empty list and let the loop below pass
        // without checking anything; the exact count prevents that.
        Assert.Equal(15, tables.Length);
        // Two keys per achievement, taken from the screen's own key methods, plus four shared
        // labels. A new achievement type is therefore checked without editing this list.
        string[] keys =
        [
            .. achievementTypes.SelectMany(t => new[] { AchievementsScreen.nameKey(t), AchievementsScreen.descriptionKey(t) }),
            AchievementsScreen.unlockedKey, AchievementsScreen.progressKey, AchievementsScreen.closeKey, AchievementsScreen.pageKey,
        ];
        foreach (string table in tables)
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(table));
            // ToDictionary throws on a repeated key, so a table with duplicates fails here too. A
            // missing key comes back as null below and counts as blank.
            var texts = doc.RootElement.GetProperty("items").EnumerateArray()
                .ToDictionary(e => e.GetProperty("key").GetString()!, e => e.GetProperty("text").GetString()!);
            Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(texts.GetValueOrDefault(k)), $"{Path.GetFileName(table)} has no text for {k}"));
        }
    }
}
