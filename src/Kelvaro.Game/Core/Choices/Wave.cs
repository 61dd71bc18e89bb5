using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Choices;

/// <summary>A timed spawn list; its users play the waits and choose the spawn points.</summary>
[ContentType("Wave")]
public class Wave : DataAsset
{
    public WaveItem[] list = [];

    /// <summary>Resets every choice of the list, so decks refill and chances start again.</summary>
    public virtual void reset() => resetItems(list);

    public virtual WaveItem[] getList() => list ?? [];

    /// <summary>Every step of the main list spawns at a random point.</summary>
    public virtual void setRandomSpawnPosition()
    {
        Log.Info("Game", "Set Random Spawn Position");
        foreach (WaveItem item in list ?? [])
        {
            if (item is not null)
            {
                item.positionIndex = -1;
            }
        }
    }

    public virtual void clear() => Log.Info("Game", "Cleaning Wave Items");

    protected static void resetItems(WaveItem[]? items)
    {
        foreach (WaveItem item in items ?? [])
        {
            item?.item?.reset();
        }
    }
}
