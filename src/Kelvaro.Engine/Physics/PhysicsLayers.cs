using Kelvaro.Engine.Content;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// The 32 layers and which pairs of them collide. Every pair collides until the matrix says otherwise. Layer 28 is
/// "Trigger", where trigger volumes live. The names are the process's one table (<see cref="LayerNames"/>, shared with
/// scene files); the switched-off pairs come from content (<see cref="Configure"/>); gameplay looks layers up by name.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    public const int DefaultLayer = 0;
    public const int TriggerLayer = 28;

    private readonly uint[] _collides = new uint[Count];

    public PhysicsLayers()
    {
        Reset();
    }

    /// <summary>Back to a matrix where every pair collides.</summary>
    public void Reset()
    {
        Array.Fill(_collides, uint.MaxValue);
        Version++;
    }

    /// <summary>Increases whenever the matrix changes: what overlapped must then be judged afresh.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// Names layers (index = layer; null or empty leaves a layer's name as it is) and sets the pairs that never collide.
    /// Unknown names in a pair are reported and skipped, so one bad entry does not stop the game.
    /// </summary>
    public void Configure(IReadOnlyList<string?> names, IEnumerable<(string A, string B)> ignoredPairs)
    {
        Reset();
        for (int i = 0; i < Count; i++)
        {
            if (i < names.Count && !string.IsNullOrEmpty(names[i]))
            {
                LayerNames.Set(i, names[i]!);
            }
        }
        foreach ((string a, string b) in ignoredPairs)
        {
            int la = NameToLayer(a);
            int lb = NameToLayer(b);
            if (la < 0 || lb < 0)
            {
                Diagnostics.Log.Warning("Physics", $"Collision matrix names an unknown layer in the pair '{a}' / '{b}'; skipped.");
                continue;
            }
            SetCollides(la, lb, false);
        }
    }

    public static string LayerToName(int layer) => LayerNames.NameOf(layer) ?? string.Empty;

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name) => LayerNames.TryGetLayer(name, out int layer) ? layer : -1;

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }
        return mask;
    }

    public static void SetName(int layer, string name)
    {
        Check(layer);
        LayerNames.Set(layer, name);
    }

    public bool Collides(int a, int b) => (_collides[a] & (1u << b)) != 0;

    public void SetCollides(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        if (collide)
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        else
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        Version++;
    }

    /// <summary>The mask of layers that collide with <paramref name="layer"/>.</summary>
    public int CollisionMask(int layer)
    {
        Check(layer);
        return unchecked((int)_collides[layer]);
    }

    private static void Check(int layer)
    {
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        }
    }
}
