using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Choices;

/// <summary>A wave with two lists; each play takes one of them at even odds.</summary>
[ContentType("WaveAlternate")]
public class WaveAlternate : Wave
{
    public WaveItem[] listAlternate = [];

    public override void reset()
    {
        base.reset();
        resetItems(listAlternate);
    }

    public override WaveItem[] getList() => BetterRandom.between(0, 99) < 50 ? list ?? [] : listAlternate ?? [];

    public override void clear() => Log.Info("Game", "Cleaning Wave Items");

    public virtual void copyListToAlternate() => Log.Info("Game", "Copying List to List Alternate");
}
