/*
 * Adds its seconds once, when the effect begins; without a manager nothing is added, yet begin
 * still returns true.
 */
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>Good: seconds back on the clock.</summary>
[ContentType("ButcherPowerUp_ExtraTimeData")]
public sealed class ButcherPowerUp_ExtraTimeData : ButcherPowerUpData
{
    public float extraTime = 10f;

    protected override bool begin()
    {
        butcher?.AddGlobalTime(extraTime);
        return true;
    }
}
