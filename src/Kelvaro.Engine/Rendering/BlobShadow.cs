using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground below an object: a ray straight down from the object finds the ground (on the
/// layers of <see cref="GroundMask"/>, within <see cref="MaxDistance"/>), and the disc lies on it, turned to its
/// slope. The higher the object, the smaller and fainter the disc, gone at <see cref="MaxDistance"/>.
/// </summary>
[ContentType("BlobShadow")]
public sealed class BlobShadow : Behaviour, IDrawSource
{
    private static readonly Material SharedMaterial = new("Blob shadow", new Color(0f, 0f, 0f, 1f))
    {
        Unlit = true,
        Transparent = true,
        DoubleSided = true,
        Texture = BuiltInPictures.ShadowDisc,
    };

    /// <summary>How far above the ground the disc floats, so it wins the depth test over decals and paths lying flat on it.</summary>
    public const float LiftAboveGround = 0.04f;

    /// <summary>
    /// Shared by the shadows of one thread: a world's shadows are drawn on its frame thread, one at a time, and a world
    /// stepped on another thread (a boot beside the window, worlds side by side in the tests) has a buffer of its own.
    /// </summary>
    [ThreadStatic]
    private static RaycastHit[]? _hits;

    private Vector3 _point;
    private Vector3 _normal;
    private float _height = -1f;

    // The last ray's answer, kept while the ray and everything along it stay as they were.
    private PhysicsWorld? _keptFor;
    private long _keptVersion;
    private Vector3 _keptOrigin;
    private float _keptLength;
    private LayerMask _keptMask;
    private Transform? _keptRoot;
    private bool _keptFound;
    private RaycastHit _keptHit;

    /// <summary>The disc's radius with the object on the ground.</summary>
    public float Radius = 0.5f;

    /// <summary>The disc's darkness with the object on the ground (0 to 1).</summary>
    public float Opacity = 0.55f;

    /// <summary>Height above the ground where the shadow has faded out.</summary>
    public float MaxDistance = 8f;

    /// <summary>Where the ray starts, above the object's origin (so an object sunk into the ground still finds it).</summary>
    public float StartHeight = 0.25f;

    /// <summary>Layers the shadow falls on.</summary>
    public LayerMask GroundMask = LayerMask.Everything;

    /// <summary>The colour of the disc (its alpha is <see cref="Opacity"/>).</summary>
    public Color Color = Color.Black;

    /// <summary>The object's height above the ground found by the last ray; below 0 when no ground was found.</summary>
    public float Height => _height;

    /// <summary>Where the disc lies now (valid when <see cref="Height"/> is 0 or more).</summary>
    public Vector3 GroundPoint => _point;

    public bool IsVisible => IsActiveAndEnabled && World.Module<QualitySettings>().Current.BlobShadows;

    public (Vector3 Centre, float Radius) WorldBounds => (Transform.Position, Radius + MaxDistance);

    /// <summary>The disc's size factor and opacity at a height above the ground.</summary>
    public (float Scale, float Alpha) Falloff(float height)
    {
        float t = MaxDistance > 0f ? Math.Clamp(height / MaxDistance, 0f, 1f) : 1f;
        return (1f - (0.5f * t), Opacity * (1f - t));
    }

    public void AddDraws(DrawList list)
    {
        Vector3 origin = Transform.Position + new Vector3(0f, StartHeight, 0f);
        PhysicsWorld? physics = World.ExistingModule<PhysicsWorld>();
        if (physics is null || !FindGround(physics, origin, out RaycastHit hit))
        {
            _height = -1f;
            return;
        }
        _height = MathF.Max(0f, hit.Distance - StartHeight);
        _point = hit.Point;
        _normal = hit.Normal.LengthSquared() > 0.5f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        (float scale, float alpha) = Falloff(_height);
        if (alpha <= 0.001f)
        {
            return;
        }
        // The quad faces -Z: lay it on the ground with its face up along the normal, a little above to win the depth test.
        Quaternion lay = MathX.LookRotation(-_normal, MathF.Abs(_normal.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX);
        float size = Radius * 2f * scale;
        Matrix4x4 world = Matrix4x4.CreateScale(size, size, 1f) * Matrix4x4.CreateFromQuaternion(lay) * Matrix4x4.CreateTranslation(_point + (_normal * LiftAboveGround));
        list.Add(new DrawItem(DrawKind.Mesh, SceneObject, PrimitiveMeshes.Get(PrimitiveMesh.Quad), SharedMaterial, Color with { A = alpha }, world));
    }

    /// <summary>
    /// The nearest hit below that is not the object's own body (a hero's capsule, say). A shadow that has not moved
    /// keeps its last answer while the physics world reports nothing changed along its ray: a still level casts no
    /// rays at all.
    /// </summary>
    private bool FindGround(PhysicsWorld physics, Vector3 origin, out RaycastHit ground)
    {
        float length = MaxDistance + StartHeight;
        Transform root = Transform.Root;
        if (ReferenceEquals(_keptFor, physics) && _keptOrigin == origin && _keptLength == length && _keptMask == GroundMask
            && ReferenceEquals(_keptRoot, root) && !physics.RayMayHaveChanged(origin, -Vector3.UnitY, length, _keptVersion)
            && (!_keptFound || !ReferenceEquals(_keptHit.Collider!.Transform.Root, root)))
        {
            _keptVersion = physics.QueryVersion;
            ground = _keptHit;
            return _keptFound;
        }
        _keptFound = CastForGround(physics, origin, length, root, out ground);
        _keptFor = physics;
        _keptVersion = physics.QueryVersion;
        _keptOrigin = origin;
        _keptLength = length;
        _keptMask = GroundMask;
        _keptRoot = root;
        _keptHit = ground;
        return _keptFound;
    }

    private bool CastForGround(PhysicsWorld physics, Vector3 origin, float length, Transform root, out RaycastHit ground)
    {
        RaycastHit[] hits = _hits ??= new RaycastHit[8];
        int n = physics.RaycastAll(origin, -Vector3.UnitY, hits, length, GroundMask, QueryTriggerInteraction.Ignore);
        ground = default;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            if (hits[i].Collider is { } c && !ReferenceEquals(c.Transform.Root, root) && hits[i].Distance < best)
            {
                best = hits[i].Distance;
                ground = hits[i];
            }
        }
        // The buffer outlives every world: left filled, its colliders would keep their whole world alive.
        Array.Clear(hits, 0, n);
        return best < float.MaxValue;
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        World.Module<RenderRegistry>().Add(this);
    }

    // A behaviour that never woke gets no OnDestroy; it is never visible either (destroyed), so it draws nothing.
    protected internal override void OnDestroy() => World.Module<RenderRegistry>().Remove(this);
}
