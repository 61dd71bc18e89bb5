/*
 * Gives the hero a speed charm for the effect's duration; the slow-down effect inherits this start
 * unchanged.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>Good: the hero runs faster for a while.</summary>
[ContentType("ButcherPowerUp_PlayerSpeedUpData")]
public class ButcherPowerUp_PlayerSpeedUpData : ButcherPowerUpData
{
    public float speedMultiplier = 1.5f;

    protected override bool begin()
    {
        if (PlayerSpawner.Instance?.player is not Player hero)
        {
            // With no hero, end runs before begin returns false; the slow-down subclass calls stop
            // there.
            end();
            return false;
        }
        hero.charmActiveFastFeet(speedMultiplier, duration, 5f);
        return true;
    }
}
