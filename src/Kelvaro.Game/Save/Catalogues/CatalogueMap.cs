using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Game.Save.Catalogues;

/// <summary>
/// Builds a catalogue's lookup from its list, in list order. A second entry of a type already listed is skipped with
/// one log line (the first one counts), and an empty slot in the list is skipped likewise, so a slip in the content
/// never stops the catalogue from loading.
/// </summary>
public static class CatalogueMap
{
    public static Dictionary<TKey, TValue> build<TKey, TValue>(string catalogue, IEnumerable<TValue?> list, Func<TValue, TKey> keyOf, IEqualityComparer<TKey> comparer)
        where TKey : notnull
        where TValue : class
    {
        var map = new Dictionary<TKey, TValue>(comparer);
        int index = 0;
        foreach (TValue? entry in list)
        {
            if (entry is null)
            {
                Log.Warning("Catalogue", $"{catalogue}: entry {index} is empty; skipped.");
            }
            else if (!map.TryAdd(keyOf(entry), entry))
            {
                Log.Warning("Catalogue", $"{catalogue}: {keyOf(entry)} is listed twice (entry {index}); the first entry is kept.");
            }
            index++;
        }
        return map;
    }
}
