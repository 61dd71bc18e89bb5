using System.Numerics;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// The low-poly primitive shapes as mesh data, made once per process and shared by every renderer that draws them
/// (never change their arrays). Round shapes use <see cref="Segments"/> around their axis: the software renderer of
/// our test machines pays for every vertex, and grey-box levels read fine with few.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>Segments around the axis of spheres, cylinders and capsules.</summary>
    public const int Segments = 12;

    /// <summary>Bands from pole to pole on a sphere; each capsule cap has half as many.</summary>
    public const int SphereBands = 8;

    private static readonly Lazy<Mesh>[] Cache = BuildCache();

    /// <summary>The shared mesh of a primitive; throws for <see cref="PrimitiveMesh.None"/>.</summary>
    public static Mesh Get(PrimitiveMesh kind)
    {
        int index = (int)kind;
        if (index <= 0 || index >= Cache.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a primitive shape.");
        }
        return Cache[index].Value;
    }

    /// <summary>Makes a new, unshared mesh of the primitive (for callers that want to change it).</summary>
    public static Mesh Build(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Box => Box(),
        PrimitiveMesh.Sphere => Sphere(),
        PrimitiveMesh.Capsule => Capsule(),
        PrimitiveMesh.Cylinder => Cylinder(),
        PrimitiveMesh.Plane => Plane(),
        PrimitiveMesh.Wedge => Wedge(),
        PrimitiveMesh.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a primitive shape."),
    };

    private static Lazy<Mesh>[] BuildCache()
    {
        PrimitiveMesh[] kinds = Enum.GetValues<PrimitiveMesh>();
        var cache = new Lazy<Mesh>[kinds.Max(k => (int)k) + 1];
        foreach (PrimitiveMesh k in kinds)
        {
            PrimitiveMesh kind = k;
            cache[(int)kind] = new Lazy<Mesh>(() => kind == PrimitiveMesh.None ? new Mesh("none") : Build(kind));
        }
        return cache;
    }

    private static Mesh Box()
    {
        var b = new Builder("box");
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 n = Axis(axis) * sign;
                Vector3 u = Axis((axis + 1) % 3) * 0.5f;
                Vector3 v = Axis((axis + 2) % 3) * 0.5f;
                Vector3 c = n * 0.5f;
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }
        return b.Finish();
    }

    private static Mesh Plane()
    {
        var b = new Builder("plane");
        b.Quad(new(-5f, 0f, -5f), new(5f, 0f, -5f), new(5f, 0f, 5f), new(-5f, 0f, 5f), Vector3.UnitY);
        return b.Finish();
    }

    private static Mesh Quad()
    {
        var b = new Builder("quad");
        b.Quad(new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f), -Vector3.UnitZ);
        return b.Finish();
    }

    private static Mesh Wedge()
    {
        var b = new Builder("wedge");
        const float h = 0.5f;
        // Bottom, the tall back face at -Z, and the slope from the back's top edge down to the front's bottom edge.
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h), -Vector3.UnitY);
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, h, -h), new(-h, h, -h), -Vector3.UnitZ);
        b.Quad(new(-h, h, -h), new(h, h, -h), new(h, -h, h), new(-h, -h, h), Vector3.Normalize(new Vector3(0f, 1f, 1f)));
        b.Triangle(new(-h, -h, -h), new(-h, h, -h), new(-h, -h, h), -Vector3.UnitX);
        b.Triangle(new(h, -h, -h), new(h, h, -h), new(h, -h, h), Vector3.UnitX);
        return b.Finish();
    }

    private static Mesh Sphere()
    {
        var b = new Builder("sphere");
        // Rings of vertices from the south pole (band 0) to the north pole; smooth normals point from the centre.
        Rings(b, SphereBands, band =>
        {
            float lat = (-0.5f + ((float)band / SphereBands)) * MathF.PI;
            return (MathF.Cos(lat) * 0.5f, MathF.Sin(lat) * 0.5f, 0f);
        });
        return b.Finish();
    }

    private static Mesh Capsule()
    {
        var b = new Builder("capsule");
        int cap = SphereBands / 2;
        // Each cap is a half sphere of radius 0.5 whose centre sits 0.5 from the middle; the straight part joins them.
        Rings(b, (cap * 2) + 1, band =>
        {
            bool top = band > cap;
            int capBand = top ? band - 1 : band;
            float lat = (-0.5f + ((float)capBand / (cap * 2))) * MathF.PI;
            float centreY = top ? 0.5f : -0.5f;
            return (MathF.Cos(lat) * 0.5f, (MathF.Sin(lat) * 0.5f) + centreY, centreY);
        });
        return b.Finish();
    }

    private static Mesh Cylinder()
    {
        var b = new Builder("cylinder");
        for (int i = 0; i < Segments; i++)
        {
            Vector3 d0 = Around(i);
            Vector3 d1 = Around(i + 1);
            Vector3 p0 = d0 * 0.5f;
            Vector3 p1 = d1 * 0.5f;
            b.QuadSmooth(p0 - Vector3.UnitY, p1 - Vector3.UnitY, p1 + Vector3.UnitY, p0 + Vector3.UnitY, d0, d1, d1, d0);
            b.Triangle(Vector3.UnitY, p0 + Vector3.UnitY, p1 + Vector3.UnitY, Vector3.UnitY);
            b.Triangle(-Vector3.UnitY, p0 - Vector3.UnitY, p1 - Vector3.UnitY, -Vector3.UnitY);
        }
        return b.Finish();
    }

    /// <summary>
    /// A closed shape of revolution about Y: <paramref name="ring"/> gives, for each ring from the bottom pole
    /// (0) to the top pole (<paramref name="bands"/>), its radius, height and the height of the point its normals
    /// point away from.
    /// </summary>
    private static void Rings(Builder b, int bands, Func<int, (float Radius, float Y, float NormalOriginY)> ring)
    {
        for (int band = 0; band < bands; band++)
        {
            (float r0, float y0, float o0) = ring(band);
            (float r1, float y1, float o1) = ring(band + 1);
            for (int i = 0; i < Segments; i++)
            {
                Vector3 a = (Around(i) * r0) + (Vector3.UnitY * y0);
                Vector3 c = (Around(i + 1) * r0) + (Vector3.UnitY * y0);
                Vector3 d = (Around(i + 1) * r1) + (Vector3.UnitY * y1);
                Vector3 e = (Around(i) * r1) + (Vector3.UnitY * y1);
                Vector3 na = Vector3.Normalize(a - (Vector3.UnitY * o0));
                Vector3 nc = Vector3.Normalize(c - (Vector3.UnitY * o0));
                Vector3 nd = Vector3.Normalize(d - (Vector3.UnitY * o1));
                Vector3 ne = Vector3.Normalize(e - (Vector3.UnitY * o1));
                if (band == 0)
                {
                    b.TriangleSmooth(a, d, e, na, nd, ne);
                }
                else if (band == bands - 1)
                {
                    b.TriangleSmooth(a, c, d, na, nc, nd);
                }
                else
                {
                    b.QuadSmooth(a, c, d, e, na, nc, nd, ne);
                }
            }
        }
    }

    private static Vector3 Around(int i)
    {
        float angle = (i % Segments) * (2f * MathF.PI / Segments);
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }

    private static Vector3 Axis(int i) => i switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    /// <summary>Collects triangles and winds each one so its front faces the normal it was given.</summary>
    private sealed class Builder(string name)
    {
        private readonly List<Vector3> _vertices = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<int> _triangles = [];

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) => TriangleSmooth(a, b, c, normal, normal, normal);

        public void TriangleSmooth(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
        {
            Vector3 face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f)
            {
                return;
            }
            if (Vector3.Dot(face, na + nb + nc) < 0f)
            {
                (b, c) = (c, b);
                (nb, nc) = (nc, nb);
            }
            int start = _vertices.Count;
            _vertices.AddRange([a, b, c]);
            _normals.AddRange([na, nb, nc]);
            _triangles.AddRange([start, start + 1, start + 2]);
        }

        /// <summary>A four-sided face with its corners in order around its edge.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal) => QuadSmooth(a, b, c, d, normal, normal, normal, normal);

        public void QuadSmooth(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd)
        {
            TriangleSmooth(a, b, c, na, nb, nc);
            TriangleSmooth(a, c, d, na, nc, nd);
        }

        public Mesh Finish()
        {
            // Share identical corners (same place, same normal) so the backend uploads fewer vertices.
            var index = new Dictionary<(Vector3, Vector3), int>();
            var vertices = new List<Vector3>();
            var normals = new List<Vector3>();
            int[] triangles = new int[_triangles.Count];
            for (int i = 0; i < _triangles.Count; i++)
            {
                int source = _triangles[i];
                (Vector3, Vector3) key = (Round(_vertices[source]), Round(_normals[source]));
                if (!index.TryGetValue(key, out int shared))
                {
                    shared = vertices.Count;
                    index[key] = shared;
                    vertices.Add(_vertices[source]);
                    normals.Add(Vector3.Normalize(_normals[source]));
                }
                triangles[i] = shared;
            }
            var uvs = new Vector2[vertices.Count];
            for (int i = 0; i < uvs.Length; i++)
            {
                // A simple box projection: good enough for the few materials that read uvs.
                Vector3 v = vertices[i];
                Vector3 n = normals[i];
                uvs[i] = MathF.Abs(n.Y) > 0.7f ? new Vector2(v.X + 0.5f, v.Z + 0.5f)
                    : MathF.Abs(n.X) > 0.7f ? new Vector2(v.Z + 0.5f, v.Y + 0.5f)
                    : new Vector2(v.X + 0.5f, v.Y + 0.5f);
            }
            return new Mesh(name) { Vertices = [.. vertices], Normals = [.. normals], Uvs = uvs, Triangles = triangles };
        }

        private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
    }
}
