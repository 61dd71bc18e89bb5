using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>Bad: every vegetable of the field moves to a new place.</summary>
[ContentType("ButcherPowerUp_ChangeVegetablesPlaceData")]
public sealed class ButcherPowerUp_ChangeVegetablesPlaceData : ButcherPowerUpData
{
    protected override bool begin()
    {
        butcher?.vegetablesManager?.ChangeVegetablesPlace();
        return true;
    }

    protected override void end() => stop();
}
