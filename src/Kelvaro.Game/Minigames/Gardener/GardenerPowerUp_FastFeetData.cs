using System.Collections;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>The hero runs faster for a while.</summary>
[ContentType("GardenerPowerUp_FastFeetData")]
public sealed class GardenerPowerUp_FastFeetData : GardenerPowerUpData
{
    /// <summary>The skill button's cooldown the effect leaves behind.</summary>
    public const float skillCooldown = 5f;

    public float effectDuration = 10f;

    public float speedMultiplier = 2.2f;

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
        h.charmActiveFastFeet(speedMultiplier, duration, skillCooldown);
        yield return countDown();
    }
}
