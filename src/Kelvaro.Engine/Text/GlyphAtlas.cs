using StbTrueTypeSharp;

namespace Kelvaro.Engine.Text;

/// <summary>Where one rasterised glyph sits in an atlas, and where to put it relative to the pen (pixels, y down).</summary>
public readonly record struct GlyphSlot(TexturePage? Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY)
{
    public bool IsEmpty => Page is null || Width == 0 || Height == 0;
}

/// <summary>
/// Coverage bitmaps of glyphs, rasterised by glyph id on first use into 1024-pixel pages packed in shelves. Keys are
/// (face, glyph, pixel size); a page fills up and the next one opens. Not thread-safe: the main thread lays out text.
/// </summary>
public sealed class GlyphAtlas(int pageSize = 1024)
{
    private const int Padding = 1;
    private readonly Dictionary<(int Face, uint Glyph, int Size), GlyphSlot> _slots = [];
    private readonly List<TexturePage> _pages = [];
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    public int PageSize { get; } = pageSize;

    public IReadOnlyList<TexturePage> Pages => _pages;

    /// <summary>How many glyphs have been rasterised.</summary>
    public int GlyphCount => _slots.Count;

    /// <summary>The glyph's slot, rasterising it now when it is new. Empty glyphs (spaces) have an empty slot.</summary>
    public GlyphSlot Get(FontFace face, uint glyph, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        if (_slots.TryGetValue((face.Id, glyph, pixelSize), out GlyphSlot slot))
        {
            return slot;
        }
        slot = Rasterise(face, glyph, pixelSize);
        _slots[(face.Id, glyph, pixelSize)] = slot;
        return slot;
    }

    private unsafe GlyphSlot Rasterise(FontFace face, uint glyph, int pixelSize)
    {
        StbTrueType.stbtt_fontinfo info = face.Info;
        float scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, (int)glyph, scale, scale, &x0, &y0, &x1, &y1);
        int w = x1 - x0;
        int h = y1 - y0;
        if (w <= 0 || h <= 0)
        {
            return new GlyphSlot(null, 0, 0, 0, 0, x0, y0);
        }
        w = Math.Min(w, PageSize - (2 * Padding));
        h = Math.Min(h, PageSize - (2 * Padding));
        (TexturePage page, int px, int py) = Allocate(w, h);
        fixed (byte* pixels = page.Pixels)
        {
            byte* target = pixels + (py * page.Width) + px;
            StbTrueType.stbtt_MakeGlyphBitmap(info, target, w, h, page.Width, scale, scale, (int)glyph);
        }
        page.MarkChanged();
        return new GlyphSlot(page, px, py, w, h, x0, y0);
    }

    private (TexturePage Page, int X, int Y) Allocate(int w, int h)
    {
        if (_pages.Count == 0)
        {
            NewPage();
        }
        if (_shelfX + w + Padding > PageSize)
        {
            _shelfY += _shelfHeight + Padding;
            _shelfX = Padding;
            _shelfHeight = 0;
        }
        if (_shelfY + h + Padding > PageSize)
        {
            NewPage();
        }
        int x = _shelfX;
        int y = _shelfY;
        _shelfX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return (_pages[^1], x, y);
    }

    private void NewPage()
    {
        _pages.Add(new TexturePage(PageSize, PageSize, TexturePixelFormat.Alpha8, $"glyphs{_pages.Count}"));
        _shelfX = Padding;
        _shelfY = Padding;
        _shelfHeight = 0;
    }
}
