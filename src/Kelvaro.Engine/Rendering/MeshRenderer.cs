using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Rendering;

/// <summary>The primitive shapes every renderer can draw without a built mesh; each fits a unit box at the origin unless noted.</summary>
public enum PrimitiveMesh
{
    None = 0,
    Box = 1,
    Sphere = 2,

    /// <summary>Height 2, radius 0.5, along Y.</summary>
    Capsule = 3,

    /// <summary>Height 2, radius 0.5, along Y.</summary>
    Cylinder = 4,

    /// <summary>A 10 x 10 square in the XZ plane, facing +Y.</summary>
    Plane = 5,

    /// <summary>A ramp: full height at -Z, zero height at +Z.</summary>
    Wedge = 6,

    /// <summary>A 1 x 1 square in the XY plane, facing -Z (sprites, billboards).</summary>
    Quad = 7,
}

/// <summary>Draws a primitive or a built mesh with a material, at its object's transform.</summary>
public sealed class MeshRenderer : Component, IDrawSource, ITransformWatcher
{
    private Material? _material;
    private bool _ownsMaterial;
    private Physics.Rigidbody? _body;
    private Transform? _bodyParent;
    private bool _bodyLooked;
    private bool _ownsMesh;
    private int _placedVersion = -1;
    private bool _placedValid;

    // What the renderer knows of its object, kept until a notice says it may have changed: a moved, turned or
    // reparented transform, a new layer, an activation. So a still renderer reads only its own fields in a frame.
    // A second renderer on one object has no notices and reads its object every time.
    private bool _watched;
    private bool _stale = true;
    private bool _active;
    private int _layer;
    private Vector3 _placedSize;
    private Vector3 _placedCenter;
    private Mesh? _placedMesh;
    private int _placedMeshVersion;
    private Matrix4x4 _placed;
    private (Vector3 Centre, float Radius) _placedBounds;

    public PrimitiveMesh Primitive = PrimitiveMesh.Box;

    /// <summary>A mesh built from data; drawn instead of <see cref="Primitive"/> when set.</summary>
    public Mesh? Mesh;

    /// <summary>Extra scale applied before the object's transform (a content shortcut for sizing primitives).</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Offset of the mesh from the object's origin, in local space.</summary>
    public Vector3 Center = Vector3.Zero;

    public bool Enabled = true;

    public bool CastShadows = true;

    /// <summary>The shared material; changing it changes every renderer that shares it.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first use.</summary>
    public Material? Material
    {
        get
        {
            if (_material is not null && !_ownsMaterial)
            {
                _material = _material.Clone(_material.Name + " (Instance)");
                _ownsMaterial = true;
            }
            return _material;
        }
        set
        {
            _material = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>True when the renderer would draw now (enabled, on an active object, with a shape).</summary>
    public bool IsVisible => Enabled && IsAttached && !IsDestroyed && (Mesh is not null || Primitive != PrimitiveMesh.None) && ActiveNow;

    private bool ActiveNow
    {
        get
        {
            Settle();
            return _watched ? _active : SceneObject.ActiveInHierarchy;
        }
    }

    /// <summary>The object's layer, as the renderer last heard of it.</summary>
    internal int Layer
    {
        get
        {
            Settle();
            return _watched ? _layer : SceneObject.Layer;
        }
    }

    /// <summary>After a notice (or every time, without them): reads the object again and places the mesh afresh.</summary>
    private void Settle()
    {
        if (_stale || (!_watched && _placedVersion != Transform.Version))
        {
            _stale = false;
            _placedValid = false;
            _bodyLooked = false;
            _active = SceneObject.ActiveInHierarchy;
            _layer = SceneObject.Layer;
        }
    }

    void ITransformWatcher.TransformChanged(Transform transform) => _stale = true;

    void ITransformWatcher.LayerChanged(Transform transform) => _stale = true;

    protected internal override void OnActiveInHierarchyChanged(bool active) => _stale = true;

    /// <summary>
    /// This renderer's own copy of the mesh it draws (made on first use, then drawn instead), so a prop can be
    /// recoloured through its vertex colours without touching the mesh other renderers share.
    /// </summary>
    public Mesh? OwnMesh
    {
        get
        {
            if (!_ownsMesh && DrawnMesh is Mesh shared)
            {
                Mesh = MeshGenerators.Copy(shared, shared.Name + " (Instance)");
                _ownsMesh = true;
            }
            return Mesh;
        }
    }

    /// <summary>Gives every vertex of this renderer's own mesh one colour (multiplied with the material's).</summary>
    public void SetVertexColors(Color color)
    {
        if (OwnMesh is Mesh mesh)
        {
            mesh.Colors = [.. Enumerable.Repeat(color, mesh.Vertices.Length)];
        }
    }

    /// <summary>The mesh drawn: the built one when set, else the shared mesh of the primitive; null for none.</summary>
    public Mesh? DrawnMesh => Mesh ?? (Primitive == PrimitiveMesh.None ? null : PrimitiveMeshes.Get(Primitive));

    /// <summary>
    /// Mesh space to world space: <see cref="Size"/>, then <see cref="Center"/>, then the object's transform. An object
    /// on a body with interpolation on is drawn where the body is between its last two physics steps, so its motion
    /// is smooth whatever the frame rate.
    /// </summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Matrix4x4 m = PlacedMatrix();
            return InterpolatedBody() is Physics.Rigidbody body && World.ExistingModule<Physics.PhysicsWorld>() is { } physics
                ? m * InterpolationOffset(body, physics.InterpolationAlpha)
                : m;
        }
    }

