using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;

namespace Kelvaro.Engine.UI;

/// <summary>One vertex of the interface: a screen position in pixels (y down), a texture coordinate and a colour.</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
}

/// <summary>Triangles that share a texture and a clip rectangle (screen pixels, y down; null for no clipping).</summary>
public readonly record struct UIDrawBatch(TexturePage? Texture, RectF? Clip, int IndexStart, int IndexCount);

/// <summary>
/// What the interface draws this frame, in order: vertices, triangle indices and batches. The engine fills it; a
/// backend draws it (a null texture is plain colour). Reused frame to frame, so a steady frame allocates nothing.
/// </summary>
public sealed class UIDrawList
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];
    private readonly List<UIDrawBatch> _batches = [];

    public IReadOnlyList<UIVertex> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    public IReadOnlyList<UIDrawBatch> Batches => _batches;

    /// <summary>Vertex data for backends that copy it in one go.</summary>
    public ReadOnlySpan<UIVertex> VertexSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices);

    public ReadOnlySpan<int> IndexSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices);

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
        _batches.Clear();
    }

    /// <summary>A quad from four corners given clockwise from the top left, with their texture coordinates.</summary>
    public void AddQuad(TexturePage? texture, RectF? clip, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        if (color.A <= 0f || !float.IsFinite(p0.X + p0.Y + p1.X + p1.Y + p2.X + p2.Y + p3.X + p3.Y))
        {
            return;
        }
        int baseIndex = _vertices.Count;
        _vertices.Add(new UIVertex { Position = p0, Uv = uv0, Color = color });
        _vertices.Add(new UIVertex { Position = p1, Uv = uv1, Color = color });
        _vertices.Add(new UIVertex { Position = p2, Uv = uv2, Color = color });
        _vertices.Add(new UIVertex { Position = p3, Uv = uv3, Color = color });
        AddIndices(texture, clip, baseIndex, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>One triangle.</summary>
    public void AddTriangle(TexturePage? texture, RectF? clip, UIVertex a, UIVertex b, UIVertex c)
    {
        if (!float.IsFinite(a.Position.X + a.Position.Y + b.Position.X + b.Position.Y + c.Position.X + c.Position.Y))
        {
            return;
        }
        int baseIndex = _vertices.Count;
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        AddIndices(texture, clip, baseIndex, [0, 1, 2]);
    }

    private void AddIndices(TexturePage? texture, RectF? clip, int baseIndex, ReadOnlySpan<int> local)
    {
        if (_batches.Count > 0)
        {
            UIDrawBatch last = _batches[^1];
            if (ReferenceEquals(last.Texture, texture) && last.Clip == clip)
            {
                _batches[^1] = last with { IndexCount = last.IndexCount + local.Length };
                foreach (int i in local)
                {
                    _indices.Add(baseIndex + i);
                }
                return;
            }
        }
        _batches.Add(new UIDrawBatch(texture, clip, _indices.Count, local.Length));
        foreach (int i in local)
        {
            _indices.Add(baseIndex + i);
        }
    }
}
