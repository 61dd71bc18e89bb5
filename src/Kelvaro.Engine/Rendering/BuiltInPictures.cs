using Kelvaro.Engine.Text;

namespace Kelvaro.Engine.Rendering;

/// <summary>Pictures the renderer needs without any content: a soft round dot for particles and blob shadows.</summary>
public static class BuiltInPictures
{
    private const int Size = 64;

    private static readonly Lazy<SpriteAtlas> Atlas = new(Build);

    /// <summary>White, opaque in the middle and fading smoothly to nothing at the edge.</summary>
    public static Sprite SoftDisc => Atlas.Value.Find("SoftDisc")!;

    /// <summary>White, opaque out to half its radius, then fading to nothing at the edge (blob shadows).</summary>
    public static Sprite ShadowDisc => Atlas.Value.Find("ShadowDisc")!;

    /// <summary>A plain white square (for textured materials that only want their colour).</summary>
    public static Sprite White => Atlas.Value.Find("White")!;

    private static SpriteAtlas Build()
    {
        var page = new TexturePage(Size * 3, Size, TexturePixelFormat.Rgba32, "built-in pictures");
        var atlas = new SpriteAtlas(page);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = ((x + 0.5f) / Size * 2f) - 1f;
                float dy = ((y + 0.5f) / Size * 2f) - 1f;
                float d = MathF.Min(1f, MathF.Sqrt((dx * dx) + (dy * dy)));
                float a = 1f - (d * d * (3f - (2f * d)));
                int i = ((y * page.Width) + x) * 4;
                page.Pixels[i] = 255;
                page.Pixels[i + 1] = 255;
                page.Pixels[i + 2] = 255;
                page.Pixels[i + 3] = (byte)MathF.Round(a * 255f);
                int w = ((y * page.Width) + Size + x) * 4;
                page.Pixels[w] = page.Pixels[w + 1] = page.Pixels[w + 2] = page.Pixels[w + 3] = 255;
                float e = Math.Clamp((d - 0.5f) / 0.5f, 0f, 1f);
                int sd = ((y * page.Width) + (2 * Size) + x) * 4;
                page.Pixels[sd] = page.Pixels[sd + 1] = page.Pixels[sd + 2] = 255;
                page.Pixels[sd + 3] = (byte)MathF.Round((1f - (e * e * (3f - (2f * e)))) * 255f);
            }
        }
        atlas.Add("SoftDisc", 1, 1, Size - 2, Size - 2);
        atlas.Add("White", Size + 4, 4, Size - 8, Size - 8);
        atlas.Add("ShadowDisc", (2 * Size) + 1, 1, Size - 2, Size - 2);
        page.MarkChanged();
        return atlas;
    }
}
