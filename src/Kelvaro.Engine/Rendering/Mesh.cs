using System.Numerics;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// A mesh built from arrays: positions, optional normals, per-vertex colours and uvs, and triangles (three indices
/// each). Front faces wind clockwise seen from outside, in the engine's left-handed space, so
/// <c>Cross(b - a, c - a)</c> points out of the surface. The primitive shapes are meshes too
/// (<see cref="PrimitiveMeshes"/>); the backend uploads each mesh once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private static int _lastId;
    private Vector3[] _vertices = [];
    private Vector3[]? _normals;
    private Mathematics.Color[]? _colors;
    private Vector2[]? _uvs;
    private int[] _triangles = [];
    private int _boundsVersion = -1;
    private (Vector3 Min, Vector3 Max) _bounds;

    public Mesh(string name = "Mesh")
    {
        Name = name;
        Id = Interlocked.Increment(ref _lastId);
    }

    /// <summary>A unique number for the life of the process: renderers batch by it, the backend caches uploads by it.</summary>
    public int Id { get; }

    public string Name { get; set; }

    /// <summary>Positions; setting any of the arrays counts as a change (<see cref="Version"/>).</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value;
            MarkChanged();
        }
    }

    public Vector3[]? Normals
    {
        get => _normals;
        set
        {
            _normals = value;
            MarkChanged();
        }
    }

    public Mathematics.Color[]? Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            MarkChanged();
        }
    }

    public Vector2[]? Uvs
    {
        get => _uvs;
        set
        {
            _uvs = value;
            MarkChanged();
        }
    }

    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = value;
            MarkChanged();
        }
    }

    /// <summary>Changes when the data changes; the backend re-uploads the mesh when it sees a new version.</summary>
    public int Version { get; private set; }

    /// <summary>The smallest box around the vertices, in the mesh's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_boundsVersion == Version)
            {
                return _bounds;
            }
            Vector3 min = Vector3.Zero;
            Vector3 max = Vector3.Zero;
            if (_vertices.Length > 0)
            {
                min = _vertices[0];
                max = _vertices[0];
                foreach (Vector3 v in _vertices)
                {
                    min = Vector3.Min(min, v);
                    max = Vector3.Max(max, v);
                }
            }
            _bounds = (min, max);
            _boundsVersion = Version;
            return _bounds;
        }
    }

    /// <summary>Call after changing the arrays in place, so the backend uploads them again.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Null when the arrays fit together; otherwise what is wrong, in words (for logs and content errors).</summary>
    public string? Validate()
    {
        if (Triangles.Length % 3 != 0)
        {
            return $"mesh '{Name}' has {Triangles.Length} triangle indices, not a multiple of 3";
        }
        foreach (int i in Triangles)
        {
            if ((uint)i >= (uint)Vertices.Length)
            {
                return $"mesh '{Name}' has triangle index {i} but only {Vertices.Length} vertices";
            }
        }
        if (Normals is not null && Normals.Length != Vertices.Length)
        {
            return $"mesh '{Name}' has {Normals.Length} normals for {Vertices.Length} vertices";
        }
        if (Colors is not null && Colors.Length != Vertices.Length)
        {
            return $"mesh '{Name}' has {Colors.Length} colours for {Vertices.Length} vertices";
        }
        if (Uvs is not null && Uvs.Length != Vertices.Length)
        {
            return $"mesh '{Name}' has {Uvs.Length} uvs for {Vertices.Length} vertices";
        }
        return null;
    }

    /// <summary>Fills <see cref="Normals"/> with the average of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (int t = 0; t + 2 < Triangles.Length; t += 3)
        {
            int a = Triangles[t];
            int b = Triangles[t + 1];
            int c = Triangles[t + 2];
            Vector3 n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
        Normals = normals;
        MarkChanged();
    }
}
