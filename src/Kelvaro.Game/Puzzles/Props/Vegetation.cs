using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>
/// A tuft of grass that bends away from whatever walks through it and springs back upright. Its tip is a damped
/// spring in the horizontal plane, pulled upright and pushed by the body inside its trigger sphere; the model leans
/// towards the tip. It costs nothing until a body enters, and leaves the physics step <see cref="VegetationConfig.timeLimit"/>
/// seconds after the body has gone.
/// </summary>
[ContentType("Vegetation")]
public sealed class Vegetation : BaseBehavior, IReset, IUpdatable, ITriggerListener
{
    public Transform? model;

    public VegetationConfig? config;

    private bool _stepping;
    private VegetationConfig? _defaults;

    public Transform? target { get; private set; }

    public float targetRadius { get; private set; }

    public Vector3 displacement { get; private set; }

    public Vector3 velocity { get; private set; }

    public Vector3 forward { get; private set; } = Vector3.UnitZ;

    public Vector3 up { get; private set; } = Vector3.UnitY;

    public float angle { get; private set; }

    public float timer { get; private set; }

    /// <summary>The tuft is in the physics-step pass.</summary>
    public bool isSimulating => _stepping;

    /// <summary>The shared tuning, or the defaults for a tuft placed without one.</summary>
    private VegetationConfig settings => config ?? (_defaults ??= new VegetationConfig());

    protected override void Start() => reset();

    protected override void OnDisable() => leave();

    protected override void OnDestroy()
    {
        leave();
        base.OnDestroy();
    }

    public void reset()
    {
        leave();
        if (GetComponent<Collider>() is SphereCollider sphere)
        {
            sphere.Radius = settings.radius;
        }
        target = null;
        displacement = Vector3.Zero;
        velocity = Vector3.Zero;
        up = Vector3.UnitY;
        timer = 0f;
        angle = 0f;
        Transform m = model ?? transform;
        forward = m.Forward;
        m.LocalRotation = Quaternion.Identity;
    }

    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        if (!_stepping && BehaviorManager.Instance is BehaviorManager manager)
        {
            _stepping = true;
            manager.registerFixedUpdate(this);
        }
        target = other.SceneObject.Transform;
        targetRadius = radiusOf(other);
        // A body gone again before the next step still lets the tuft count down and leave the pass.
        timer = settings.timeLimit;
    }

    void ITriggerListener.OnTriggerExit(Collider other) => target = null;

    /// <summary>The entering body's reach: a sphere's radius; for another shape, half its horizontal extent.</summary>
    private static float radiusOf(Collider other)
    {
        if (other is SphereCollider sphere)
        {
            Vector3 s = other.SceneObject.Transform.LossyScale;
            return sphere.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        }
        Vector3 e = other.Bounds.Extents;
        return MathF.Max(e.X, e.Z);
    }

    public void managedFixedUpdate() => step(World.Time.FixedDeltaTime);

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    public void step(float dt)
    {
        VegetationConfig c = settings;
        angle = angleBetween(Vector3.UnitY, up);
        Vector3 n = unitOrZero(displacement, 1e-5f);
        Vector3 v = velocity - (n * c.gravity * MathF.Sin(angle * MathF.PI / 180f) * dt);
        v -= v * c.k * dt;
        Vector3 d = displacement + (v * dt);
        if (d.Length() > c.radius)
        {
            d = Vector3.Normalize(d) * c.radius;
        }
        if (target is not null && !target.IsDestroyed)
        {
            timer = c.timeLimit;
            Vector3 away = transform.Position - target.Position;
            away.Y = 0f;
            float distance = away.Length();
            Vector3 p = unitOrZero(away, 0f) * Math.Clamp(c.radius + targetRadius - distance, 0f, c.radius);
            if (p.LengthSquared() >= 1e-10f)
            {
                v = Vector3.Zero;
                d = d.Length() < p.Length() ? p : Vector3.Normalize(p) * d.Length();
            }
        }
        velocity = v;
        displacement = d;
        if (timer > 0f)
        {
            timer -= dt;
            if (timer <= 0f)
            {
                leave();
                displacement = Vector3.Zero;
            }
        }
        up = Vector3.Normalize(displacement + (Vector3.UnitY * c.height));
        Transform m = model ?? transform;
        m.Rotation = MathX.LookRotation(forward, up);
    }

    private void leave()
    {
        if (_stepping)
        {
            _stepping = false;
            BehaviorManager.Instance?.unregisterFixedUpdate(this);
        }
    }

    private static float angleBetween(Vector3 a, Vector3 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-15f)
        {
            return 0f;
        }
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * 180f / MathF.PI;
    }

    private static Vector3 unitOrZero(Vector3 v, float minLength)
    {
        float l = v.Length();
        return l <= minLength || l == 0f ? Vector3.Zero : v / l;
    }
}
