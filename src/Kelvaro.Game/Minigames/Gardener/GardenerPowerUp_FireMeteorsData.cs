using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>A curse: fire meteors rain on the arena and on the hero.</summary>
[ContentType("GardenerPowerUp_FireMeteorsData")]
public sealed class GardenerPowerUp_FireMeteorsData : GardenerMeteorsData
{
}
