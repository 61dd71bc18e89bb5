using Kelvaro.Engine.Hosting;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Localization;

/// <summary>A game started after another keeps nothing of the first one's language.</summary>
public sealed class LanguageIsolationTests
{
    [Fact]
    public void A_game_booted_after_one_that_switched_to_japanese_starts_in_the_default_language()
    {
        using (var first = new HeroLevel())
        {
            LocalizationManager.Instance!.loadLanguageObject(Array.IndexOf(LocalizationManager.supportedLanguages, LanguageKelvaro.Japanese), true);
            Assert.Equal(LanguageKelvaro.Japanese, LocalizationManager.Instance.currentLanguage);
        }

        // Booted as the replays boot: a host of its own and the same settings object, on fresh preferences.
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        try
        {
            HeroLevel.seedSeenIntro(host);
            Assert.Null(GameBoot.start(host.World, "A1_L1"));
            Assert.True(host.RunUntil(() => LocalizationManager.Instance is { languageUI: not null }, 300), "no language manager");
            Assert.Equal(LanguageKelvaro.English, LocalizationManager.Instance!.currentLanguage);
            Assert.Equal((int)LanguageKelvaro.English, Config.instance.gameLanguage);
        }
        finally
        {
            GameStatics.unloadScenes(host.World);
        }
    }
}
