using System.Collections;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>A curse: the sword is set to a size and no hit shrinks it for a while (kills still grow it).</summary>
[ContentType("GardenerPowerUp_BlockSwordGrowthData")]
public sealed class GardenerPowerUp_BlockSwordGrowthData : GardenerPowerUpData
{
    public float effectDuration = 10f;

    /// <summary>The sword's size while the curse holds.</summary>
    public float swordProgress = 6f;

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
        yield return null;
        if (hero is not { } h)
        {
            yield break;
        }
        overlay?.showPowerDownFeedback();
        h.sword?.setSizeDirectly(swordProgress, swordAnimationTime);
        h.setMiniGamePowerUp(MiniGamePowerUp.BlockSwordGrowth);
        yield return countDown();
        hero?.setMiniGamePowerUp(MiniGamePowerUp.None);
        overlay?.hidePowerDownFeedback();
    }
}
