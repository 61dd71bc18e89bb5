/*
 * Measures the reward popup's card in a LanguageWorld, without opening it through play. It first
 * checks from world corners that the description's band lies between the picture and the continue
 * prompt. It then puts every description key into the text in every supported language and
 * compares the preferred height with that band.
 */
using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Localization;
using Kelvaro.Game.UI.Popups;

namespace Kelvaro.Game.Tests.UI;

/// <summary>The reward popup's card: every description a reward can show (charms, characters, the fixed items) keeps to its own band.</summary>
public sealed class RewardWindowLayoutTests
{
    /// <summary>
    /// World corners start at the bottom left and go on to the top left, so the first two give the
    /// lower and upper edge. Y grows upwards, so "below" means a smaller value.
    /// </summary>
    private static (float Bottom, float Top) band(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].Y, corners[1].Y);
    }

    [Fact]
    public void In_every_language_a_reward_s_description_fits_between_its_picture_and_the_continue_prompt()
    {
        using var w = new LanguageWorld();
        TitleRewardWindow window = TitleRewardWindow.build(w.canvas, null, null);
        window.SceneObject.SetActive(true);
        UIText description = window.rewardTypeText!;
        RectTransform card = window.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.SceneObject.Name == "Card").RectTransform;
        RectTransform ribbon = window.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.SceneObject.Name == "Ribbon").RectTransform;
        RectTransform shine = window.rewardImage!.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.SceneObject.Name == "Shine").RectTransform;
        RectTransform prompt = window.footer!.RectTransform!;

        (float bottom, float top) = band(description.RectTransform);
        Assert.True(top < band(shine).Bottom, "the description band reaches the picture");
        Assert.True(bottom > band(prompt).Top, "the description band reaches the continue prompt");
        Assert.True(band(shine).Top < band(card).Top && band(card).Top <= band(ribbon).Bottom, "the picture is not inside the visible card");

        CharmManager catalogue = w.world.Module<ContentManager>().LoadAsset<CharmManager>("Data/Charms/CharmCatalogue");
        CharmData[] charms = [.. catalogue.charmActiveList, .. catalogue.charmPassiveList, .. catalogue.charmTrailList];
        // The charm texts come from the catalogue's three lists, so a charm added there is checked
        // without a change here.
        string[] keys = [.. charms.Select(c => c.charmDescription), "REWARD_HEALTH_FLASK_DESCRIPTION", "REWARD_HEART_UPGRADE_DESCRIPTION", "REWARD_PASSIVE_SLOT_DESCRIPTION", .. StringHelper.characterDescription];
        var overflows = new List<string>();
        foreach (LanguageKelvaro language in LocalizationManager.supportedLanguages)
        {
            // The language is switched before the texts are set, because both the wording and the
            // font affect the height.
            w.use(language);
            foreach (string key in keys)
            {
                w.manager.setTextAndFont(key, description, false);
                // Overflows are collected and not asserted one by one, so a single run names every
                // language and key that is too tall.
                if (description.PreferredHeight > top - bottom)
                {
                    overflows.Add($"{language} {key}: {description.PreferredHeight} of {top - bottom}");
                }
            }
        }
        Assert.Empty(overflows);
    }
}