    /// <summary>
    /// Mesh space to world space at the transform as it stands, and the bounding sphere there: worked out again only
    /// when the transform, the size, the centre or the mesh change, so a still prop costs its renderer a few
    /// comparisons a frame.
    /// </summary>
    private Matrix4x4 PlacedMatrix()
    {
        Settle();
        Mesh? mesh = DrawnMesh;
        if (!_placedValid || _placedSize != Size || _placedCenter != Center || !ReferenceEquals(_placedMesh, mesh)
            || (mesh is not null && _placedMeshVersion != mesh.Version))
        {
            Transform t = Transform;
            // Read the version first: reading the matrix brings the transform up to date without changing it.
            _placedValid = true;
            _placedVersion = t.Version;
            _placedSize = Size;
            _placedCenter = Center;
            _placedMesh = mesh;
            _placedMeshVersion = mesh?.Version ?? 0;
            _placed = Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Center) * t.LocalToWorldMatrix;
            _placedBounds = mesh is null ? (t.Position, 0f) : BoundsOf(mesh, _placed);
        }
        return _placed;
    }

    private static (Vector3 Centre, float Radius) BoundsOf(Mesh mesh, in Matrix4x4 m)
    {
        (Vector3 min, Vector3 max) = mesh.Bounds;
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
        return (Vector3.Transform((min + max) * 0.5f, m), (max - min).Length() * 0.5f * scale);
    }

    /// <summary>The move from where the body is to where it is drawn (identity without interpolation).</summary>
    internal static Matrix4x4 InterpolationOffset(Physics.Rigidbody body, float alpha)
    {
        body.GetInterpolatedPose(alpha, out Vector3 position, out Quaternion rotation);
        Transform t = body.Transform;
        Matrix4x4 now = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        Matrix4x4 drawn = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(now, out Matrix4x4 back) ? back * drawn : Matrix4x4.Identity;
    }

    /// <summary>The body this renderer rides on when that body interpolates; looked up again when the parent changes.</summary>
    private Physics.Rigidbody? InterpolatedBody()
    {
        // A new parent always comes with a notice: a watched renderer need not read its transform to know.
        Settle();
        Transform? parent = _watched && _bodyLooked ? _bodyParent : Transform.Parent;
        if (!_bodyLooked || !ReferenceEquals(parent, _bodyParent))
        {
            _body = SceneObject.GetComponentInParent<Physics.Rigidbody>(includeInactive: true);
            _bodyParent = parent;
            _bodyLooked = true;
        }
        return _body is { IsDestroyed: false, Interpolation: not Physics.RigidbodyInterpolation.None } ? _body : null;
    }

    public (Vector3 Centre, float Radius) WorldBounds
    {
        get
        {
            Matrix4x4 placed = PlacedMatrix();
            Mesh? mesh = _placedMesh;
            if (mesh is null)
            {
                return (Transform.Position, 0f);
            }
            return InterpolatedBody() is Physics.Rigidbody body && World.ExistingModule<Physics.PhysicsWorld>() is { } physics
                ? BoundsOf(mesh, placed * InterpolationOffset(body, physics.InterpolationAlpha))
                : _placedBounds;
        }
    }

    /// <summary>True when a camera drawing this frame would draw the renderer (on its layers and inside its view).</summary>
    public bool IsSeenByAnyCamera => World.Module<RenderRegistry>().IsSeenByAnyCamera(this, World.Module<Screen>().Aspect);

    public void AddDraws(DrawList list)
    {
        Mesh? mesh = DrawnMesh;
        if (mesh is null)
        {
            return;
        }
        Material material = _material ?? Material.Default;
        list.Add(new DrawItem(DrawKind.Mesh, SceneObject, mesh, material, material.Color, WorldMatrix));
    }

    protected internal override void OnAttached()
    {
        World.Module<RenderRegistry>().Add(this);
        if (Transform.DrawWatcher is null)
        {
            Transform.DrawWatcher = this;
            _watched = true;
        }
    }

    protected internal override void OnComponentDestroyed()
    {
        World.Module<RenderRegistry>().Remove(this);
        if (ReferenceEquals(Transform.DrawWatcher, this))
        {
            Transform.DrawWatcher = null;
        }
    }
}
