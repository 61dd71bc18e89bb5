using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// What a draw item is; a backend draws the kinds it knows and skips the rest.
/// </summary>
public enum DrawKind
{
    /// <summary>A mesh at a transform (primitives, built meshes, sprites on quads, blob shadows).</summary>
    Mesh = 0,

    /// <summary>A particle system: its <see cref="DrawItem.Source"/> is an <see cref="Particles.IParticleSource"/> whose live
    /// particles are drawn as camera-facing quads of the item's mesh, all of one material in one instanced call.</summary>
    Particles = 1,

    /// <summary>A mesh rewritten every frame (trails, ribbons, lines): its <see cref="DrawItem.Source"/> is a
    /// <see cref="DynamicMesh"/> in world space.</summary>
    Dynamic = 2,

    /// <summary>A world-space canvas: its <see cref="DrawItem.Source"/> is a <see cref="UI.WorldCanvasDrawing"/> whose
    /// interface triangles are placed in the world by the item's transform, tested against the scene's depth.</summary>
    Canvas = 3,
}

/// <summary>One thing to draw: whose it is, its shape and look, and where in the world (engine space).</summary>
public readonly record struct DrawItem(
    DrawKind Kind,
    SceneObject Object,
    Mesh Mesh,
    Material Material,
    Color Color,
    Matrix4x4 World,
    object? Source = null);

/// <summary>A run of items in <see cref="DrawList.Items"/> with the same kind, mesh and material.</summary>
public readonly record struct DrawBatch(DrawKind Kind, Mesh Mesh, Material Material, bool Transparent, int Start, int Count);

/// <summary>
/// What one camera sees this frame, grouped for drawing: opaque items first, grouped by kind, mesh and material; then
/// transparent items from far to near (so blending comes out right), with neighbours of the same mesh and material
/// grouped. The lists are kept and refilled every frame, so collecting allocates nothing once they have grown.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawItem> _pending = [];
    private readonly List<float> _distances = [];
    private readonly List<DrawItem> _items = [];
    private readonly List<DrawBatch> _batches = [];
    private readonly Comparison<int> _ordering;
    private int[] _order = [];
    private float[] _orderDistances = [];

    public DrawList()
    {
        // One delegate for the list's life: sorting with a fresh one would allocate every frame.
        _ordering = new Ordering(this).Compare;
    }

    /// <summary>The camera the list was collected for; null before the first collection.</summary>
    public Camera? Camera { get; private set; }

    public Vector3 CameraPosition { get; private set; }

    /// <summary>Every item, in draw order.</summary>
    public IReadOnlyList<DrawItem> Items => _items;

    /// <summary>The items grouped, in draw order; each batch is a range of <see cref="Items"/>.</summary>
    public IReadOnlyList<DrawBatch> Batches => _batches;

    /// <summary>Starts a new collection for <paramref name="camera"/>.</summary>
    public void Begin(Camera? camera, Vector3 cameraPosition)
    {
        Camera = camera;
        CameraPosition = cameraPosition;
        _pending.Clear();
        _distances.Clear();
        _items.Clear();
        _batches.Clear();
    }

    /// <summary>Adds an item; draw sources call this from <see cref="IDrawSource.AddDraws"/>.</summary>
    public void Add(in DrawItem item)
    {
        _pending.Add(item);
        _distances.Add(Vector3.DistanceSquared(item.World.Translation, CameraPosition));
    }

    /// <summary>Sorts the added items into draw order and groups them.</summary>
    public void End()
    {
        int n = _pending.Count;
        if (_order.Length < n)
        {
            _order = new int[Math.Max(n, _order.Length * 2)];
            _orderDistances = new float[_order.Length];
        }
        for (int i = 0; i < n; i++)
        {
            _order[i] = i;
            _orderDistances[i] = _distances[i];
        }
        _order.AsSpan(0, n).Sort(_ordering);
        for (int i = 0; i < n; i++)
        {
            _items.Add(_pending[_order[i]]);
        }
        int start = 0;
        for (int i = 1; i <= n; i++)
        {
            if (i == n || !SameBatch(_items[start], _items[i]))
            {
                DrawItem first = _items[start];
                _batches.Add(new DrawBatch(first.Kind, first.Mesh, first.Material, first.Material.Blended, start, i - start));
                start = i;
            }
        }
    }

    private static bool SameBatch(in DrawItem a, in DrawItem b)
        => a.Kind == b.Kind && ReferenceEquals(a.Mesh, b.Mesh) && ReferenceEquals(a.Material, b.Material);

    /// <summary>Opaque before transparent; opaque by kind, mesh, material, then the order added; transparent far to near.</summary>
    private sealed class Ordering(DrawList owner)
    {
        public int Compare(int x, int y)
        {
            DrawItem a = owner._pending[x];
            DrawItem b = owner._pending[y];
            float[] distances = owner._orderDistances;
            bool ta = a.Material.Blended;
            bool tb = b.Material.Blended;
            if (ta != tb)
            {
                return ta ? 1 : -1;
            }
            int c;
            if (ta)
            {
                c = distances[y].CompareTo(distances[x]);
                if (c != 0)
                {
                    return c;
                }
            }
            c = ((int)a.Kind).CompareTo((int)b.Kind);
            if (c == 0)
            {
                c = a.Mesh.Id.CompareTo(b.Mesh.Id);
            }
            if (c == 0)
            {
                c = a.Material.Id.CompareTo(b.Material.Id);
            }
            return c != 0 ? c : x.CompareTo(y);
        }
    }
}
