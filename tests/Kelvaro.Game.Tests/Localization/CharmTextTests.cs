/*
 * Loads the charm catalogue from the real content and looks up both texts of each charm in each
 * supported language, gathering the failures so that one run lists them all.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Localization;

/// <summary>The charms' names and descriptions as the reward window and the swordsmith show them.</summary>
public sealed class CharmTextTests
{
    [Fact]
    public void Every_charm_in_the_catalogue_has_its_name_and_description_in_every_language()
    {
        using var languages = new LanguageWorld();
        CharmManager catalogue = languages.world.Module<ContentManager>().LoadAsset<CharmManager>("Data/Charms/CharmCatalogue");
        CharmData[] charms = [.. catalogue.charmActiveList, .. catalogue.charmPassiveList, .. catalogue.charmTrailList];
        // The count is fixed at 37, so a charm added to or dropped from the active, passive or
        // trail list fails here until the sum is updated.
        Assert.Equal(6 + 7 + 24, charms.Length);
        var problems = new List<string>();
        foreach (LanguageKelvaro language in LocalizationManager.supportedLanguages)
        {
            languages.use(language);
            foreach (CharmData charm in charms)
            {
                foreach (string key in new[] { charm.charmName, charm.charmDescription })
                {
                    string text = languages.manager.getTextUI(key);
                    // A text equal to its key means that nothing was translated.
                    if (key.Length == 0 || text.Length == 0 || text == key)
                    {
                        problems.Add($"{language} {charm}: '{key}' → '{text}'");
                    }
                }
            }
        }
        Assert.Empty(problems);
        Assert.Equal(0, languages.warnings("No interface text"));
    }
}
