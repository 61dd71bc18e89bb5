using System.Numerics;
using Kelvaro.Engine.Text;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// An offscreen picture a camera draws into (<see cref="Camera.TargetTexture"/>), shown in the interface by an image
/// whose sprite is <see cref="Sprite"/>. Its size is fixed when made; <see cref="ForAspect"/> picks one for a framing
/// with the height capped, so a tall window does not cost more than the game needs.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Page = TexturePage.RenderTarget(Width, Height, "render texture");
        Sprite = new Sprite("render texture", Page, 0, 0, Width, Height);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The page the backend draws the camera into.</summary>
    public TexturePage Page { get; }

    /// <summary>The whole texture as a sprite, for an interface image.</summary>
    public Sprite Sprite { get; }

    public float Aspect => (float)Width / Height;

    /// <summary>A texture of the given aspect (width / height), as tall as the screen but no taller than <paramref name="maxHeight"/>.</summary>
    public static RenderTexture ForAspect(float aspect, int screenHeight, int maxHeight)
    {
        int height = Math.Max(1, Math.Min(screenHeight, maxHeight));
        return new RenderTexture(Math.Max(1, (int)MathF.Round(height * aspect)), height);
    }

    /// <summary>
    /// Where a point on the screen falls in the camera's view when the texture is shown over
    /// <paramref name="shownMin"/> to <paramref name="shownMax"/> (screen pixels, y down): a viewport point (0 to 1
    /// from the bottom-left) for <see cref="Camera.ViewportPointToRay"/>; null when the point is outside the picture.
    /// </summary>
    public static Vector2? ScreenToViewport(Vector2 screenPoint, Vector2 shownMin, Vector2 shownMax)
    {
        Vector2 size = shownMax - shownMin;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return null;
        }
        Vector2 t = (screenPoint - shownMin) / size;
        if (t.X < 0f || t.Y < 0f || t.X > 1f || t.Y > 1f)
        {
            return null;
        }
        return new Vector2(t.X, 1f - t.Y);
    }

    /// <summary>The screen point (pixels, y down) where a viewport point of the camera shows, the inverse of <see cref="ScreenToViewport"/>.</summary>
    public static Vector2 ViewportToScreen(Vector2 viewportPoint, Vector2 shownMin, Vector2 shownMax)
        => shownMin + (new Vector2(viewportPoint.X, 1f - viewportPoint.Y) * (shownMax - shownMin));
}
