using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Choices;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>The obstacle types in shuffled rounds: every entry of <see cref="list"/> comes once before the deck refills.</summary>
[ContentType("GardernerObstacleDeck")]
public sealed class GardernerObstacleDeck : DataAsset
{
    public GardenerObstacleType[] list = [];

    /// <summary>The types not yet drawn in this round.</summary>
    [NonSerialized]
    public List<GardenerObstacleType> deck = [];

    /// <summary>The next type; a rock when the list is empty.</summary>
    public GardenerObstacleType get()
    {
        if (deck is null || deck.Count == 0)
        {
            reset();
        }
        if (deck!.Count == 0)
        {
            return GardenerObstacleType.Rock;
        }
        int at = BetterRandom.between(0, deck.Count - 1) ?? 0;
        GardenerObstacleType type = deck[at];
        deck.RemoveAt(at);
        return type;
    }

    public void reset()
    {
        deck ??= [];
        deck.Clear();
        deck.AddRange(list ?? []);
    }
}
