namespace Kelvaro.Engine.Content;

/// <summary>
/// Names of the 32 layers, so content can say <c>"layer": "Ground"</c>. The engine names the few it uses itself; the
/// game names the rest from its vocabulary table at start-up (<see cref="Set"/>).
/// </summary>
public static class LayerNames
{
    private static readonly object Gate = new();
    private static readonly string?[] Table = new string?[32];

    static LayerNames()
    {
        Table[0] = "Default";
        Table[2] = "Ignore Raycast";
        Table[5] = "UI";
        Table[28] = "Trigger";
    }

    public static void Set(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        lock (Gate)
        {
            Table[layer] = name;
        }
    }

    public static string? NameOf(int layer)
    {
        lock (Gate)
        {
            return layer is >= 0 and <= 31 ? Table[layer] : null;
        }
    }

    public static bool TryGetLayer(string name, out int layer)
    {
        lock (Gate)
        {
            for (int i = 0; i < Table.Length; i++)
            {
                if (string.Equals(Table[i], name, StringComparison.Ordinal))
                {
                    layer = i;
                    return true;
                }
            }
        }
        layer = -1;
        return false;
    }

    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (Gate)
            {
                return [.. Table.Where(n => n is not null).Select(n => n!)];
            }
        }
    }
}
