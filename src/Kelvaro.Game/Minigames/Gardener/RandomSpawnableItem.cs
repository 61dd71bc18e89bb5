using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Choices;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>A spawn choice among templates that never gives the same one twice in a row (when it has two or more).</summary>
[ContentType("RandomSpawnableItem")]
public sealed class RandomSpawnableItem : SpawnableBase
{
    /// <summary>Draws before a repeat is accepted.</summary>
    public const int maxDraws = 1000;

    public SceneObject[] prefabList = [];

    [NonSerialized]
    public int lastIndex = -1;

    [NonSerialized]
    public int index;

    /// <summary>Draws made by the last <see cref="get"/>.</summary>
    [NonSerialized]
    public int count;

    public override SceneObject? get()
    {
        if (prefabList is null || prefabList.Length == 0)
        {
            Log.Warning("Minigames", "GardernerSpawnableItem Empty Prefab List " + ToString());
            return null;
        }
        count = 1;
        while (true)
        {
            index = BetterRandom.between(0, prefabList.Length - 1) ?? 0;
            if (index != lastIndex || count >= maxDraws || prefabList.Length == 1)
            {
                break;
            }
            count++;
        }
        lastIndex = index;
        return prefabList[index];
    }

    public override void reset()
    {
        count = 0;
        lastIndex = -1;
        index = 0;
    }
}
