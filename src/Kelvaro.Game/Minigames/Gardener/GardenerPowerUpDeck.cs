using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Choices;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>The gardener's power-ups and curses drawn without replacement: every card once a pass, then a new pass.</summary>
[ContentType("GardenerPowerUpDeck")]
public sealed class GardenerPowerUpDeck : DataAsset
{
    public GardenerPowerUpData[] list = [];

    /// <summary>Indexes into <see cref="list"/> not yet drawn in this pass.</summary>
    [NonSerialized]
    public List<int> deck = [];

    public GardenerPowerUpData? get()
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
        GardenerPowerUpData card = list[deck[position]];
        deck.RemoveAt(position);
        return card;
    }

    public void reset()
    {
        deck.Clear();
        for (int i = 0; i < (list?.Length ?? 0); i++)
        {
            deck.Add(i);
        }
    }
}
