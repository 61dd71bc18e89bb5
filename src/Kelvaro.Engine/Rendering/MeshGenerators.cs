using System.Numerics;
using Kelvaro.Engine.Mathematics;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// Shapes built from a few numbers, for props and characters that read better than primitives: a lathe (a profile
/// turned about Y: vases, bodies, mushrooms), an extrusion (an outline pushed along Z: signs, blades, stars) and a box
/// with rounded edges. Every mesh comes with normals and uvs; front faces out.
/// </summary>
public static class MeshGenerators
{
    /// <summary>Turns a profile of (radius, height) points, bottom to top, about the Y axis.</summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 16, string name = "Lathe")
    {
        segments = Math.Clamp(segments, 3, 128);
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int i = 0; i < profile.Count; i++)
        {
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                vertices.Add(new Vector3(MathF.Cos(a) * profile[i].X, profile[i].Y, MathF.Sin(a) * profile[i].X));
                uvs.Add(new Vector2((float)s / segments, profile.Count > 1 ? (float)i / (profile.Count - 1) : 0f));
            }
        }
        var triangles = new List<int>();
        int ring = segments + 1;
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = (i * ring) + s;
                int b = a + 1;
                int c = a + ring;
                int d = c + 1;
                // Seen from outside, with the angle running towards +Z, these wind clockwise.
                triangles.AddRange([a, c, b, b, c, d]);
            }
        }
        return Finish(name, vertices, uvs, triangles);
    }

    /// <summary>Pushes a closed outline of (x, y) points (either winding; simple, no holes) along Z, centred, capped at both ends.</summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth, string name = "Extrusion")
    {
        var points = outline.ToList();
        if (SignedArea(points) < 0f)
        {
            points.Reverse();
        }
        int n = points.Count;
        float half = depth * 0.5f;
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        (Vector2 min, Vector2 max) = (points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max));
        Vector2 span = Vector2.Max(max - min, new Vector2(1e-5f));
        List<int> caps = EarClip(points);
        foreach (float z in (float[])[-half, half])
        {
            int start = vertices.Count;
            foreach (Vector2 p in points)
            {
                vertices.Add(new Vector3(p.X, p.Y, z));
                uvs.Add((p - min) / span);
            }
            for (int t = 0; t < caps.Count; t += 3)
            {
                // The front cap faces -Z, the back cap +Z.
                Face(vertices, triangles, start + caps[t], start + caps[t + 1], start + caps[t + 2], new Vector3(0f, 0f, MathF.Sign(z)));
            }
        }
        float length = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = points[i];
            Vector2 b = points[(i + 1) % n];
            int s = vertices.Count;
            float next = length + Vector2.Distance(a, b);
            vertices.AddRange([new Vector3(a.X, a.Y, -half), new Vector3(b.X, b.Y, -half), new Vector3(b.X, b.Y, half), new Vector3(a.X, a.Y, half)]);
            uvs.AddRange([new Vector2(length, 0f), new Vector2(next, 0f), new Vector2(next, 1f), new Vector2(length, 1f)]);
            length = next;
            // The outline runs counter-clockwise, so outside lies to the right of each edge: a rule that holds for
            // concave outlines too, where facing away from the centre would turn the faces of a notch inwards.
            var outward = new Vector3(b.Y - a.Y, a.X - b.X, 0f);
            Face(vertices, triangles, s, s + 2, s + 1, outward);
            Face(vertices, triangles, s, s + 3, s + 2, outward);
        }
        return Finish(name, vertices, uvs, triangles, keepWinding: true);
    }

    /// <summary>Adds triangle a-b-c turned so that its face points along <paramref name="outward"/>.</summary>
    private static void Face(List<Vector3> vertices, List<int> triangles, int a, int b, int c, Vector3 outward)
    {
        Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(face, outward) < 0f)
        {
            (b, c) = (c, b);
        }
        triangles.AddRange([a, b, c]);
    }

    /// <summary>A box of <paramref name="size"/> whose edges and corners are rounded by <paramref name="radius"/>.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3, string name = "Rounded box")
    {
        Vector3 half = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        Vector3 inner = half - new Vector3(radius);
        // A sphere of the radius, cut open and pushed apart to the inner box's corners.
        int bands = Math.Clamp(segments, 1, 16) * 2;
        int around = bands * 2;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int b = 0; b <= bands; b++)
        {
            float polar = MathF.PI * b / bands;
            for (int s = 0; s <= around; s++)
            {
                float azimuth = MathF.Tau * s / around;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                Vector3 corner = new(Side(n.X, inner.X), Side(n.Y, inner.Y), Side(n.Z, inner.Z));
                Vector3 p = corner + (n * radius);
                vertices.Add(p);
                normals.Add(n);
                uvs.Add(new Vector2((p.X / size.X) + 0.5f, (p.Y / size.Y) + 0.5f));
            }
        }
        var triangles = new List<int>();
        int ring = around + 1;
        for (int b = 0; b < bands; b++)
        {
            for (int s = 0; s < around; s++)
            {
                int a = (b * ring) + s;
                triangles.AddRange([a, a + 1, a + ring, a + 1, a + ring + 1, a + ring]);
            }
        }
        var mesh = new Mesh(name) { Vertices = [.. vertices], Normals = [.. normals], Uvs = [.. uvs], Triangles = [.. triangles] };
        FixWinding(mesh, Vector3.Zero);
        return mesh;
    }

    /// <summary>Gives every vertex of a copy of <paramref name="mesh"/> one colour (the renderer multiplies it in).</summary>
    public static Mesh Recolored(Mesh mesh, Color color)
    {
        Mesh copy = Copy(mesh, mesh.Name + " (recoloured)");
        copy.Colors = [.. Enumerable.Repeat(color, copy.Vertices.Length)];
        return copy;
    }

    /// <summary>A copy with its own arrays, so changing it leaves the original (a shared primitive) alone.</summary>
    public static Mesh Copy(Mesh mesh, string? name = null) => new(name ?? mesh.Name)
    {
        Vertices = [.. mesh.Vertices],
        Normals = mesh.Normals is null ? null : [.. mesh.Normals],
        Colors = mesh.Colors is null ? null : [.. mesh.Colors],
        Uvs = mesh.Uvs is null ? null : [.. mesh.Uvs],
        Triangles = [.. mesh.Triangles],
    };

    private static float Side(float n, float inner) => n > 1e-5f ? inner : n < -1e-5f ? -inner : 0f;

    /// <summary>With <paramref name="keepWinding"/> the triangles are already turned outwards; otherwise they are
    /// turned away from the Y axis (a lathe).</summary>
    private static Mesh Finish(string name, List<Vector3> vertices, List<Vector2> uvs, List<int> triangles, bool keepWinding = false)
    {
        var mesh = new Mesh(name) { Vertices = [.. vertices], Uvs = [.. uvs], Triangles = [.. triangles] };
        if (!keepWinding)
        {
            FixWinding(mesh, null);
        }
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>Turns every triangle to face away from <paramref name="centre"/> (or, for a lathe, away from the Y axis).</summary>
    private static void FixWinding(Mesh mesh, Vector3? centre)
    {
        int[] t = mesh.Triangles;
        Vector3[] v = mesh.Vertices;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = v[t[i]];
            Vector3 b = v[t[i + 1]];
            Vector3 c = v[t[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 mid = (a + b + c) / 3f;
            Vector3 outward = centre is Vector3 o ? mid - o : new Vector3(mid.X, 0f, mid.Z);
            if (Vector3.Dot(face, outward) < 0f)
            {
                (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
            }
        }
        mesh.Triangles = t;
    }

    private static float SignedArea(List<Vector2> p)
    {
        float area = 0f;
        for (int i = 0; i < p.Count; i++)
        {
            Vector2 a = p[i];
            Vector2 b = p[(i + 1) % p.Count];
            area += (a.X * b.Y) - (b.X * a.Y);
        }
        return area * 0.5f;
    }

    /// <summary>Ear clipping of a simple counter-clockwise polygon into triangles (indices into it).</summary>
    private static List<int> EarClip(List<Vector2> p)
    {
        var result = new List<int>();
        var left = Enumerable.Range(0, p.Count).ToList();
        int guard = p.Count * p.Count;
        while (left.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < left.Count; i++)
            {
                int a = left[(i + left.Count - 1) % left.Count];
                int b = left[i];
                int c = left[(i + 1) % left.Count];
                if (Cross(p[a], p[b], p[c]) <= 0f)
                {
                    continue;
                }
                bool inside = false;
                foreach (int k in left)
                {
                    if (k != a && k != b && k != c && InTriangle(p[k], p[a], p[b], p[c]))
                    {
                        inside = true;
                        break;
                    }
                }
                if (inside)
                {
                    continue;
                }
                result.AddRange([a, b, c]);
                left.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                break;
            }
        }
        if (left.Count == 3)
        {
            result.AddRange([left[0], left[1], left[2]]);
        }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        => Cross(a, b, p) >= 0f && Cross(b, c, p) >= 0f && Cross(c, a, p) >= 0f;
}
