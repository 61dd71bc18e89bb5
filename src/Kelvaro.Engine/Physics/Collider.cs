using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// A shape on an object. With a <see cref="Rigidbody"/> on the object or above it, the shape moves with that body;
/// without one it is static and follows its object's transform. Every setting can change at run time. A trigger
/// reports overlaps and never pushes.
/// </summary>
public abstract class Collider : Component
{
    internal readonly List<RigidBodyShape> Shapes = [];

    /// <summary>
    /// The shapes taken off the body when the collider last left the simulation, kept for its return: an attack
    /// area switched on for every swing then reuses its shapes instead of making new ones each time.
    /// </summary>
    internal readonly List<RigidBodyShape> KeptShapes = [];

    /// <summary>A shape of the other form (bare or placed) than the kept one, out of the simulation, for a change back.</summary>
    internal readonly List<RigidBodyShape> SpareShapes = [];

    /// <summary>Whether <see cref="KeptShapes"/> were taken off a body (rather than off the collider's own static body).</summary>
    internal bool KeptFromBody { get; set; }
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>Whether the collider takes part in the simulation and queries.</summary>
    [Serialized]
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            RefreshRegistration();
        }
    }

    [Serialized]
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            _isTrigger = value;
            Physics?.ColliderChanged(this, rebuild: false);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    [Serialized]
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value)
            {
                return;
            }
            _center = value;
            Physics?.ColliderChanged(this, rebuild: true);
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>True while the collider is in the simulation.</summary>
    public bool IsRegistered => Physics is not null;

    /// <summary>The world-space box around the collider (empty at the object's position when not in the simulation).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Physics is null || Shapes.Count == 0)
            {
                Vector3 p = IsAttached ? Transform.Position : Vector3.Zero;
                return new Bounds(p, p);
            }
            JRigidBody jb = JitterBody!;
            JBoundingBox total = JBoundingBox.SmallBox;
            bool first = true;
            foreach (RigidBodyShape s in Shapes)
            {
                JQuaternion q = jb.Orientation;
                JVector pos = jb.Position;
                s.CalculateBoundingBox(q, pos, out JBoundingBox box);
                total = first ? box : JBoundingBox.CreateMerged(total, box);
                first = false;
            }
            return new Bounds(total.Min.ToNumerics(), total.Max.ToNumerics());
        }
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Which layer the collider is on (its object's layer).</summary>
    public int Layer => SceneObject.Layer;

    internal PhysicsWorld? Physics { get; set; }

    /// <summary>Order of registration: fixes the order of callbacks.</summary>
    internal int Id { get; set; }

    /// <summary>The body's record when attached to a rigid body, else null.</summary>
    internal Rigidbody? Body { get; set; }

    /// <summary>The static body made for a collider without a rigid body.</summary>
    internal JRigidBody? StaticBody { get; set; }

    /// <summary>The own body of a switched-off collider, emptied and out of the world, kept for its return.</summary>
    internal JRigidBody? KeptStaticBody { get; set; }

    internal JRigidBody? JitterBody => Body?.Jitter ?? StaticBody;

    /// <summary>A static collider's box as the query change log last saw it (a body's colliders share their body's).</summary>
    internal (Vector3 Min, Vector3 Max)? LoggedBox { get; set; }

    /// <summary>The transform version the shapes were last placed for.</summary>
    internal int PlacedVersion { get; set; } = -1;

    internal Matrix4x4 PlacedRelative { get; set; }

    internal Vector3 PlacedScale { get; set; }

    internal int PlacedLayer { get; set; }

    /// <summary>True while the collider waits in the physics world's list of changes for the next step.</summary>
    internal bool Queued { get; set; }

    /// <summary>The step whose trigger pass must judge this collider's overlaps afresh (it moved or changed).</summary>
    internal int MovedStep { get; set; } = -1;

    /// <summary>The callbacks the components of this collider's object and of its body's object write (cached).</summary>
    internal ListenerCalls Listening { get; set; }

    /// <summary>
    /// The components that write any of <see cref="Listening"/>, own object's first, with what each writes; filled
    /// again in place when they change (a call walks a copy of them).
    /// </summary>
    internal List<(Component Component, ListenerCalls Calls)> ListeningComponents { get; } = [];

    internal int ListeningVersion { get; set; } = -1;

    internal Scenes.SceneObject? ListeningBody { get; set; }

    internal int ListeningBodyVersion { get; set; }

    /// <summary>The point of the collider closest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (Physics is null || Shapes.Count == 0)
        {
            return IsAttached ? Transform.Position : point;
        }
        JRigidBody jb = JitterBody!;
        JVector p = point.ToJitter();
        JQuaternion q = jb.Orientation;
        JVector rel = jb.Position - p;
        Jitter2.Collision.SupportPrimitives.Point support = SupportPrimitives.CreatePoint();
        Vector3 best = point;
        float bestDistance = float.MaxValue;
        foreach (RigidBodyShape s in Shapes)
        {
            if (!NarrowPhase.Distance(support, s, q, rel, out _, out JVector pointB, out _, out float distance))
            {
                return point;
            }
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = (p + pointB).ToNumerics();
            }
        }
        return best;
    }

    /// <summary>The point of the collider's bounds closest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    /// <summary>
    /// The shapes for this collider in the body's local space, given the collider's pose relative to the body
    /// (translation, rotation and the world scale of the collider's object).
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, in Matrix4x4 relative, Vector3 scale);

    /// <summary>
    /// Gives the shapes already in the simulation their new size and place, without making new ones; false when the
    /// change needs shapes of another kind (then they are built anew).
    /// </summary>
    internal virtual bool TryReshape(in Matrix4x4 relative, Vector3 scale) => false;

    /// <summary>
    /// Gives the kept shapes, out of the simulation, the size and place <see cref="BuildShapes"/> would give new ones,
    /// when they are of the kinds it would make; false otherwise (then new ones are built).
    /// </summary>
    internal virtual bool TryTakeBack(in Matrix4x4 relative, Vector3 scale) => TryReshape(relative, scale);

    /// <summary>
    /// The one shape's own shape (inside its placing, if any) when the shape is wrapped or bare as <see cref="Place"/>
    /// would make it at this offset and turn; null otherwise. The caller sizes it, then places it with
    /// <see cref="PlaceAgain"/>.
    /// </summary>
    private protected RigidBodyShape? OneInner(Vector3 offset, Quaternion rotation)
    {
        if (Shapes.Count != 1)
        {
            return null;
        }
        bool placed = IsPlaced(offset, rotation);
        return Shapes[0] switch
        {
            TransformedShape moved when placed => moved.OriginalShape,
            TransformedShape => null,
            RigidBodyShape bare when !placed => bare,
            _ => null,
        };
    }

    /// <summary>Puts the one shape at this offset and turn, as <see cref="Place"/> would (a bare shape stays as it is).</summary>
    private protected void PlaceAgain(Vector3 offset, Quaternion rotation)
    {
        if (Shapes[0] is TransformedShape moved)
        {
            moved.Translation = offset.ToJitter();
            moved.Transformation = MathF.Abs(rotation.W) < 0.999999f ? JMatrix.CreateFromQuaternion(rotation.ToJitter()) : JMatrix.Identity;
        }
    }

    /// <summary>Wraps a shape built at the origin so it sits at <paramref name="offset"/> turned by <paramref name="rotation"/>.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!IsPlaced(offset, rotation))
        {
            return shape;
        }
        JMatrix m = turned ? JMatrix.CreateFromQuaternion(rotation.ToJitter()) : JMatrix.Identity;
        JVector t = offset.ToJitter();
        return new TransformedShape(shape, t, m);
    }

    /// <summary>Whether a shape at this offset and turn needs a <see cref="TransformedShape"/> around it.</summary>
    internal static bool IsPlaced(Vector3 offset, Quaternion rotation)
        => MathF.Abs(rotation.W) < 0.999999f || offset.LengthSquared() >= 1e-12f;

    protected internal override void OnAttached() => RefreshRegistration();

    protected internal override void OnActiveInHierarchyChanged(bool active) => RefreshRegistration();

    protected internal override void OnComponentDestroyed()
    {
        Physics?.Unregister(this);
    }

    internal void RefreshRegistration()
    {
        if (!IsAttached)
        {
            return;
        }
        bool want = _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed;
        if (want && Physics is null)
        {
            World.Module<PhysicsWorld>().Register(this);
        }
        else if (!want && Physics is not null)
        {
            Physics.Unregister(this);
        }
        else if (!want && KeptShapes.Count == 0 && !IsDestroyed && !SceneObject.IsDestroyed)
        {
            World.Module<PhysicsWorld>().MakeAhead(this);
        }
    }

    /// <summary>Rebuilds the shapes after a size change (no-op when not in the simulation).</summary>
    protected void ShapeChanged() => Physics?.ColliderChanged(this, rebuild: true);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A box of <see cref="Size"/> (full lengths) around <see cref="Collider.Center"/>.</summary>
