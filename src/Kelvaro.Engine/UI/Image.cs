using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;

namespace Kelvaro.Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite (or plain colour) stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch (panels).</summary>
    Sliced = 1,

    /// <summary>Only a part is drawn, by <see cref="Image.FillAmount"/> (bars, cooldown dials).</summary>
    Filled = 2,
}

/// <summary>How a filled image uncovers itself.</summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,

    /// <summary>A full turn around the centre, starting at <see cref="Image.FillOrigin"/>.</summary>
    Radial360 = 2,
}

/// <summary>
/// A picture or a plain coloured rectangle. A horizontal fill starts at the left (origin 0) or right (1); a vertical
/// fill at the bottom (0) or top (1); a radial fill at the bottom (0), right (1), top (2) or left (3), clockwise unless
/// <see cref="FillClockwise"/> is off.
/// </summary>
[ContentType("Image")]
public sealed class Image : Graphic, ILayoutElement
{
    private float _fillAmount = 1f;

    [Serialized]
    public Sprite? Sprite { get; set; }

    [Serialized]
    public ImageType Type { get; set; }

    [Serialized]
    public FillMethod FillMethod { get; set; }

    [Serialized]
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    [Serialized]
    public int FillOrigin { get; set; }

    [Serialized]
    public bool FillClockwise { get; set; } = true;

    [Serialized]
    public bool PreserveAspect { get; set; }

    /// <summary>Makes a sliced sprite's borders bigger (above 1) or smaller on screen.</summary>
    [Serialized]
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    float ILayoutElement.MinWidth => 0;

    float ILayoutElement.PreferredWidth => Sprite?.Width ?? 0;

    float ILayoutElement.FlexibleWidth => -1;

    float ILayoutElement.MinHeight => 0;

    float ILayoutElement.PreferredHeight => Sprite?.Height ?? 0;

    float ILayoutElement.FlexibleHeight => -1;

