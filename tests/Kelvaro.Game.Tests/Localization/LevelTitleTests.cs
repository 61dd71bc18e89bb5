using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Localization;

namespace Kelvaro.Game.Tests.Localization;

/// <summary>The names of the places a player can stand in, as the pause window, the slot cards and the boards show them.</summary>
public sealed class LevelTitleTests
{
    [Fact]
    public void Every_level_and_the_village_have_a_title_in_every_language()
    {
        using var languages = new LanguageWorld();
        SceneName[] places = [SceneName.HUB, .. Enumerable.Range((int)SceneName.A1_L1, 16).Select(i => (SceneName)i), SceneName.DLC_One_A1, SceneName.DLC_One_A4];
        var missing = new List<string>();
        foreach (LanguageKelvaro language in LocalizationManager.supportedLanguages)
        {
            languages.use(language);
            missing.AddRange(places.Where(p => languages.manager.getTextUI(StringHelper.getCurrentLevelName(p)).Length == 0).Select(p => $"{language} {p}"));
        }
        Assert.Empty(missing);
        Assert.Equal(0, languages.warnings("No interface text"));
    }
}
