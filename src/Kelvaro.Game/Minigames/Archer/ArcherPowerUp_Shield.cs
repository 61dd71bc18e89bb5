/*
 * Puts the shield in force, then counts elapsedDuration down from effectDuration to zero, one step
 * a frame, before finishing.
 */
using System.Collections;
using Kelvaro.Engine;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>The shield: ten seconds (of scaled time) in which no arrow does harm.</summary>
[ContentType("ArcherPowerUp_Shield")]
public sealed class ArcherPowerUp_Shield : ArcherBasePowerUp
{
    public float effectDuration = 10f;

    public override float duration => effectDuration;

    public override IEnumerator executeShuffledPowerUp()
    {
        elapsedDuration = 0f;
        powerUpManager?.beginPowerUp(this, shield: true);
        elapsedDuration = duration;
        while (elapsedDuration > 0f)
        {
            // Without a current world the whole remainder is subtracted, so the loop ends instead
            // of waiting on a clock that isn't there.
            elapsedDuration -= World.Current?.Time.DeltaTime ?? elapsedDuration;
            yield return null;
        }
        finish();
    }
}
