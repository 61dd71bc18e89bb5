using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Minigames.Butcher;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>The gardener's power-up widget: the shared shuffle card, and the curse overlay while a curse holds.</summary>
[ContentType("GardenerPowerUpHUD")]
public sealed class GardenerPowerUpHUD : HUDMiniGamesShufflePowerUp
{
    /// <summary>The curse overlay: a band across the screen with its caption.</summary>
    public ButcherPowerDownScreenFeedback? powerDownFeedback;

    public bool isPowerDownShown => powerDownFeedback is not null && powerDownFeedback.SceneObject.ActiveSelf;

    public void showPowerDownFeedback()
    {
        if (powerDownFeedback is not null && !powerDownFeedback.SceneObject.ActiveSelf)
        {
            powerDownFeedback.SceneObject.SetActiveCustom(true);
            powerDownFeedback.SetCurseText(powerDownFeedback.localizationKey);
        }
    }

    public void hidePowerDownFeedback() => powerDownFeedback?.SceneObject.SetActiveCustom(false);
}
