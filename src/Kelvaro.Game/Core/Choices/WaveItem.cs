using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Choices;

/// <summary>One step of a wave: what to spawn (null: only wait), how long to wait there, and where (-1: a random spawn point).</summary>
[ContentType("WaveItem")]
public sealed class WaveItem
{
    public SpawnableBase? item;
    public float waitDuration;
    public int positionIndex = -1;
}
