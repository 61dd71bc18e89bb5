using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>Good: sheep leave the field without a power-down (-1 all of them).</summary>
[ContentType("ButcherPowerUp_RemoveSheepsData")]
public sealed class ButcherPowerUp_RemoveSheepsData : ButcherPowerUpData
{
    public int amountOfSheepsToRemove = -1;

    protected override bool begin()
    {
        butcher?.sheepsManager?.RemoveSheeps(amountOfSheepsToRemove);
        return true;
    }
}
