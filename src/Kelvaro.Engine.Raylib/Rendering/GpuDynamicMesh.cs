using System.Numerics;
using Raylib_cs;

namespace Kelvaro.Engine.Raylib.Rendering;

/// <summary>
/// A GPU mesh rewritten every time it is drawn (trails, ribbons, lines, world-space interface): plain triangles
/// without indices, with a flat normal per triangle, so it goes through the lit shader like any other mesh. Its
/// buffers only grow, so a steady frame uploads into the same memory and allocates nothing.
/// </summary>
internal sealed unsafe class GpuDynamicMesh : IDisposable
{
    private Mesh _mesh;
    private int _capacity;
    private bool _uploaded;

    /// <summary>Vertices written since <see cref="Begin"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Starts a new fill of up to <paramref name="vertices"/> vertices (three a triangle).</summary>
    public void Begin(int vertices)
    {
        Count = 0;
        if (vertices <= _capacity && _uploaded)
        {
            return;
        }
        Release();
        _capacity = Math.Max(1024, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(vertices, 3)));
        _mesh = new Mesh(_capacity, _capacity / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocTexCoords();
        _mesh.AllocColors();
        Raylib_cs.Raylib.UploadMesh(ref _mesh, true);
        _uploaded = true;
    }

    /// <summary>Room left before the buffers are full.</summary>
    public int Free => _capacity - Count;

    /// <summary>One triangle in raylib space, counter-clockwise seen from its front.</summary>
    public void Triangle(Vector3 p0, Vector2 uv0, Color c0, Vector3 p1, Vector2 uv1, Color c1, Vector3 p2, Vector2 uv2, Color c2)
    {
        if (Count + 3 > _capacity)
        {
            return;
        }
        Vector3 normal = Vector3.Cross(p1 - p0, p2 - p0);
        float length = normal.Length();
        normal = length > 1e-12f ? normal / length : Vector3.UnitY;
        Span<Vector3> positions = _mesh.VerticesAs<Vector3>();
        Span<Vector3> normals = _mesh.NormalsAs<Vector3>();
        Span<Vector2> uvs = _mesh.TexCoordsAs<Vector2>();
        Span<Color> colors = _mesh.ColorsAs<Color>();
        int i = Count;
        positions[i] = p0;
        positions[i + 1] = p1;
        positions[i + 2] = p2;
        normals[i] = normals[i + 1] = normals[i + 2] = normal;
        uvs[i] = uv0;
        uvs[i + 1] = uv1;
        uvs[i + 2] = uv2;
        colors[i] = c0;
        colors[i + 1] = c1;
        colors[i + 2] = c2;
        Count += 3;
    }

    /// <summary>The vertices written since <see cref="Begin"/>, as they go to the GPU.</summary>
    public ReadOnlySpan<Vector3> Positions => _mesh.VerticesAs<Vector3>()[..Count];

    public ReadOnlySpan<Vector3> Normals => _mesh.NormalsAs<Vector3>()[..Count];

    public ReadOnlySpan<Vector2> Uvs => _mesh.TexCoordsAs<Vector2>()[..Count];

    public ReadOnlySpan<Color> Colors => _mesh.ColorsAs<Color>()[..Count];

    /// <summary>A whole fill at once, as another mesh's <see cref="Positions"/> .. <see cref="Colors"/> gave it.</summary>
    public void Write(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors)
    {
        int n = positions.Length;
        Begin(n);
        positions.CopyTo(_mesh.VerticesAs<Vector3>());
        normals.CopyTo(_mesh.NormalsAs<Vector3>());
        uvs.CopyTo(_mesh.TexCoordsAs<Vector2>());
        colors.CopyTo(_mesh.ColorsAs<Color>());
        Count = n;
    }

    /// <summary>Sends what was written to the GPU and gives the mesh to draw (its vertex count is the fill's).</summary>
    public Mesh Upload()
    {
        int n = Count;
        // Buffer slots of a raylib mesh: 0 positions, 1 uvs, 2 normals, 3 colours.
        Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, 0, (ReadOnlySpan<Vector3>)_mesh.VerticesAs<Vector3>()[..n], 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, 1, (ReadOnlySpan<Vector2>)_mesh.TexCoordsAs<Vector2>()[..n], 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, 2, (ReadOnlySpan<Vector3>)_mesh.NormalsAs<Vector3>()[..n], 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, 3, (ReadOnlySpan<Color>)_mesh.ColorsAs<Color>()[..n], 0);
        Mesh drawn = _mesh;
        drawn.VertexCount = n;
        drawn.TriangleCount = n / 3;
        return drawn;
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (_uploaded)
        {
            _mesh.VertexCount = _capacity;
            Raylib_cs.Raylib.UnloadMesh(_mesh);
            _uploaded = false;
        }
        _capacity = 0;
    }
}
