/*
 * Checks the layout of the auto-save notice built by MainMenu.buildNotice, using world-space
 * heights where Y grows upwards. From top to bottom the order must be title, icon, message,
 * button. One test measures the message in each supported language, since length and font change
 * its height; the other follows the icon through its turn.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Tests.Localization;
using Kelvaro.Game.UI.Frontend;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.UI;

public sealed class AutoSaveNoticeTests
{
    /// <summary>
    /// Reads the lower and upper edge from the first two corners, which are the left-hand ones.
    /// That holds for an upright rectangle; a turned one needs the circle used in the icon test.
    /// </summary>
    private static (float Bottom, float Top) band(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].Y, corners[1].Y);
    }

    [Fact]
    public void In_every_language_the_notice_s_message_fits_its_band_above_the_button()
    {
        using var w = new LanguageWorld();
        SimpleWindow notice = MainMenu.buildNotice(w.canvas);
        notice.SceneObject.SetActive(true);
        // Single throws when no object or more than one has the name, so renaming the parts of the
        // notice breaks the test here.
        UIText message = notice.SceneObject.GetComponentsInChildren<UIText>(includeInactive: true).Single(t => t.SceneObject.Name == "Message");
        RectTransform button = notice.startButton!.SceneObject.RectTransform!;
        RectTransform icon = notice.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.SceneObject.Name == "Icon").RectTransform;
        foreach (LanguageKelvaro language in LocalizationManager.supportedLanguages)
        {
            w.use(language);
            // Text and font must both be set before measuring, because PreferredHeight depends on
            // them.
            w.manager.setTextAndFont("AUTOSAVE_MESSAGE", message, false);
            (float bottom, float top) = band(message.RectTransform);
            // Sets the preferred height directly against a world-space distance, which relies on
            // the canvas being at a scale of one. A height equal to the band still fits, while
            // merely touching the button or icon fails below.
            Assert.True(message.PreferredHeight <= top - bottom, $"{language}: the message needs {message.PreferredHeight} of {top - bottom}");
            Assert.True(bottom > band(button).Top, $"{language}: the message band reaches the button");
            Assert.True(top < band(icon).Bottom, $"{language}: the message band reaches the icon");
        }
    }

    [Fact]
    public void The_turning_save_icon_stays_in_its_own_band_between_the_title_and_the_message()
    {
        // The icon is placed by its top edge; it used to turn about that edge and swing up through the title.
        using var w = new LanguageWorld();
        SimpleWindow notice = MainMenu.buildNotice(w.canvas);
        notice.SceneObject.SetActive(true);
        RectTransform title = notice.SceneObject.GetComponentsInChildren<UIText>(includeInactive: true).Single(t => t.SceneObject.Name == "Title").RectTransform;
        RectTransform message = notice.SceneObject.GetComponentsInChildren<UIText>(includeInactive: true).Single(t => t.SceneObject.Name == "Message").RectTransform;
        RectTransform icon = notice.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.SceneObject.Name == "Icon").RectTransform;
        // Allocated once outside the loop, since stack memory taken inside it would pile up until
        // the method returns.
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int frame = 0; frame < 90; frame++)
        {
            w.host.Step(1);
            icon.GetWorldCorners(corners);
            // The ring is round: its reach is its centre give or take half its width, whatever the turn.
            Vector3 centre = (corners[0] + corners[2]) / 2f;
            // Measured as the distance between the two bottom corners, so turning does not change
            // it. A square icon 80 wide, turned by 45 degrees, has corners spanning about 113 in
            // height, but the ring's radius stays 40.
            float radius = Vector3.Distance(corners[0], corners[3]) / 2f;
            float highest = centre.Y + radius;
            float lowest = centre.Y - radius;
            Assert.True(highest < band(title).Bottom, $"frame {frame}: the icon reaches the title ({highest} over {band(title).Bottom})");
            Assert.True(lowest > band(message).Top, $"frame {frame}: the icon reaches the message");
        }
    }
}
