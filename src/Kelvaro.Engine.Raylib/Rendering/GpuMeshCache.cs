using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Raylib_cs;
using EngineMesh = Kelvaro.Engine.Rendering.Mesh;

namespace Kelvaro.Engine.Raylib.Rendering;

/// <summary>
/// The engine's meshes uploaded to the GPU, converted to raylib space once at upload. A mesh is uploaded when first
/// drawn and again when its version changes; meshes not drawn for a while are freed, so levels that build meshes at
/// run time do not fill the GPU.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is freed.</summary>
    private const int EvictAfterFrames = 600;

    /// <summary>Raylib meshes use 16-bit indices.</summary>
    private const int MaxVertices = ushort.MaxValue + 1;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<int> _reported = [];
    private readonly List<EngineMesh> _evict = [];
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>The uploaded mesh, or false when the mesh cannot be drawn (the reason is logged once).</summary>
    public bool TryGet(EngineMesh mesh, out Mesh gpu)
    {
        if (_entries.TryGetValue(mesh, out Entry? entry) && entry.Version == mesh.Version)
        {
            entry.LastUsed = _frame;
            gpu = entry.Gpu;
            return true;
        }
        if (entry is not null)
        {
            Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
            _entries.Remove(mesh);
        }
        string? problem = mesh.Validate();
        if (problem is null && mesh.Vertices.Length > MaxVertices)
        {
            problem = $"mesh '{mesh.Name}' has {mesh.Vertices.Length} vertices; the renderer draws at most {MaxVertices}";
        }
        if (problem is null && mesh.Triangles.Length == 0)
        {
            problem = $"mesh '{mesh.Name}' has no triangles";
        }
        if (problem is not null)
        {
            if (_reported.Add(mesh.Id))
            {
                Log.Error("Renderer", $"Not drawing {problem}.");
            }
            gpu = default;
            return false;
        }
        gpu = Upload(mesh);
        _entries[mesh] = new Entry(gpu, mesh.Version) { LastUsed = _frame };
        return true;
    }

    /// <summary>Called once a frame: frees meshes that have not been drawn lately.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }
        _evict.Clear();
        foreach (KeyValuePair<EngineMesh, Entry> kv in _entries)
        {
            if (_frame - kv.Value.LastUsed > EvictAfterFrames)
            {
                _evict.Add(kv.Key);
            }
        }
        foreach (EngineMesh m in _evict)
        {
            Raylib_cs.Raylib.UnloadMesh(_entries[m].Gpu);
            _entries.Remove(m);
        }
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values)
        {
            Raylib_cs.Raylib.UnloadMesh(e.Gpu);
        }
        _entries.Clear();
    }

    private static Mesh Upload(EngineMesh source)
    {
        Vector3[] vertices = source.Vertices;
        int[] triangles = source.Triangles;
        var mesh = new Mesh(vertices.Length, triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        Span<Vector3> v = mesh.VerticesAs<Vector3>();
        Span<Vector3> n = mesh.NormalsAs<Vector3>();
        Vector3[]? normals = source.Normals ?? FaceNormals(vertices, triangles);
        for (int i = 0; i < vertices.Length; i++)
        {
            v[i] = RaylibSpace.ToRaylib(vertices[i]);
            n[i] = RaylibSpace.ToRaylib(normals[i]);
        }
        RaylibSpace.ToRaylibTriangles(triangles, mesh.IndicesAs<ushort>());
        if (source.Uvs is { } uvs)
        {
            mesh.AllocTexCoords();
            uvs.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        }
        if (source.Colors is { } colors)
        {
            mesh.AllocColors();
            Span<Color> c = mesh.ColorsAs<Color>();
            for (int i = 0; i < colors.Length; i++)
            {
                c[i] = RaylibSpace.ToRaylib(colors[i]);
            }
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Normals for a mesh built without them: the average of the faces around each vertex.</summary>
    private static Vector3[] FaceNormals(Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            Vector3 face = Vector3.Cross(vertices[triangles[t + 1]] - vertices[triangles[t]], vertices[triangles[t + 2]] - vertices[triangles[t]]);
            normals[triangles[t]] += face;
            normals[triangles[t + 1]] += face;
            normals[triangles[t + 2]] += face;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
        return normals;
    }

    private sealed class Entry(Mesh gpu, int version)
    {
        public Mesh Gpu { get; } = gpu;

        public int Version { get; } = version;

        public long LastUsed { get; set; }
    }
}
