using System.Collections;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>
/// A curse on the sword: under the curse overlay the sword goes to a set size and, for a while, either ignores every
/// growth or every shrink (the hero's mini-game power-up says which).
/// </summary>
public abstract class GardenerSwordCurseData : GardenerPowerUpData
{
    public float effectDuration = 10f;

    /// <summary>The sword's size while the curse holds.</summary>
    public float swordProgress = 6f;

    public float swordAnimationTime = 1f;

    public override float duration => effectDuration;

    public override bool negativePowerUp => true;

    /// <summary>The hero's setting while the curse holds.</summary>
    protected abstract MiniGamePowerUp curse { get; }

    public override void reset()
    {
        base.reset();
        elapsedDuration = 0f;
        hero?.setMiniGamePowerUp(MiniGamePowerUp.None);
        overlay?.hidePowerDownFeedback();
    }

    public override IEnumerator executeShuffledPowerUp()
    {
        if (hero is not Player h)
        {
            yield return null;
            yield break;
        }
        overlay?.showPowerDownFeedback();
        h.sword?.setSizeDirectly(swordProgress, swordAnimationTime);
        h.setMiniGamePowerUp(curse);
        yield return countDown();
        hero?.setMiniGamePowerUp(MiniGamePowerUp.None);
        overlay?.hidePowerDownFeedback();
        yield return null;
    }
}
