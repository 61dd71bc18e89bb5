/*
 * Announces a wave by writing its number into a localized title, switching the banner on and then
 * fitting two ornaments around the text. The ornaments are placed by a delayed routine, because
 * their positions depend on the width of the title just written. Without an animator or a title
 * nothing is shown.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;

namespace Kelvaro.Game.Minigames;

/// <summary>The banner that announces a wave's number, with an ornament at each end of its title.</summary>
[ContentType("GardenerBannerWave")]
public class GardenerBannerWave : BaseBehavior
{
    public const string waveKey = "MINI_GAME_WAVE";

    public Animator? bannerAnimator;

    public UIText? titleText;

    public RectTransform? titleLeftDetail;

    public RectTransform? titleRightDetail;

    /// <summary>Shows the banner of wave <paramref name="index"/>.</summary>
    public void showWaveFeedback(int index)
    {
        if (bannerAnimator is null || titleText is null)
        {
            return;
        }
        LocalizationManager.Instance?.setTextAndFontWithMask(waveKey, titleText, true, index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SceneObject.SetActiveCustom(true);
        if (bannerAnimator.IsInitialized)
        {
            bannerAnimator.Update(0f);
        }
        startRoutine(_placeDetails(), RoutineSegment.LateUpdate);
    }

    private IEnumerator _placeDetails()
    {
        // Unscaled time lets the placement happen even while the game is frozen; the delay comes
        // before PreferredWidth is read.
        yield return Wait.UnscaledSeconds(0.1);
        if (titleText is null || titleLeftDetail is null || titleRightDetail is null)
        {
            yield break;
        }
        float w = titleText.PreferredWidth / 2f;
        // A title 400 wide gives w = 200, so the ornaments go to x = -300 and 300; each keeps its
        // own height.
        titleLeftDetail.AnchoredPosition = new Vector2(-100f - w, titleLeftDetail.AnchoredPosition.Y);
        titleRightDetail.AnchoredPosition = new Vector2(w + 100f, titleRightDetail.AnchoredPosition.Y);
    }
}
