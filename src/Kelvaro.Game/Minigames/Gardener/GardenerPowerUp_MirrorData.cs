using System.Collections;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>For a while the hero counts as wearing the mirror charm: shots are sent back.</summary>
[ContentType("GardenerPowerUp_MirrorData")]
public sealed class GardenerPowerUp_MirrorData : GardenerPowerUpData
{
    public float effectDuration = 10f;

    public override float duration => effectDuration;

    public override void reset()
    {
        base.reset();
        elapsedDuration = 0f;
        hero?.setMiniGamePowerUp(MiniGamePowerUp.None);
    }

    public override IEnumerator executeShuffledPowerUp()
    {
        if (hero is not { } h)
        {
            yield break;
        }
        h.setMiniGamePowerUp(MiniGamePowerUp.MirrorCharm);
        yield return countDown();
        hero?.setMiniGamePowerUp(MiniGamePowerUp.None);
    }
}
