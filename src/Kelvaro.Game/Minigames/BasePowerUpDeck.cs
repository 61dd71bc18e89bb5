using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Choices;

namespace Kelvaro.Game.Minigames;

/// <summary>A deck of power-ups drawn without replacement: every card comes once a pass, then a new pass begins.</summary>
[ContentType("BasePowerUpDeck")]
public class BasePowerUpDeck : DataAsset
{
    /// <summary>The cards.</summary>
    public List<BasePowerUpData> list = [];

    /// <summary>Indexes into <see cref="list"/> not yet drawn in this pass.</summary>
    [NonSerialized]
    public List<int> deck = [];

    /// <summary>The next card, drawn uniformly from those left in the pass; null for an empty deck.</summary>
    public virtual BasePowerUpData? get()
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
        BasePowerUpData card = list[deck[position]];
        deck.RemoveAt(position);
        return card;
    }

    /// <summary>Starts a new pass holding every card.</summary>
    public virtual void reset()
    {
        deck.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            deck.Add(i);
        }
    }
}