[ContentType("BoxCollider")]
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    [Serialized]
    public Vector3 Size
    {
        get => _size;
        set
        {
            Vector3 size = Vector3.Abs(value);
            if (_size == size)
            {
                return;
            }
            _size = size;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in Matrix4x4 relative, Vector3 scale)
    {
        Vector3 full = FullSize(scale);
        Matrix4x4.Decompose(relative, out _, out Quaternion rot, out Vector3 trans);
        Vector3 offset = trans + Vector3.Transform(Center * scale, rot);
        into.Add(Place(new BoxShape(full.X, full.Y, full.Z), offset, rot));
    }

    internal override bool TryReshape(in Matrix4x4 relative, Vector3 scale)
    {
        if (Shapes.Count != 1)
        {
            return false;
        }
        Matrix4x4.Decompose(relative, out _, out Quaternion rot, out Vector3 trans);
        Vector3 offset = trans + Vector3.Transform(Center * scale, rot);
        bool placed = IsPlaced(offset, rot);
        switch (Shapes[0])
        {
            case BoxShape box when !placed:
                box.Size = FullSize(scale).ToJitter();
                return true;
            case TransformedShape { OriginalShape: BoxShape inner } when placed:
                // A growing blade resizes its box every frame: new shapes each time would be garbage every frame.
                inner.Size = FullSize(scale).ToJitter();
                PlaceAgain(offset, rot);
                return true;
            default:
                return false;
        }
    }

    private Vector3 FullSize(Vector3 scale) => Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/> (scaled by the largest axis).</summary>
[ContentType("SphereCollider")]
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    [Serialized]
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in Matrix4x4 relative, Vector3 scale)
    {
        (float r, Vector3 offset) = Measure(relative, scale);
        into.Add(Place(new SphereShape(r), offset, Quaternion.Identity));
    }

    internal override bool TryTakeBack(in Matrix4x4 relative, Vector3 scale)
    {
        (float r, Vector3 offset) = Measure(relative, scale);
        if (OneInner(offset, Quaternion.Identity) is not SphereShape sphere)
        {
            return false;
        }
        sphere.Radius = r;
        PlaceAgain(offset, Quaternion.Identity);
        return true;
    }

    private (float Radius, Vector3 Offset) Measure(in Matrix4x4 relative, Vector3 scale)
    {
        float r = MathF.Max(_radius * MaxAbs(scale), 1e-3f);
        Matrix4x4.Decompose(relative, out _, out Quaternion rot, out Vector3 trans);
        return (r, trans + Vector3.Transform(Center * scale, rot));
    }
}

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> along <see cref="Direction"/>
/// (0 = X, 1 = Y, 2 = Z).
/// </summary>
[ContentType("CapsuleCollider")]
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    [Serialized]
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    [Serialized]
    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Abs(value);
            ShapeChanged();
        }
    }

    [Serialized]
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in Matrix4x4 relative, Vector3 scale)
    {
        (float r, float length, Vector3 offset, Quaternion turn) = Measure(relative, scale);
        RigidBodyShape shape = length > MinLength ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(Place(shape, offset, turn));
    }

    internal override bool TryTakeBack(in Matrix4x4 relative, Vector3 scale)
    {
        (float r, float length, Vector3 offset, Quaternion turn) = Measure(relative, scale);
        switch (OneInner(offset, turn))
        {
            case CapsuleShape capsule when length > MinLength:
                capsule.Radius = r;
                capsule.Length = length;
                break;
            case SphereShape sphere when !(length > MinLength):
                sphere.Radius = r;
                break;
            default:
                return false;
        }
        PlaceAgain(offset, turn);
        return true;
    }

    /// <summary>Below this straight length between the caps the capsule is a sphere.</summary>
    private const float MinLength = 1e-4f;

    private (float Radius, float Length, Vector3 Offset, Quaternion Turn) Measure(in Matrix4x4 relative, Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        (float along, float across) = _direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        float r = MathF.Max(_radius * across, 1e-3f);
        float length = MathF.Max(_height * along - (2f * r), 0f);
        Matrix4x4.Decompose(relative, out _, out Quaternion rot, out Vector3 trans);
        Vector3 offset = trans + Vector3.Transform(Center * scale, rot);
        Quaternion axis = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return (r, length, offset, rot * axis);
    }
}

