using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Choices;

/// <summary>
/// Draws without replacement: each round gives every card once in random order, then the deck refills. A deck with
/// no cards (no items, or every total 0 or less) gives null.
/// </summary>
[ContentType("DeckRandomItem")]
public sealed class DeckRandomItem : SpawnableBase
{
    public DeckItem[] list = [];

    /// <summary>Indexes into <see cref="list"/> still to be drawn this round.</summary>
    [NonSerialized]
    public List<int> deck = [];

    public override void reset()
    {
        deck ??= [];
        deck.Clear();
        if (list is null)
        {
            return;
        }
        for (int i = 0; i < list.Length; i++)
        {
            int copies = list[i]?.total ?? 0;
            for (int c = 0; c < copies; c++)
            {
                deck.Add(i);
            }
        }
    }

    public override SceneObject? get()
    {
        if (deck is null || deck.Count == 0)
        {
            reset();
        }
        if (deck!.Count == 0)
        {
            return null;
        }
        int k = random.Next(deck.Count);
        int card = deck[k];
        deck.RemoveAt(k);
        return list[card].template;
    }
}
