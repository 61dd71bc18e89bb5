using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>
/// Cuts interface triangles to a clip rectangle where no scissor box can do it (world-space canvases, whose clips
/// lie in the canvas's own plane): texture coordinates and colours are carried along the cut edges.
/// </summary>
public static class UIClip
{
    /// <summary>The most corners a triangle cut by a rectangle can have.</summary>
    public const int MaxCorners = 7;

    /// <summary>The part of triangle a-b-c inside <paramref name="clip"/> as a convex polygon in the same turning
    /// order (a fan from its first corner); returns its corner count, 0 when nothing is left.</summary>
    public static int Triangle(in UIVertex a, in UIVertex b, in UIVertex c, RectF clip, Span<UIVertex> polygon)
    {
        Span<UIVertex> scratch = stackalloc UIVertex[MaxCorners + 2];
        Span<UIVertex> work = stackalloc UIVertex[MaxCorners + 2];
        work[0] = a;
        work[1] = b;
        work[2] = c;
        int n = 3;
        n = Cut(work, n, scratch, 0, clip.X, keepAbove: true);
        n = Cut(scratch, n, work, 0, clip.X + clip.Width, keepAbove: false);
        n = Cut(work, n, scratch, 1, clip.Y, keepAbove: true);
        n = Cut(scratch, n, work, 1, clip.Y + clip.Height, keepAbove: false);
        n = Math.Min(n, polygon.Length);
        work[..n].CopyTo(polygon);
        return n;
    }

    private static int Cut(ReadOnlySpan<UIVertex> input, int count, Span<UIVertex> output, int axis, float edge, bool keepAbove)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            UIVertex p = input[i];
            UIVertex q = input[(i + 1) % count];
            float dp = Side(p, axis, edge, keepAbove);
            float dq = Side(q, axis, edge, keepAbove);
            if (dp >= 0f && n < output.Length)
            {
                output[n++] = p;
            }
            if ((dp >= 0f) != (dq >= 0f) && n < output.Length)
            {
                float t = dp / (dp - dq);
                output[n++] = new UIVertex
                {
                    Position = p.Position + ((q.Position - p.Position) * t),
                    Uv = p.Uv + ((q.Uv - p.Uv) * t),
                    Color = Color.Lerp(p.Color, q.Color, t),
                };
            }
        }
        return n;
    }

    private static float Side(in UIVertex v, int axis, float edge, bool keepAbove)
    {
        float value = axis == 0 ? v.Position.X : v.Position.Y;
        return keepAbove ? value - edge : edge - value;
    }
}
