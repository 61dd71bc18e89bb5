/*
 * Hands the player's sword its indestructible effect for the set length, then counts the same
 * length down in elapsedDuration frame by frame, so the routine ends when the count reaches zero.
 */
using System.Collections;
using Kelvaro.Engine;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>The burning sword: the blade cannot break and cuts through everything for the effect's length.</summary>
[ContentType("BobbyPowerUp_IndestructibleData")]
public sealed class BobbyPowerUp_IndestructibleData : BaseShufllePowerUpData
{
    public float effectDuration = 12f;

    public override float duration => effectDuration;

    public override void reset()
    {
        base.reset();
        elapsedDuration = 0f;
    }

    public override IEnumerator executeShuffledPowerUp()
    {
        PlayerSpawner.Instance?.player?.sword?.setIndestructibleSwordEffect(duration);
        elapsedDuration = duration;
        while (elapsedDuration > 0f)
        {
            // Without a current world the whole remainder is subtracted, so the loop ends after
            // this pass.
            elapsedDuration -= World.Current?.Time.DeltaTime ?? elapsedDuration;
            yield return null;
        }
    }
}
