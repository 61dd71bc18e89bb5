/*
 * Starting the effect asks the stones manager, when there is one, to destroy the configured number
 * of stones.
 */
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>Good: stones blow up (-1 all of them).</summary>
[ContentType("ButcherPowerUp_DestroyStonesData")]
public sealed class ButcherPowerUp_DestroyStonesData : ButcherPowerUpData
{
    public int amountOfStonesToDestroy = -1;

    protected override bool begin()
    {
        // Zero skips the call, yet begin still returns true.
        if (amountOfStonesToDestroy != 0)
        {
            butcher?.stonesManager?.DestroyStones(amountOfStonesToDestroy);
        }
        return true;
    }
}