/// <summary>
/// A triangle mesh for level geometry. Meant for static colliders (and kinematic bodies); a dynamic body with a mesh
/// collider collides poorly and is reported once.
/// </summary>
[ContentType("MeshCollider")]
public sealed class MeshCollider : Collider
{
    [Serialized("vertices")]
    private Vector3[] _vertices = [];

    [Serialized("triangles")]
    private int[] _triangles = [];

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Triangles => _triangles;

    /// <summary>Sets the mesh (vertices in the object's local space, three indices per triangle).</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("Triangles need three indices each.", nameof(triangles));
        }
        foreach (int i in triangles)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
            }
        }
        _vertices = vertices;
        _triangles = triangles;
        ShapeChanged();
    }

    /// <summary>Takes the mesh of a rendering mesh.</summary>
    public void SetMesh(Rendering.Mesh mesh) => SetMesh(mesh.Vertices, mesh.Triangles);

    internal override void BuildShapes(List<RigidBodyShape> into, in Matrix4x4 relative, Vector3 scale)
    {
        if (_triangles.Length == 0)
        {
            return;
        }
        var tris = new List<JTriangle>(_triangles.Length / 3);
        Matrix4x4 m = Matrix4x4.CreateScale(scale) * relative;
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            JVector a = Vector3.Transform(_vertices[_triangles[i]] + Center, m).ToJitter();
            JVector b = Vector3.Transform(_vertices[_triangles[i + 1]] + Center, m).ToJitter();
            JVector c = Vector3.Transform(_vertices[_triangles[i + 2]] + Center, m).ToJitter();
            if (((b - a) % (c - a)).LengthSquared() < 1e-12f)
            {
                continue;
            }
            tris.Add(new JTriangle(a, b, c));
        }
        if (tris.Count == 0)
        {
            return;
        }
        var mesh = new TriangleMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tris), true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
