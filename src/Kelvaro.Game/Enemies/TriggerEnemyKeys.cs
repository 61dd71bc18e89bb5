using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Enemies;

/// <summary>Waves gated by the number of keys found in the level.</summary>
[ContentType("TriggerEnemyKeys")]
public class TriggerEnemyKeys : WatchingEnemyWaveTrigger
{
    protected override bool tryGetGauge(out int value)
    {
        value = DataManager.data?.discoveredKeys?.Count ?? 0;
        return DataManager.data?.discoveredKeys is not null;
    }
}
