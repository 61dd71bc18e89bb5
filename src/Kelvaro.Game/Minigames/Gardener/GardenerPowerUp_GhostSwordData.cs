using System.Collections;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>The ghost sword for a while: it passes through walls and cuts what it meets.</summary>
[ContentType("GardenerPowerUp_GhostSwordData")]
public sealed class GardenerPowerUp_GhostSwordData : GardenerPowerUpData
{
    public float effectDuration = 10f;

    public override float duration => effectDuration;

    public override void reset()
    {
        base.reset();
        elapsedDuration = 0f;
    }

    public override IEnumerator executeShuffledPowerUp()
    {
        if (hero is not { } h)
        {
            yield break;
        }
        h.charmActiveGhostSword(duration);
        yield return countDown();
    }
}
