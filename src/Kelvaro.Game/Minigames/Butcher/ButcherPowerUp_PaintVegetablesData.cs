using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>Bad: the vegetables go dark for a while, so the kinds are hard to tell apart.</summary>
[ContentType("ButcherPowerUp_PaintVegetablesData")]
public sealed class ButcherPowerUp_PaintVegetablesData : ButcherPowerUpData
{
    protected override bool begin()
    {
        butcher?.vegetablesManager?.DarkenVegetables();
        return true;
    }

    protected override void end()
    {
        butcher?.vegetablesManager?.LightensVegetables();
        stop();
    }
}
