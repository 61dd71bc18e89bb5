namespace Kelvaro.Engine.Text;

/// <summary>How the pixels of a <see cref="TexturePage"/> are stored.</summary>
public enum TexturePixelFormat
{
    /// <summary>One byte of coverage per pixel (glyph atlases); drawn as white with that alpha.</summary>
    Alpha8 = 0,

    /// <summary>Four bytes per pixel, red, green, blue, alpha (sprite atlases).</summary>
    Rgba32 = 1,
}

/// <summary>
/// A picture in memory that the interface draws from: a glyph atlas page or a sprite atlas. The engine writes the
/// pixels; the desktop backend uploads them to the GPU and uploads again whenever <see cref="Version"/> moves.
/// </summary>
public sealed class TexturePage
{
    private static int _nextId;

    public TexturePage(int width, int height, TexturePixelFormat format, string name)
        : this(width, height, format, name, renderTarget: false)
    {
    }

    private TexturePage(int width, int height, TexturePixelFormat format, string name, bool renderTarget)
    {
        Width = width;
        Height = height;
        Format = format;
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
        IsRenderTarget = renderTarget;
        Pixels = renderTarget ? [] : new byte[width * height * (format == TexturePixelFormat.Rgba32 ? 4 : 1)];
    }

    /// <summary>True for a page the GPU draws into (a camera's render texture): it has no pixels here, and the backend
    /// shows what the camera drew.</summary>
    public bool IsRenderTarget { get; }

    /// <summary>A page a camera renders into (see <see cref="Rendering.RenderTexture"/>).</summary>
    public static TexturePage RenderTarget(int width, int height, string name) => new(width, height, TexturePixelFormat.Rgba32, name, renderTarget: true);

    /// <summary>A process-wide number for the page, stable for its life (backends key their textures by it).</summary>
    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public TexturePixelFormat Format { get; }

    public byte[] Pixels { get; }

    /// <summary>Moves every time the pixels change.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
