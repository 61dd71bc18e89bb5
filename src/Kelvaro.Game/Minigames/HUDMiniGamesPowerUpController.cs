using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Minigames;

/// <summary>Receives the shuffle animation's events and hands them to the widget.</summary>
[ContentType("HUDMiniGamesPowerUpController")]
public sealed class HUDMiniGamesPowerUpController : BaseBehavior
{
    public HUDMiniGamesShufflePowerUp? powerUpHud;

    public void setIconAndText() => powerUpHud?.setIconAndText();

    public void onShuffleFeedbackEnd() => powerUpHud?.onShuffleFeedbackEnd();
}
