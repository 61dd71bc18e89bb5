using System.Numerics;
using Kelvaro.Engine.Mathematics;

namespace Kelvaro.Engine.Rendering.Trails;

/// <summary>
/// Writes a camera-facing strip through a line of points into a <see cref="DynamicMesh"/>: two vertices per point,
/// spread across the line by that point's width, turned to face the camera; u runs along the strip, v across it.
/// </summary>
public static class StripBuilder
{
    public static void Build(DynamicMesh mesh, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, Vector3 cameraPosition, bool loop = false)
    {
        mesh.Clear();
        int n = points.Length;
        if (n < 2)
        {
            return;
        }
        int segments = loop ? n : n - 1;
        Vector3 lastSide = Vector3.UnitY;
        for (int i = 0; i <= segments; i++)
        {
            int at = i % n;
            Vector3 p = points[at];
            Vector3 before = points[loop ? (at - 1 + n) % n : Math.Max(0, at - 1)];
            Vector3 after = points[loop ? (at + 1) % n : Math.Min(n - 1, at + 1)];
            Vector3 along = after - before;
            Vector3 view = cameraPosition - p;
            Vector3 side = Vector3.Cross(along, view);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : lastSide;
            lastSide = side;
            float half = widths[at] * 0.5f;
            float u = (float)i / segments;
            mesh.AddVertex(p - (side * half), colors[at], new Vector2(u, 1f));
            mesh.AddVertex(p + (side * half), colors[at], new Vector2(u, 0f));
            if (i > 0)
            {
                int b = (i * 2) - 2;
                mesh.AddTriangle(b, b + 1, b + 2);
                mesh.AddTriangle(b + 3, b + 2, b + 1);
            }
        }
    }
}
