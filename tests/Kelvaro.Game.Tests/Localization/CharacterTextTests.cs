/*
 * Looks up each character's name and description in each supported language through a
 * LanguageWorld, and gathers the failures in a list so that one run shows them all.
 */
using Kelvaro.Game.Core;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Localization;

/// <summary>The freed characters' names and descriptions, as the character reward shows them.</summary>
public sealed class CharacterTextTests
{
    [Fact]
    public void Every_character_from_the_swordsmith_to_the_queen_has_a_name_and_a_description_in_every_language()
    {
        // The arrays are indexed by the enum's number, so their length must be the number of Queen
        // plus one.
        Assert.Equal((int)CharacterType.Queen + 1, StringHelper.characterNames.Length);
        Assert.Equal(StringHelper.characterNames.Length, StringHelper.characterDescription.Length);
        using var languages = new LanguageWorld();
        var problems = new List<string>();
        foreach (LanguageKelvaro language in LocalizationManager.supportedLanguages)
        {
            languages.use(language);
            var names = new HashSet<string>();
            for (int i = 0; i < StringHelper.characterNames.Length; i++)
            {
                string name = languages.manager.getTextUI(StringHelper.characterNames[i]);
                string description = languages.manager.getTextUI(StringHelper.characterDescription[i]);
                // A text that still starts with CHAR_ is taken for an untranslated key and counts
                // as missing, like an empty one.
                if (name.Length == 0 || name.StartsWith("CHAR_", StringComparison.Ordinal) || description.Length == 0 || description.StartsWith("CHAR_", StringComparison.Ordinal))
                {
                    problems.Add($"{language} {(CharacterType)i}: '{name}' / '{description}'");
                }
                // Add returns false for a name already in the set, which is new for each language,
                // so equal names in two languages are fine.
                if (!names.Add(name))
                {
                    problems.Add($"{language} {(CharacterType)i}: the name '{name}' is another character's");
                }
            }
        }
        Assert.Empty(problems);
        Assert.Equal(0, languages.warnings("No interface text"));
    }
}
