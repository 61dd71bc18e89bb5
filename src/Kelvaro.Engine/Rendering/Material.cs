using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Text;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour and named properties. Materials are shared by reference between renderers; a
/// renderer that changes its own colour gets its own copy (<see cref="MeshRenderer.Material"/>).
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    private static int _lastId;

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
        Id = Interlocked.Increment(ref _lastId);
    }

    /// <summary>What a renderer with no material draws with: a plain light grey.</summary>
    public static Material Default { get; } = new("Default", new Color(0.8f, 0.8f, 0.8f));

    /// <summary>A unique number for the life of the process; draw lists group by it.</summary>
    public int Id { get; }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>Unlit materials ignore the light (interface panels, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Drawn after opaque geometry, blended by alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>Drawn after opaque geometry, adding its light to what is behind (sparks, glows, beams).</summary>
    public bool Additive { get; set; }

    /// <summary>Both faces drawn (thin shells, beams, sprites that flip).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>The picture the surface shows, multiplied by the colour; null for a plain colour.</summary>
    public Sprite? Texture { get; set; }

    /// <summary>True when the material blends with what is behind it (transparent or additive), so it draws after opaque geometry.</summary>
    public bool Blended => Transparent || Additive;

    /// <summary>True when nothing but the colour and the shading switches set the look, so the backend may draw it
    /// together with other plain materials of the same shading.</summary>
    public bool IsPlain => Texture is null && _floats.Count == 0 && _colors.Count == 0;

    /// <summary>Changes whenever a value changes; the backend batches by material and version.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out float v) ? v : fallback;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public Color GetColor(string name) => _colors.TryGetValue(name, out Color v) ? v : Color;

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public Material Clone(string? name = null)
    {
        var copy = new Material(name ?? Name, Color) { Unlit = Unlit, Transparent = Transparent, Additive = Additive, DoubleSided = DoubleSided, Texture = Texture };
        foreach (KeyValuePair<string, float> kv in _floats)
        {
            copy._floats[kv.Key] = kv.Value;
        }
        foreach (KeyValuePair<string, Color> kv in _colors)
        {
            copy._colors[kv.Key] = kv.Value;
        }
        return copy;
    }
}
