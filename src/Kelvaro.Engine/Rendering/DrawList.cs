using System.Numerics;
using System.Runtime.InteropServices;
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
    private ulong[] _keys = [];
    private ulong[] _sortKeys = [];
    private ulong[] _lastKeys = [];
    private int _lastCount = -1;

    /// <summary>Ids and places up to this fit an opaque item's sort number (20 bits each).</summary>
    private const int KeyMask = (1 << 20) - 1;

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
            int size = Math.Max(n, _order.Length * 2);
            int[] order = new int[size];
            _order.AsSpan().CopyTo(order);
            _order = order;
            _orderDistances = new float[size];
            _keys = new ulong[size];
            _sortKeys = new ulong[size];
            ulong[] last = new ulong[size];
            _lastKeys.AsSpan().CopyTo(last);
            _lastKeys = last;
        }
        for (int i = 0; i < n; i++)
        {
            _orderDistances[i] = _distances[i];
        }
        int opaque = Order(n);
        // Transparent items go far to near, and the camera or they may have moved: sorted afresh every frame.
        _order.AsSpan(opaque, n - opaque).Sort(_ordering);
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

    /// <summary>
    /// Puts the opaque items of <see cref="_order"/> in draw order and the transparent ones after them, and answers
    /// how many are opaque. Each opaque item's place is one number (kind, mesh, material, then the order added), so
    /// the sort compares numbers; and when every item has the same number as in the last collection (the same
    /// things seen in the same order, as in most frames), last collection's order still holds and nothing is sorted.
    /// </summary>
    private int Order(int n)
    {
        Span<DrawItem> pending = CollectionsMarshal.AsSpan(_pending);
        bool packed = n <= KeyMask;
        int opaque = 0;
        for (int i = 0; packed && i < n; i++)
        {
            ref readonly DrawItem item = ref pending[i];
            if (item.Material.Blended)
            {
                // After every opaque item, in the order added; the comparison then sorts them.
                _keys[i] = (1UL << 63) | (uint)i;
                continue;
            }
            opaque++;
            int kind = (int)item.Kind;
            int mesh = item.Mesh.Id;
            int material = item.Material.Id;
            if ((uint)kind > 7u || (uint)mesh > KeyMask || (uint)material > KeyMask)
            {
                packed = false;
                break;
            }
            _keys[i] = ((ulong)(uint)kind << 60) | ((ulong)(uint)mesh << 40) | ((ulong)(uint)material << 20) | (uint)i;
        }
        if (!packed)
        {
            // Ids past what a number holds (a very long run): the comparison sorts everything.
            _lastCount = -1;
            for (int i = 0; i < n; i++)
            {
                _order[i] = i;
            }
            _order.AsSpan(0, n).Sort(_ordering);
            opaque = 0;
            while (opaque < n && !_pending[_order[opaque]].Material.Blended)
            {
                opaque++;
            }
            return opaque;
        }
        ReadOnlySpan<ulong> keys = _keys.AsSpan(0, n);
        Span<ulong> last = _lastKeys.AsSpan(0, n);
        if (n == _lastCount && keys.SequenceEqual(last))
        {
            return opaque;
        }
        keys.CopyTo(last);
        _lastCount = n;
        keys.CopyTo(_sortKeys);
        for (int i = 0; i < n; i++)
        {
            _order[i] = i;
        }
        _sortKeys.AsSpan(0, n).Sort(_order.AsSpan(0, n));
        return opaque;
    }

    private static bool SameBatch(in DrawItem a, in DrawItem b)
        => a.Kind == b.Kind && ReferenceEquals(a.Mesh, b.Mesh) && ReferenceEquals(a.Material, b.Material);

    /// <summary>Opaque before transparent; opaque by kind, mesh, material, then the order added; transparent far to near.</summary>
    private sealed class Ordering(DrawList owner)
    {
        public int Compare(int x, int y)
        {
            Span<DrawItem> pending = CollectionsMarshal.AsSpan(owner._pending);
            ref readonly DrawItem a = ref pending[x];
            ref readonly DrawItem b = ref pending[y];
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
