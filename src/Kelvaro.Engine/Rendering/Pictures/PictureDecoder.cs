using SkiaSharp;
using StbImageSharp;
using Svg.Skia;

namespace Kelvaro.Engine.Rendering.Pictures;

/// <summary>Pixels of a picture: width, height and straight (not premultiplied) RGBA bytes, rows from the top.</summary>
public readonly record struct PicturePixels(int Width, int Height, byte[] Rgba);

/// <summary>
/// Turns picture files into pixels at load: PNG through stb_image, SVG drawn by Skia at the size it will be shown, so
/// vector pictures stay sharp. Nothing here runs in the frame loop.
/// </summary>
public static class PictureDecoder
{
    /// <summary>The largest side a picture may be drawn at.</summary>
    public const int MaximumSide = 4096;

    /// <summary>Decodes a PNG (or any format stb_image reads); scaled to the size asked when one is given.</summary>
    public static PicturePixels DecodePng(byte[] bytes, int width = 0, int height = 0)
    {
        ImageResult image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        var pixels = new PicturePixels(image.Width, image.Height, image.Data);
        (int w, int h) = SizeFor(image.Width, image.Height, width, height);
        return w == image.Width && h == image.Height ? pixels : Resample(pixels, w, h);
    }

    /// <summary>Draws an SVG at the size asked (its own size when none is given; one side given keeps its shape).</summary>
    public static PicturePixels RasterizeSvg(byte[] bytes, int width = 0, int height = 0)
    {
        using var svg = new SKSvg();
        using var stream = new MemoryStream(bytes, writable: false);
        SKPicture picture = svg.Load(stream) ?? throw new FormatException("not a readable SVG picture");
        SKRect bounds = picture.CullRect;
        if (!(bounds.Width > 0f) || !(bounds.Height > 0f))
        {
            throw new FormatException("the SVG picture has no size (give it a width and height or a viewBox)");
        }
        (int w, int h) = SizeFor((int)MathF.Ceiling(bounds.Width), (int)MathF.Ceiling(bounds.Height), width, height);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / bounds.Width, h / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        byte[] rgba = bitmap.GetPixelSpan().ToArray();
        Unpremultiply(rgba);
        return new PicturePixels(w, h, rgba);
    }

    /// <summary>The size to draw at: the asked size, or the natural one; one side asked keeps the aspect.</summary>
    public static (int Width, int Height) SizeFor(int naturalWidth, int naturalHeight, int width, int height)
    {
        if (width <= 0 && height <= 0)
        {
            (width, height) = (naturalWidth, naturalHeight);
        }
        else if (width <= 0)
        {
            width = (int)MathF.Round(height * (float)naturalWidth / Math.Max(1, naturalHeight));
        }
        else if (height <= 0)
        {
            height = (int)MathF.Round(width * (float)naturalHeight / Math.Max(1, naturalWidth));
        }
        return (Math.Clamp(width, 1, MaximumSide), Math.Clamp(height, 1, MaximumSide));
    }

    /// <summary>Bilinear scaling with straight alpha weighted, so transparent edges do not darken.</summary>
    public static PicturePixels Resample(PicturePixels source, int width, int height)
    {
        byte[] src = source.Rgba;
        byte[] dst = new byte[width * height * 4];
        Span<float> acc = stackalloc float[4];
        for (int y = 0; y < height; y++)
        {
            float sy = Math.Clamp(((y + 0.5f) * source.Height / height) - 0.5f, 0f, source.Height - 1);
            int y0 = (int)sy;
            int y1 = Math.Min(y0 + 1, source.Height - 1);
            float fy = sy - y0;
            for (int x = 0; x < width; x++)
            {
                float sx = Math.Clamp(((x + 0.5f) * source.Width / width) - 0.5f, 0f, source.Width - 1);
                int x0 = (int)sx;
                int x1 = Math.Min(x0 + 1, source.Width - 1);
                float fx = sx - x0;
                acc.Clear();
                float alpha = 0f;
                Sample(src, source.Width, x0, y0, (1 - fx) * (1 - fy), acc, ref alpha);
                Sample(src, source.Width, x1, y0, fx * (1 - fy), acc, ref alpha);
                Sample(src, source.Width, x0, y1, (1 - fx) * fy, acc, ref alpha);
                Sample(src, source.Width, x1, y1, fx * fy, acc, ref alpha);
                int o = ((y * width) + x) * 4;
                for (int c = 0; c < 3; c++)
                {
                    dst[o + c] = (byte)Math.Clamp(MathF.Round(alpha > 0f ? acc[c] / alpha : 0f), 0, 255);
                }
                dst[o + 3] = (byte)Math.Clamp(MathF.Round(alpha), 0, 255);
            }
        }
        return new PicturePixels(width, height, dst);
    }

    private static void Sample(byte[] src, int stride, int x, int y, float weight, Span<float> acc, ref float alpha)
    {
        int i = ((y * stride) + x) * 4;
        float a = src[i + 3] * weight;
        acc[0] += src[i] * a;
        acc[1] += src[i + 1] * a;
        acc[2] += src[i + 2] * a;
        alpha += a;
    }

    private static void Unpremultiply(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            byte a = rgba[i + 3];
            if (a is 0 or 255)
            {
                continue;
            }
            rgba[i] = (byte)Math.Min(255, rgba[i] * 255 / a);
            rgba[i + 1] = (byte)Math.Min(255, rgba[i + 1] * 255 / a);
            rgba[i + 2] = (byte)Math.Min(255, rgba[i + 2] * 255 / a);
        }
    }
}
