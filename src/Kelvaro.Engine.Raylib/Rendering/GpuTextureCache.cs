using System.Runtime.InteropServices;
using Kelvaro.Engine.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Engine.Raylib.Rendering;

/// <summary>
/// The engine's texture pages (glyph atlases, picture atlases) on the GPU: uploaded when first used and again
/// whenever the engine changes their pixels. Coverage pages become white with that alpha.
/// </summary>
public sealed class GpuTextureCache : IDisposable
{
    private readonly Dictionary<int, (Texture2D Texture, int Version)> _textures = [];
    private byte[] _staging = [];

    public int Count => _textures.Count;

    /// <summary>The page's texture, uploading it first when it is new or changed.</summary>
    public unsafe Texture2D Get(TexturePage page)
    {
        if (page.IsRenderTarget)
        {
            // Drawn on the GPU by a camera; until then, the plain white texture.
            return RenderTargets.TryGet(page.Id, out Texture2D drawn) ? drawn : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        bool known = _textures.TryGetValue(page.Id, out (Texture2D Texture, int Version) entry);
        if (known && entry.Version == page.Version)
        {
            return entry.Texture;
        }
        byte[] pixels = Pixels(page, out PixelFormat format);
        fixed (byte* p = pixels)
        {
            if (!known)
            {
                var image = new Raylib_cs.Image { Data = p, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = format };
                Texture2D texture = RL.LoadTextureFromImage(image);
                RL.SetTextureFilter(texture, TextureFilter.Bilinear);
                RL.SetTextureWrap(texture, TextureWrap.Clamp);
                entry = (texture, page.Version);
            }
            else
            {
                RL.UpdateTexture(entry.Texture, p);
                entry = (entry.Texture, page.Version);
            }
        }
        _textures[page.Id] = entry;
        return entry.Texture;
    }

    public void Dispose()
    {
        foreach ((Texture2D texture, _) in _textures.Values)
        {
            RL.UnloadTexture(texture);
        }
        _textures.Clear();
    }

    private byte[] Pixels(TexturePage page, out PixelFormat format)
    {
        if (page.Format == TexturePixelFormat.Rgba32)
        {
            format = PixelFormat.UncompressedR8G8B8A8;
            return page.Pixels;
        }
        format = PixelFormat.UncompressedGrayAlpha;
        int n = page.Width * page.Height;
        if (_staging.Length < n * 2)
        {
            _staging = new byte[n * 2];
        }
        Span<ushort> target = MemoryMarshal.Cast<byte, ushort>(_staging.AsSpan(0, n * 2));
        byte[] source = page.Pixels;
        for (int i = 0; i < n; i++)
        {
            // Gray 255 in the low byte, coverage as alpha in the high byte (little-endian).
            target[i] = (ushort)(0xFF | (source[i] << 8));
        }
        return _staging;
    }
}
