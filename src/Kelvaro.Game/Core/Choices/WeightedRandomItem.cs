using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Choices;

/// <summary>
/// A weighted choice whose passed-over options grow more likely: each draw an option not chosen gains
/// <see cref="duenessPerc"/> of its own weight, and the chosen one falls back to its weight. When every chance is 0
/// (or there are no options) the draw gives null and nothing changes.
/// </summary>
[ContentType("WeightedRandomItem")]
public sealed class WeightedRandomItem : SpawnableBase
{
    public float duenessPerc;
    public WeightedItem[] list = [];

    public override void reset()
    {
        foreach (WeightedItem item in list ?? [])
        {
            item?.reset();
        }
    }

    public override SceneObject? get()
    {
        int chosen = choose(random.NextDouble());
        if (chosen < 0)
        {
            return null;
        }
        for (int k = 0; k < list.Length; k++)
        {
            list[k]?.updateDueness(k == chosen, duenessPerc);
        }
        return list[chosen].template;
    }

    /// <summary>
    /// The option a uniform draw <paramref name="unit"/> in [0, 1] lands on, by the chances now; -1 when no option has
    /// a chance. Negative or non-finite chances count as 0; a draw on the very end goes to the last option with a chance.
    /// </summary>
    internal int choose(double unit)
    {
        if (list is null)
        {
            return -1;
        }
        double total = 0;
        int last = -1;
        for (int i = 0; i < list.Length; i++)
        {
            double d = chance(i);
            if (d > 0)
            {
                total += d;
                last = i;
            }
        }
        if (last < 0)
        {
            return -1;
        }
        double r = Math.Clamp(unit, 0.0, 1.0) * total;
        for (int i = 0; i < list.Length; i++)
        {
            double d = chance(i);
            if (d > 0 && r < d)
            {
                return i;
            }
            r -= d;
        }
        return last;
    }

    private double chance(int i)
    {
        float d = list[i]?.dueness ?? 0f;
        return float.IsFinite(d) && d > 0f ? d : 0.0;
    }
}
