using System.Numerics;
using Kelvaro.Engine.Mathematics;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// A mesh that is rewritten every frame (trails, ribbons, lines): positions, colours and uvs per vertex, and
/// triangles, in arrays that grow to the largest size ever written and are then reused, so rewriting it allocates
/// nothing. Positions are in world space unless the drawing component says otherwise.
/// </summary>
public sealed class DynamicMesh
{
    private Vector3[] _positions;
    private Color[] _colors;
    private Vector2[] _uvs;
    private int[] _indices;

    public DynamicMesh(string name = "Dynamic mesh", int vertexCapacity = 64, int indexCapacity = 192)
    {
        Name = name;
        _positions = new Vector3[Math.Max(4, vertexCapacity)];
        _colors = new Color[_positions.Length];
        _uvs = new Vector2[_positions.Length];
        _indices = new int[Math.Max(6, indexCapacity)];
    }

    public string Name { get; set; }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Moves whenever the mesh is written.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, VertexCount);

    public ReadOnlySpan<Color> Colors => _colors.AsSpan(0, VertexCount);

    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    /// <summary>Empties the mesh, keeping its arrays.</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        Version++;
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Color color, Vector2 uv)
    {
        if (VertexCount == _positions.Length)
        {
            int size = _positions.Length * 2;
            Array.Resize(ref _positions, size);
            Array.Resize(ref _colors, size);
            Array.Resize(ref _uvs, size);
        }
        _positions[VertexCount] = position;
        _colors[VertexCount] = color;
        _uvs[VertexCount] = uv;
        Version++;
        return VertexCount++;
    }

    /// <summary>Adds a triangle of three vertex indices (front face clockwise seen from the front, as every mesh).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > _indices.Length)
        {
            Array.Resize(ref _indices, _indices.Length * 2);
        }
        _indices[IndexCount] = a;
        _indices[IndexCount + 1] = b;
        _indices[IndexCount + 2] = c;
        IndexCount += 3;
        Version++;
    }

    /// <summary>A sphere around every vertex, for culling; radius below 0 when the mesh is empty.</summary>
    public (Vector3 Centre, float Radius) Bounds()
    {
        if (VertexCount == 0)
        {
            return (Vector3.Zero, 0f);
        }
        Vector3 min = _positions[0];
        Vector3 max = min;
        for (int i = 1; i < VertexCount; i++)
        {
            min = Vector3.Min(min, _positions[i]);
            max = Vector3.Max(max, _positions[i]);
        }
        return ((min + max) * 0.5f, ((max - min).Length() * 0.5f) + 0.01f);
    }
}
