/*
 * Fills the pause menu's page about the minigame whose scene is loaded. build lays out the widgets
 * once and leaves the card inactive. Each opening runs _openWindow, which looks up the title key,
 * description key and picture paths by scene, sets the texts, activates the page and, after a
 * yield, fits the picture area and the title ornaments to that content. Closing only deactivates
 * the object, so widget state carries over to the next opening.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI.Pause;
using Kelvaro.Game.UI.Popups;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Minigames;

/// <summary>
/// The pause menu's status tab in a minigame scene: the minigame's title, how it is played and up to three
/// pictures, chosen by the scene that is loaded. It opens without a lock and closes at once, like a page.
/// </summary>
[ContentType("StatusMiniGameWindow")]
public class StatusMiniGameWindow : BaseWindow
{
    /// <summary>The width one picture adds to the picture area, and the area's margins.</summary>
    public const float pictureStep = 286f;
    /// <summary>
    /// Total width is count * pictureStep + pictureMargins: three pictures give 3 * 286 + 62 = 920,
    /// two give 634.
    /// </summary>
    public const float pictureMargins = 62f;

    /// <summary>
    /// Keeps the picture area visible even when the scene has no pictures; its frames and width are
    /// then left as they were.
    /// </summary>
    public bool forceShowImageContainer;

    public RectTransform? textContentFrame;

    public RectTransform? imageContentFrame;

    public UIText? tutorialText;

    public UIText? titleText;

    public RectTransform? titleTextLeftDetail;

    public RectTransform? titleTextRightDetail;

    public SceneObject[] imageFrames = [];

    public Image[] imageContents = [];

    /// <summary>
    /// Read afresh on each use. Without a MainManager it falls back to MainMenu, which matches no
    /// case below, so the keys are empty and the picture list is null.
    /// </summary>
    private static SceneName scene => MainManager.Instance?.currentSceneName ?? SceneName.MainMenu;

    public virtual string getTitleKey() => scene switch
    {
        SceneName.MG01_Butcher => "TUTORIAL_MINI_GAME_BUTCHER",
        SceneName.MG02_Bobby => "TUTORIAL_MINI_GAME_BOBBY",
        SceneName.MG03_Gardener => "TUTORIAL_MINI_GAME_GARDENER",
        SceneName.MG04_Archer => "TUTORIAL_MINI_GAME_ARCHER",
        _ => string.Empty,
    };

    public virtual string getDescriptionKey() => scene switch
    {
        SceneName.MG01_Butcher => "TUTORIAL_MINI_GAME_BUTCHER_DESCRIPTION",
        SceneName.MG02_Bobby => "TUTORIAL_MINI_GAME_BOBBY_DESCRIPTION",
        SceneName.MG03_Gardener => "TUTORIAL_MINI_GAME_GARDENER_DESCRIPTION",
        SceneName.MG04_Archer => "TUTORIAL_MINI_GAME_ARCHER_DESCRIPTION_1",
        _ => string.Empty,
    };

    /// <summary>
    /// Paths are relative to TutorialWindow.picturesFolder. A null result, as for the archer scene,
    /// hides the picture area unless forceShowImageContainer is set.
    /// </summary>
    public virtual string[]? getImages() => scene switch
    {
        SceneName.MG01_Butcher => ["Minigame/Butcher/Tutorial_Butcher_01", "Minigame/Butcher/Tutorial_Butcher_02", "Minigame/Butcher/Tutorial_Butcher_03"],
        SceneName.MG02_Bobby => ["Minigame/Bobby/Tutorial_BobbyMinigame_01", "Minigame/Bobby/Tutorial_BobbyMinigame_02", "Minigame/Bobby/Tutorial_BobbyMinigame_03"],
        SceneName.MG03_Gardener => ["Minigame/Garderner/Tutorial_Garderner_01", "Minigame/Garderner/Tutorial_Garderner_02"],
        _ => null,
    };

    /// <summary>Closes at once: no animation, no routine, no lock.</summary>
    public override void closeWindow() => SceneObject.SetActiveCustom(false);

    protected override IEnumerator _openWindow()
    {
        string[]? images = getImages();
        bool hasImages = images is { Length: > 0 };
        textContentFrame?.SceneObject.SetActiveCustom(true);
        imageContentFrame?.SceneObject.SetActiveCustom(hasImages || forceShowImageContainer);
        LocalizationManager.Instance?.setTextAndFont(getTitleKey(), titleText, true);
        LocalizationManager.Instance?.setTextAndFont(getDescriptionKey(), tutorialText, false);
        SceneObject.SetActiveCustom(true);
        // The texts are set and the page is active before this yield, so the title width measured
        // further down belongs to the new title.
        yield return null;
        if (hasImages)
        {
            if (imageContentFrame is not null)
            {
                // Only the width follows the picture count; the height is written back unchanged.
                imageContentFrame.SizeDelta = new Vector2((images!.Length * pictureStep) + pictureMargins, imageContentFrame.SizeDelta.Y);
            }
            // Visits all frames, not just those needed, so one shown by an earlier, longer list is
            // hidden again: with two pictures, frames 0 and 1 show and frame 2 hides.
            for (int i = 0; i < imageFrames.Length; i++)
            {
                imageFrames[i]?.SetActiveCustom(i < images!.Length);
            }
            // Bounded by both arrays, since either may be the shorter; pictures beyond the
            // available slots are dropped.
            for (int i = 0; i < images!.Length && i < imageContents.Length; i++)
            {
                string path = TutorialWindow.picturesFolder + images[i];
                if (UIPictures.load(path, 0) is { } sprite)
                {
                    imageContents[i].Sprite = sprite;
                    imageContents[i].SceneObject.SetActiveCustom(true);
                }
                else
                {
                    // A picture that fails to load is only logged, and the loop goes on to the
                    // next one.
                    Log.Warning(BasePowerUpData.logTag, "Sprite Could not be loaded - " + images[i]);
                }
            }
        }
        // Outside the picture branch, because the ornaments must fit the title on pages without
        // pictures too.
        if (titleText is not null && titleTextLeftDetail is not null && titleTextRightDetail is not null)
        {
            float w = titleText.PreferredWidth / 2f;
            // Half the text width plus a gap of 30 on each side: a title 400 wide puts the
            // ornaments at -230 and 230.
            titleTextLeftDetail.AnchoredPosition = new Vector2(-30f - w, 30f);
            titleTextRightDetail.AnchoredPosition = new Vector2(w + 30f, 30f);
        }
    }

    /// <summary>Lays out the tab on the pause menu's card: the title with its ornaments, the text, and three picture frames.</summary>
    public static StatusMiniGameWindow build(RectTransform parent)
    {
        Image card = PauseKit.card(parent, "StatusMiniGameTab");
        RectTransform c = card.RectTransform;
        StatusMiniGameWindow w = card.SceneObject.AddComponent<StatusMiniGameWindow>();
        RectTransform title = UIKit.place(UIKit.rect(c, "Title"), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(900, 50));
        w.titleText = UIKit.text(title, "Text", 36f);
        UIKit.fill(w.titleText.RectTransform);
        w.titleText.Color = UIKit.gold;
        // The offsets of 200 are only starting positions; _openWindow replaces them once the
        // title's width is known.
        w.titleTextLeftDetail = UIKit.diamond(title, "Left", new Vector2(0.5f, 0f), new Vector2(-200f, 30f), 18f);
        w.titleTextRightDetail = UIKit.diamond(title, "Right", new Vector2(0.5f, 0f), new Vector2(200f, 30f), 18f);
        w.textContentFrame = UIKit.place(UIKit.rect(c, "Text"), new Vector2(0.5f, 1f), new Vector2(0f, -95f), new Vector2(900, 90));
        w.tutorialText = UIKit.text(w.textContentFrame, "Description", 24f);
        UIKit.fill(w.tutorialText.RectTransform);
        w.tutorialText.WordWrap = true;
        // Starts at the three-picture width of 920; _openWindow narrows it for shorter lists.
        w.imageContentFrame = UIKit.place(UIKit.rect(c, "Pictures"), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2((3 * pictureStep) + pictureMargins, 170));
        Image back = UIKit.panelImage(w.imageContentFrame, "Back", UIKit.panelLight);
        UIKit.fill(back.RectTransform);
        // Three slots match the longest list in getImages. A longer list needs this size, the next
        // one and the loop bound raised together, as _openWindow widens the area by the list's
        // length, not by the slots.
        w.imageFrames = new SceneObject[3];
        w.imageContents = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // Left edges fall at 44, 330 and 616. The last frame, 260 wide, ends at 876, which
            // leaves the same 44 on the right of the 920 area; with two pictures it ends at 590 of
            // 634, so the row stays centred.
            RectTransform frame = UIKit.place(UIKit.rect(w.imageContentFrame, "Frame" + i), new Vector2(0f, 0.5f), new Vector2((pictureMargins / 2f) + 13f + (i * pictureStep), 0f), new Vector2(260, 150), new Vector2(0f, 0.5f));
            w.imageFrames[i] = frame.SceneObject;
            w.imageContents[i] = UIKit.image(frame, "Picture", null, Engine.Mathematics.Color.White);
            UIKit.fill(w.imageContents[i].RectTransform);
        }
        // Stays hidden until _openWindow activates it.
        card.SceneObject.SetActive(false);
        return w;
    }
}
