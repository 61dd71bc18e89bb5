using System.Numerics;

namespace Kelvaro.Engine.Text;

/// <summary>
/// A named picture: a rectangle of a <see cref="TexturePage"/> (pixels, y down from the page's top), with an optional
/// nine-slice border (left, bottom, right, top, in pixels) for panels that stretch without stretching their corners.
/// </summary>
public sealed class Sprite(string name, TexturePage page, int x, int y, int width, int height)
{
    public string Name { get; } = name;

    public TexturePage Page { get; } = page;

    public int X { get; } = x;

    public int Y { get; } = y;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Left, bottom, right, top slice widths in pixels; zero for a sprite that is not sliced.</summary>
    public Vector4 Border { get; init; }

    /// <summary>The sprite's rectangle in texture coordinates (0 to 1, y down): min and max.</summary>
    public (Vector2 Min, Vector2 Max) Uv => (new Vector2((float)X / Page.Width, (float)Y / Page.Height), new Vector2((float)(X + Width) / Page.Width, (float)(Y + Height) / Page.Height));

    public Vector2 Size => new(Width, Height);

    public override string ToString() => Name;
}

/// <summary>Sprites packed in one page, found by name (the rich-text <c>&lt;sprite name=...&gt;</c> tag reads them).</summary>
public sealed class SpriteAtlas(TexturePage page)
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public TexturePage Page { get; } = page;

    public IReadOnlyCollection<Sprite> Sprites => _sprites.Values;

    public Sprite Add(string name, int x, int y, int width, int height)
    {
        var s = new Sprite(name, Page, x, y, width, height);
        _sprites[name] = s;
        return s;
    }

    public Sprite? Find(string name) => _sprites.GetValueOrDefault(name);
}
