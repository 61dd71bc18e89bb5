using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Choices;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>The waves after the scripted list, drawn without repetition: each comes once before any comes again.</summary>
[ContentType("DeckArcherWave")]
public class DeckArcherWave : DataAsset
{
    public ArcherWaveData[] list = [];

    [NonSerialized]
    public List<int> deck = [];

    /// <summary>The next wave; none for an empty deck.</summary>
    public virtual ArcherWaveData? get()
    {
        if (deck.Count == 0)
        {
            reset();
        }
        if (deck.Count == 0)
        {
            return null;
        }
        int position = BetterRandom.between(0, deck.Count - 1) ?? 0;
        int index = deck[position];
        deck.RemoveAt(position);
        return list[index];
    }

    public virtual void reset()
    {
        deck.Clear();
        for (int i = 0; i < list.Length; i++)
        {
            deck.Add(i);
        }
    }
}
