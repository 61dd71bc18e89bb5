using System.Text;

namespace Kelvaro.Game.Core.Extensions;

/// <summary>Shuffling, comparing and printing lists.</summary>
public static class ListExtensions
{
    private static readonly Random _fallback = new(0);
    private static Random? _rng;

    /// <summary>The generator every shuffle uses: the running world's seeded random (so replays repeat) unless one is set.</summary>
    public static Random rng
    {
        get => _rng ?? Engine.World.Current?.Random ?? _fallback;
        set => _rng = value;
    }

    /// <summary>Back to the world's random.</summary>
    internal static void resetRng() => _rng = null;

    /// <summary>Fisher-Yates from the end, in place.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Element-wise equality in order. A missing list equals a missing or empty one.</summary>
    public static bool ListEquals<T>(this IReadOnlyList<T>? list, IReadOnlyList<T>? other)
    {
        int a = list?.Count ?? 0, b = other?.Count ?? 0;
        if (a != b)
        {
            return false;
        }
        EqualityComparer<T> eq = EqualityComparer<T>.Default;
        for (int i = 0; i < a; i++)
        {
            if (!eq.Equals(list![i], other![i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>"[a, b, c]"; missing elements print as null and enumeration values by their names.</summary>
    public static string ToLog<T>(this IEnumerable<T>? list)
    {
        var s = new StringBuilder("[");
        if (list is not null)
        {
            foreach (T item in list)
            {
                s.Append(item is null ? "null" : Convert.ToString(item, System.Globalization.CultureInfo.InvariantCulture)).Append(", ");
            }
        }
        if (s.Length > 2)
        {
            s.Length -= 2;
        }
        return s.Append(']').ToString();
    }
}