    int ILayoutElement.LayoutPriority => 0;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
        {
            return;
        }
        RectTransform rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.Size;
    }

    protected internal override void Populate(UIDrawContext context)
    {
        RectF r = RectTransform.Rect;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        Color color = FinalColor(context, Color);
        (Vector2 uvMin, Vector2 uvMax) = Sprite?.Uv ?? (Vector2.Zero, Vector2.One);
        TexturePage? page = Sprite?.Page;
        Vector2 min = r.Min;
        Vector2 max = r.Max;
        if (PreserveAspect && Sprite is { Width: > 0, Height: > 0 } && Type != ImageType.Sliced)
        {
            float aspect = (float)Sprite.Width / Sprite.Height;
            Vector2 size = r.Width / r.Height > aspect ? new Vector2(r.Height * aspect, r.Height) : new Vector2(r.Width, r.Width / aspect);
            Vector2 centre = r.Center;
            min = centre - (size / 2f);
            max = centre + (size / 2f);
        }
        switch (Type)
        {
            case ImageType.Sliced when Sprite is not null && Sprite.Border != Vector4.Zero:
                PopulateSliced(context, page!, min, max, uvMin, uvMax, color);
                break;
            case ImageType.Filled when FillMethod == FillMethod.Radial360:
                PopulateRadial(context, page, min, max, uvMin, uvMax, color);
                break;
            case ImageType.Filled:
                PopulateLinear(context, page, min, max, uvMin, uvMax, color);
                break;
            default:
                AddLocalQuad(context, page, min, max, uvMin, uvMax, color);
                break;
        }
    }

    private void PopulateLinear(UIDrawContext context, TexturePage? page, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (_fillAmount <= 0f)
        {
            return;
        }
        float t = _fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            if (FillOrigin == 1)
            {
                min.X = max.X - ((max.X - min.X) * t);
                uvMin.X = uvMax.X - ((uvMax.X - uvMin.X) * t);
            }
            else
            {
                max.X = min.X + ((max.X - min.X) * t);
                uvMax.X = uvMin.X + ((uvMax.X - uvMin.X) * t);
            }
        }
        else if (FillOrigin == 1)
        {
            // From the top: texture v grows downwards, so the top of the picture is uvMin.Y.
            min.Y = max.Y - ((max.Y - min.Y) * t);
            uvMax.Y = uvMin.Y + ((uvMax.Y - uvMin.Y) * t);
        }
        else
        {
            max.Y = min.Y + ((max.Y - min.Y) * t);
            uvMin.Y = uvMax.Y - ((uvMax.Y - uvMin.Y) * t);
        }
        AddLocalQuad(context, page, min, max, uvMin, uvMax, color);
    }

    private void PopulateRadial(UIDrawContext context, TexturePage? page, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (_fillAmount <= 0f)
        {
            return;
        }
        Vector2 centre = (min + max) / 2f;
        Vector2 half = (max - min) / 2f;
        // Angles measured clockwise from straight up, in turns; the origin turns the start.
        float start = FillOrigin switch { 1 => 0.25f, 2 => 0f, 3 => 0.75f, _ => 0.5f };
        float sweep = _fillAmount;
        const int segments = 48;
        int steps = Math.Max(1, (int)MathF.Ceiling(segments * sweep));
        Vector2 Point(float turn)
        {
            float a = turn * MathF.Tau;
            // Direction clockwise from up; push it out to the rectangle's edge.
            var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
            float k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return centre + (d * k * half);
        }
        UIVertex Vertex(Vector2 local)
        {
            Vector2 f = (local - min) / (max - min);
            var uv = new Vector2(uvMin.X + ((uvMax.X - uvMin.X) * f.X), uvMax.Y - ((uvMax.Y - uvMin.Y) * f.Y));
            return new UIVertex { Position = context.ToScreen(this, local), Uv = uv, Color = color };
        }
        UIVertex c = Vertex(centre);
        float direction = FillClockwise ? 1f : -1f;
        for (int i = 0; i < steps; i++)
        {
            float a0 = start + (direction * sweep * i / steps);
            float a1 = start + (direction * sweep * (i + 1) / steps);
            // The edge between two samples can cross a corner; split there so the fan follows the rectangle.
            Vector2 p0 = Point(a0);
            Vector2 p1 = Point(a1);
            Vector2 mid = Point((a0 + a1) / 2f);
            context.DrawList.AddTriangle(page, context.Clip, c, Vertex(p0), Vertex(mid));
            context.DrawList.AddTriangle(page, context.Clip, c, Vertex(mid), Vertex(p1));
        }
    }

    private void PopulateSliced(UIDrawContext context, TexturePage page, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        Sprite s = Sprite!;
        // Border: left, bottom, right, top in pixels; on screen scaled by the multiplier, and shrunk to fit a small rect.
        Vector4 b = s.Border * PixelsPerUnitMultiplier;
        float w = max.X - min.X;
        float h = max.Y - min.Y;
        float kx = b.X + b.Z > w ? w / (b.X + b.Z) : 1f;
        float ky = b.Y + b.W > h ? h / (b.Y + b.W) : 1f;
        Span<float> xs = [min.X, min.X + (b.X * kx), max.X - (b.Z * kx), max.X];
        Span<float> ys = [min.Y, min.Y + (b.Y * ky), max.Y - (b.W * ky), max.Y];
        float du = (uvMax.X - uvMin.X) / s.Width;
        float dv = (uvMax.Y - uvMin.Y) / s.Height;
        Span<float> us = [uvMin.X, uvMin.X + (s.Border.X * du), uvMax.X - (s.Border.Z * du), uvMax.X];
        // v grows downwards: the bottom of the picture is uvMax.Y.
        Span<float> vs = [uvMax.Y, uvMax.Y - (s.Border.Y * dv), uvMin.Y + (s.Border.W * dv), uvMin.Y];
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0)
                {
                    continue;
                }
                AddLocalQuad(context, page, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y + 1]), new Vector2(us[x + 1], vs[y]), color);
            }
        }
    }
}
