using System.Collections;
using Kelvaro.Engine;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>Fast feet: the hero runs faster for the effect's length.</summary>
[ContentType("BobbyPowerUp_FastFeetData")]
public sealed class BobbyPowerUp_FastFeetData : BaseShufllePowerUpData
{
    /// <summary>The hero's speed multiplier's own cooldown argument, which the race does not use.</summary>
    public const float unusedCooldown = 5f;

    public float effectDuration = 12f;

    public float speedMultiplier = 1.4f;

    public override float duration => effectDuration;

    public override void reset()
    {
        base.reset();
        elapsedDuration = 0f;
    }

    public override IEnumerator executeShuffledPowerUp()
    {
        if (PlayerSpawner.Instance?.player is not Player hero)
        {
            yield break;
        }
        hero.charmActiveFastFeet(speedMultiplier, duration, unusedCooldown);
        elapsedDuration = duration;
        while (elapsedDuration > 0f)
        {
            elapsedDuration -= World.Current?.Time.DeltaTime ?? elapsedDuration;
            yield return null;
        }
    }
}
