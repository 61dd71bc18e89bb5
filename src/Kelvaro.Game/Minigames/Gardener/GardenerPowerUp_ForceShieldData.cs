using System.Collections;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>The force shield stands around the hero until it breaks.</summary>
[ContentType("GardenerPowerUp_ForceShieldData")]
public sealed class GardenerPowerUp_ForceShieldData : GardenerPowerUpData
{
    public float effectDuration = 8f;

    /// <summary>Kept for the designers: the shield's own blast decides its reach.</summary>
    public float explosionRadius = 5f;

    public float knockbackForce = 900f;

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
        h.charmActiveForceShield();
        yield return countDown();
    }
}
