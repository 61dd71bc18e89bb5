using Kelvaro.Engine.Text;

namespace Kelvaro.Engine.Rendering.Pictures;

/// <summary>
/// Packs pictures into RGBA atlas pages in shelves (rows of rising height), with a gap around each so filtering
/// never bleeds a neighbour in. A picture too big for a page gets a page of its own.
/// </summary>
public sealed class AtlasPacker(int pageSize = AtlasPacker.DefaultPageSize, string name = "pictures")
{
    public const int DefaultPageSize = 1024;

    /// <summary>Empty pixels left around every picture.</summary>
    public const int Gap = 2;

    private readonly List<TexturePage> _pages = [];
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    public IReadOnlyList<TexturePage> Pages => _pages;

    /// <summary>Copies the pixels into a page and returns the sprite that shows them.</summary>
    public Sprite Add(string spriteName, PicturePixels pixels)
    {
        int w = pixels.Width;
        int h = pixels.Height;
        if (w + (2 * Gap) > pageSize || h + (2 * Gap) > pageSize)
        {
            var own = new TexturePage(w, h, TexturePixelFormat.Rgba32, $"{name} {spriteName}");
            _pages.Add(own);
            return Blit(spriteName, own, 0, 0, pixels);
        }
        if (_pages.Count == 0 || _pages[^1].Width != pageSize)
        {
            NewPage();
        }
        if (_shelfX + w + Gap > pageSize)
        {
            _shelfY += _shelfHeight + Gap;
            _shelfX = Gap;
            _shelfHeight = 0;
        }
        if (_shelfY + h + Gap > pageSize)
        {
            NewPage();
        }
        TexturePage page = _pages[^1];
        Sprite sprite = Blit(spriteName, page, _shelfX, _shelfY, pixels);
        _shelfX += w + Gap;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return sprite;
    }

    private void NewPage()
    {
        _pages.Add(new TexturePage(pageSize, pageSize, TexturePixelFormat.Rgba32, $"{name} {_pages.Count + 1}"));
        _shelfX = Gap;
        _shelfY = Gap;
        _shelfHeight = 0;
    }

    private static Sprite Blit(string spriteName, TexturePage page, int x, int y, PicturePixels pixels)
    {
        int row = pixels.Width * 4;
        for (int r = 0; r < pixels.Height; r++)
        {
            Array.Copy(pixels.Rgba, r * row, page.Pixels, (((y + r) * page.Width) + x) * 4, row);
        }
        page.MarkChanged();
        return new Sprite(spriteName, page, x, y, pixels.Width, pixels.Height);
    }
}
