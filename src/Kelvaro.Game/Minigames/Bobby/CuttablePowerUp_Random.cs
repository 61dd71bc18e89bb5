using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>The box whose boost comes from the race's power-up bag.</summary>
[ContentType("CuttablePowerUp_Random")]
public sealed class CuttablePowerUp_Random : AbstractCuttablePowerUp
{
}
