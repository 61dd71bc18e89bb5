using System.Collections;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>A curse: the sword is cut down to a stub and no kill grows it for a while.</summary>
[ContentType("GardenerPowerUp_ShrinkSwordData")]
public sealed class GardenerPowerUp_ShrinkSwordData : GardenerPowerUpData
{
    public float effectDuration = 10f;

    /// <summary>The sword's size while the curse holds.</summary>
    public float swordProgress = 1.6f;

    public float swordAnimationTime = 1f;

    public override float duration => effectDuration;

    public override bool negativePowerUp => true;

    public override void reset()
    {
        base.reset();
        elapsedDuration = 0f;
        hero?.setMiniGamePowerUp(MiniGamePowerUp.None);
        overlay?.hidePowerDownFeedback();
    }

    public override IEnumerator executeShuffledPowerUp()
    {
        if (hero is not { } h)
        {
            yield return null;
            yield break;
        }
        overlay?.showPowerDownFeedback();
        h.sword?.setSizeDirectly(swordProgress, swordAnimationTime);
        h.setMiniGamePowerUp(MiniGamePowerUp.ShrinkSword);
        yield return countDown();
        hero?.setMiniGamePowerUp(MiniGamePowerUp.None);
        overlay?.hidePowerDownFeedback();
        yield return null;
    }
}
