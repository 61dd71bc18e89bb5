using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Choices;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>One wave of the gardener: its entries say what comes, after how long and from which spawner (-1 any).</summary>
[ContentType("GardernerWaveData")]
public sealed class GardernerWaveData : Wave
{
}
