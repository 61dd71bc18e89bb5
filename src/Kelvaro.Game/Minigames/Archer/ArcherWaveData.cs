using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>A wave: its entries in order, and whether the round grows harder when it is over.</summary>
[ContentType("ArcherWaveData")]
public class ArcherWaveData : DataAsset
{
    public bool increaseDifficultyOnWaveEnd;

    public ArcherWaveItem[] list = [];

    public virtual void reset()
    {
        foreach (ArcherWaveItem entry in list)
        {
            entry.item?.reset();
        }
    }

    public virtual ArcherWaveItem[] getList() => list;
}
