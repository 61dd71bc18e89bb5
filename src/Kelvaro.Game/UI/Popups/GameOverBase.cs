using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Popups;

/// <summary>The base of the game-over windows: play again fades to black and respawns at the last checkpoint.</summary>
[ContentType("GameOverBase")]
public class GameOverBase : BaseWindow
{
    public InputData? inputData;

    public Animator? animatorWindow;

    public override void openWindow() => SceneObject.SetActiveCustom(true);

    /// <summary>Ignored while the interface is locked; else closes and starts the respawn, which frees the lock at its end.</summary>
    public virtual void playAgain()
    {
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        Animator? a = animatorWindow ?? animator;
        if (a is not null && canAnimate(a))
        {
            setTrigger(a, StringHelper.close);
        }
        else
        {
            SceneObject.SetActiveCustom(false);
        }
        GameplayUI.Instance?.resetGame(false, null);
        lockInterface = true;
    }
}
