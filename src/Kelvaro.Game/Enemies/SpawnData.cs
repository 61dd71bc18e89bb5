using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Choices;

namespace Kelvaro.Game.Enemies;

/// <summary>A wave of an enemy trigger and the gauge value (quest progress or keys found) from which it may run.</summary>
[ContentType("SpawnData")]
public sealed class SpawnData
{
    public Wave? wave;

    public int value;
}
