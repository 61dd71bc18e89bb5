using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Pools;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Rendering.Particles;

/// <summary>
/// A particle emitter. While playing it emits at <see cref="RateOverTime"/> per second, <see cref="RateOverDistance"/>
/// per unit it moves and in <see cref="Bursts"/>, for <see cref="Duration"/> seconds (again and again when
/// <see cref="Looping"/>), after <see cref="StartDelay"/>. Each particle starts on the <see cref="Shape"/> with a
/// lifetime, speed, size, rotation and colour picked from their ranges, falls by <see cref="GravityModifier"/>, slows
/// by <see cref="Drag"/>, drifts by <see cref="VelocityOverLifetime"/>, and takes <see cref="SizeOverLifetime"/> and
/// <see cref="ColorOverLifetime"/> as it ages. Runs on scaled time, or unscaled with <see cref="UseUnscaledTime"/>.
/// The world's <see cref="ParticleSystemManager"/> steps every emitter once a frame; the random stream comes from the
/// world's seed, so a run with the same seed looks the same.
/// </summary>
[ContentType("ParticleSystem")]
public sealed class ParticleSystem : Behaviour, IDrawSource, IParticleSource
{
    private const int PrewarmStepsPerSecond = 30;

    private Particle[] _particles = [];
    private float[] _sortKeys = [];
    private int _count;
    private ParticleRandom _random;
    private bool _seeded;
    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _delay;
    private float _rateCarry;
    private float _distanceCarry;
    private Vector3 _lastPosition;
    private int[] _burstsFired = [];
    private bool _finishHandled = true;
    private Vector3 _boundsMin;
    private Vector3 _boundsMax;

    // Main -----------------------------------------------------------------------------------------------------------

    /// <summary>Seconds of one emission loop.</summary>
    public float Duration = 5f;

    public bool Looping = true;

    /// <summary>A looping emitter starts as if it had already run a whole loop.</summary>
    public bool Prewarm;

    public FloatRange StartDelay = new(0f);

    public FloatRange StartLifetime = new(5f);

    public FloatRange StartSpeed = new(5f);

    public FloatRange StartSize = new(1f);

    /// <summary>Degrees about the view axis.</summary>
    public FloatRange StartRotation = new(0f);

    public ColorRange StartColor = new(Color.White);

    /// <summary>Multiplies the world's gravity (9.81 down).</summary>
    public float GravityModifier;

    /// <summary>Fraction of the speed lost per second.</summary>
    public float Drag;

    /// <summary>Added to every particle's velocity, in the simulation space.</summary>
    public Vector3 VelocityOverLifetime;

    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;

    public bool UseUnscaledTime;

    public int MaxParticles = 1000;

    public bool PlayOnAwake = true;

    public ParticleStopAction StopAction = ParticleStopAction.ReturnToPool;

    // Emission -------------------------------------------------------------------------------------------------------

    public float RateOverTime = 10f;

    public float RateOverDistance;

    public List<ParticleBurst> Bursts = [];

    // Shape ----------------------------------------------------------------------------------------------------------

    public ParticleShapeType Shape = ParticleShapeType.Cone;

    public float ShapeRadius = 1f;

    /// <summary>The cone's spread from its axis, degrees.</summary>
    public float ShapeAngle = 25f;

    /// <summary>Degrees of the circle (and cone base) used.</summary>
    public float ShapeArc = 360f;

    /// <summary>Stretches the shape (the box's size).</summary>
    public Vector3 ShapeScale = Vector3.One;

    // Over lifetime --------------------------------------------------------------------------------------------------

    /// <summary>Size factor over the particle's life (0 to 1); null keeps the start size.</summary>
    public AnimationCurve? SizeOverLifetime;

    /// <summary>Colour factor over the particle's life (0 to 1), alpha included; null keeps the start colour.</summary>
    public Gradient? ColorOverLifetime;

    // Drawing --------------------------------------------------------------------------------------------------------

    public ParticleRenderMode RenderMode = ParticleRenderMode.Billboard;

    /// <summary>Stretched particles: length per unit of speed, on top of their size.</summary>
    public float VelocityScale = 0.1f;

    /// <summary>What the quads are drawn with; null for <see cref="DefaultMaterial"/>.</summary>
    public Material? Material;

    /// <summary>Soft round dots blended by alpha.</summary>
    public static Material DefaultMaterial { get; } = new("Particles", Color.White) { Unlit = true, Transparent = true, DoubleSided = true, Texture = BuiltInPictures.SoftDisc };

    // State ----------------------------------------------------------------------------------------------------------

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until the last loop has ended and its last particle died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while new particles come out (not during the start delay).</summary>
    public bool IsEmitting => _playing && _emitting && _delay <= 0f;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current loop.</summary>
    public float PlaybackTime => _time;

    public bool IsVisible => _count > 0 && IsActiveAndEnabled;

    /// <summary>A sphere around the live particles (from the last step, with room for their size), for culling.</summary>
    public (Vector3 Centre, float Radius) WorldBounds
    {
        get
        {
            if (_count == 0)
            {
                return (Transform.Position, 0f);
            }
            Vector3 centre = (_boundsMin + _boundsMax) * 0.5f;
            float radius = (Vector3.Distance(_boundsMin, _boundsMax) * 0.5f) + (MathF.Max(StartSize.Min, StartSize.Max) * 2f) + 0.5f;
            if (SimulationSpace == ParticleSimulationSpace.Local)
            {
                Vector3 scale = Transform.LossyScale;
                centre = Vector3.Transform(centre, Transform.LocalToWorldMatrix);
                radius *= MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            }
            return (centre, radius);
        }
    }

    /// <summary>True while playing or while any particle lives, here or (with children) in an emitter below.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_playing || _count > 0)
        {
            return true;
        }
        if (!withChildren)
        {
            return false;
        }
        foreach (ParticleSystem child in Children())
        {
            if (child._playing || child._count > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Starts emitting (a playing emitter goes on as it is); with children, every emitter below too.</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static p => p.PlayOne());
    }

    /// <summary>Stops emitting; <see cref="ParticleStopBehavior.StopEmittingAndClear"/> also removes the live particles.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            ForEach(withChildren, static p =>
            {
                p._playing = false;
                p._emitting = false;
                p._count = 0;
            });
        }
        else
        {
            ForEach(withChildren, static p =>
            {
                p._emitting = false;
                p._playing = false;
            });
        }
    }

    /// <summary>Removes every live particle (the emitter keeps playing if it was).</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p._count = 0);

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureSeeded();
        for (int i = 0; i < count; i++)
        {
            Spawn();
        }
    }

    /// <summary>Advances the emitter by <paramref name="dt"/> seconds; the manager calls this once a frame.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || (!_playing && _count == 0))
        {
            CheckFinished();
            return;
        }
        EnsureSeeded();
        if (_playing && _emitting)
        {
            Emit(dt);
        }
        Age(dt);
        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }
        CheckFinished();
    }

    public void AddDraws(DrawList list)
    {
        Material material = Material ?? DefaultMaterial;
        // The backend places the quads itself; the transform's translation is where the list sorts the system among
        // the other blended things, so a system simulated in world space stands at the middle of its particles.
        Matrix4x4 world = SimulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.CreateTranslation(WorldBounds.Centre);
        list.Add(new DrawItem(DrawKind.Particles, SceneObject, PrimitiveMeshes.Get(PrimitiveMesh.Quad), material, material.Color, world, this));
    }

    public int WriteInstances(Span<ParticleInstance> into, Vector3 cameraPosition, Vector3 cameraUp)
    {
        int n = Math.Min(into.Length, _count);
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        Matrix4x4 toWorld = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        float tint = 1f;
        Color materialColor = (Material ?? DefaultMaterial).Color;
        for (int i = 0; i < n; i++)
        {
            ref Particle p = ref _particles[i];
            float life = p.Lifetime > 0f ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
            float size = p.Size * (SizeOverLifetime?.Evaluate(life) ?? 1f);
            Color color = p.Color * materialColor * tint;
            if (ColorOverLifetime is not null)
            {
                color *= ColorOverLifetime.Evaluate(life);
            }
            Vector3 position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            Vector3 toCamera = cameraPosition - position;
            Vector3 forward = toCamera.LengthSquared() > 1e-10f ? Vector3.Normalize(-toCamera) : Vector3.UnitZ;
            Vector3 right;
            Vector3 up;
            Vector3 velocity = local ? Vector3.TransformNormal(p.Velocity + VelocityOverLifetime, toWorld) : p.Velocity + VelocityOverLifetime;
            if (RenderMode == ParticleRenderMode.Stretched && velocity.LengthSquared() > 1e-8f)
            {
                // The long side runs along the velocity as the camera sees it; the short side across it.
                Vector3 along = Vector3.Normalize(velocity);
                right = Vector3.Cross(along, forward);
                if (right.LengthSquared() < 1e-8f)
                {
                    right = Vector3.Cross(cameraUp, forward);
                }
                right = Vector3.Normalize(right) * size;
                up = along * (size + (velocity.Length() * VelocityScale));
                position -= up * 0.5f;
            }
            else
            {
                right = Vector3.Cross(cameraUp, forward);
                right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
                up = Vector3.Cross(forward, right);
                if (p.Rotation != 0f)
                {
                    float r = p.Rotation * MathX.Deg2Rad;
                    (float sin, float cos) = MathF.SinCos(r);
                    (right, up) = ((right * cos) + (up * sin), (up * cos) - (right * sin));
                }
                right *= size;
                up *= size;
            }
            var m = new Matrix4x4(
                right.X, right.Y, right.Z, 0f,
                up.X, up.Y, up.Z, 0f,
                forward.X, forward.Y, forward.Z, 0f,
                position.X, position.Y, position.Z, 1f);
            into[i] = new ParticleInstance(m, color);
        }
        Material drawn = Material ?? DefaultMaterial;
        if (drawn.Transparent && !drawn.Additive && n > 1)
        {
            SortFarToNear(into[..n], cameraPosition);
        }
        return n;
    }

    /// <summary>Blended by alpha, particles come out right only drawn from the farthest to the nearest (added
    /// light does not care about order, so additive systems skip this).</summary>
    private void SortFarToNear(Span<ParticleInstance> instances, Vector3 cameraPosition)
    {
        if (_sortKeys.Length < instances.Length)
        {
            _sortKeys = new float[Math.Max(instances.Length, _sortKeys.Length * 2)];
        }
        Span<float> keys = _sortKeys.AsSpan(0, instances.Length);
        for (int i = 0; i < instances.Length; i++)
        {
            keys[i] = -Vector3.DistanceSquared(instances[i].World.Translation, cameraPosition);
        }
        keys.Sort(instances);
    }

    /// <summary>Particle <paramref name="index"/>'s position and velocity in the simulation space (for tests and tools).</summary>
    internal (Vector3 Position, Vector3 Velocity, float Lifetime) Peek(int index) => (_particles[index].Position, _particles[index].Velocity, _particles[index].Lifetime);

    /// <summary>The live particles' positions in world space (for tests and tools).</summary>
    public void GetPositions(List<Vector3> into)
    {
        into.Clear();
        Matrix4x4 toWorld = SimulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < _count; i++)
        {
            into.Add(Vector3.Transform(_particles[i].Position, toWorld));
        }
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        World.Module<RenderRegistry>().Add(this);
    }

    /// <summary>
    /// Room for as many particles as the emitter's settings can have alive at once, made with the emitter: a pooled
    /// effect that bursts more than it did before makes nothing in play. Settings changed later grow it as needed.
    /// </summary>
    protected internal override void Awake()
    {
        int room = MostAtOnce();
        if (_particles.Length < room)
        {
            _particles = new Particle[room];
        }
        if (_burstsFired.Length != Bursts.Count)
        {
            _burstsFired = new int[Bursts.Count];
        }
    }

    // Made ahead up to this many; an emitter that could hold more grows as it fills.
    private const int MostMadeAhead = 256;

    /// <summary>
    /// The most particles the settings allow alive at once: the rate over the longest life, and every burst and
    /// repeat at its largest that can fire within one life, for as many loops as a life spans. Emission by distance
    /// has no bound here.
    /// </summary>
    private int MostAtOnce()
    {
        double life = Math.Max(Math.Max(StartLifetime.Min, StartLifetime.Max), 1e-3);
        double most = Math.Ceiling(Math.Max(RateOverTime, 0f) * life) + 1;
        double duration = Math.Max(Duration, 1e-3f);
        double loops = Looping ? Math.Ceiling(life / duration) + 1 : 1;
        foreach (ParticleBurst burst in Bursts)
        {
            double cycles = burst.Cycles <= 0 ? double.MaxValue : burst.Cycles;
            double repeats = Math.Min(cycles, Math.Floor(life / Math.Max(burst.Interval, 1e-3f)) + 1);
            most += loops * repeats * Math.Round(Math.Max(burst.Count.Min, burst.Count.Max));
        }
        return (int)Math.Min(Math.Min(most, Math.Max(0, MaxParticles)), MostMadeAhead);
    }

    protected internal override void OnEnable()
    {
        World.Module<ParticleSystemManager>().Register(this);
        if (PlayOnAwake)
        {
            Play(withChildren: false);
        }
    }

    protected internal override void OnDisable()
    {
        World.ExistingModule<ParticleSystemManager>()?.Unregister(this);
        // A switched-off emitter starts clean when it comes back (pooled effects rely on it).
        _playing = false;
        _emitting = false;
        _count = 0;
        _finishHandled = true;
    }

    // A behaviour that never woke gets no OnDestroy; it is never visible either (destroyed), so it draws nothing.
    protected internal override void OnDestroy()
    {
        World.Module<RenderRegistry>().Remove(this);
        World.ExistingModule<ParticleSystemManager>()?.Unregister(this);
        _count = 0;
        _playing = false;
    }

    private void PlayOne()
    {
        if (_playing && _emitting)
        {
            return;
        }
        EnsureSeeded();
        _playing = true;
        _emitting = true;
        _finishHandled = false;
        _time = 0f;
        _rateCarry = 0f;
        _distanceCarry = 0f;
        _lastPosition = Transform.Position;
        ResetBursts();
        _delay = _random.Sample(StartDelay);
        if (Prewarm && Looping && Duration > 0f)
        {
            float step = 1f / PrewarmStepsPerSecond;
            float saved = _delay;
            _delay = 0f;
            for (float t = 0f; t < Duration; t += step)
            {
                Emit(step);
                Age(step);
            }
            _delay = saved;
        }
    }

    private void Emit(float dt)
    {
        if (_delay > 0f)
        {
            _delay -= dt;
            if (_delay > 0f)
            {
                return;
            }
            dt = -_delay;
            _delay = 0f;
        }
        float duration = MathF.Max(Duration, 1e-3f);
        float end = _time + dt;
        FireBursts(MathF.Min(end, duration));
        _rateCarry += RateOverTime * dt;
        if (RateOverDistance > 0f)
        {
            Vector3 position = Transform.Position;
            _distanceCarry += Vector3.Distance(position, _lastPosition) * RateOverDistance;
            _lastPosition = position;
        }
        int budget = World.Module<ParticleSystemManager>().RemainingBudget;
        int n = (int)_rateCarry + (int)_distanceCarry;
        _rateCarry -= (int)_rateCarry;
        _distanceCarry -= (int)_distanceCarry;
        for (int i = 0; i < n && i < budget; i++)
        {
            Spawn();
        }
        _time = end;
        if (_time >= duration)
        {
            if (Looping)
            {
                _time -= duration * MathF.Floor(_time / duration);
                ResetBursts();
                FireBursts(_time);
            }
            else
            {
                _emitting = false;
                _time = duration;
            }
        }
    }

    /// <summary>Fires every burst (and repeat) due by <paramref name="to"/> seconds into the loop that has not fired yet.</summary>
    private void FireBursts(float to)
    {
        for (int b = 0; b < Bursts.Count; b++)
        {
            ParticleBurst burst = Bursts[b];
            int cycles = burst.Cycles <= 0 ? int.MaxValue : burst.Cycles;
            float interval = MathF.Max(burst.Interval, 1e-3f);
            while (_burstsFired[b] < cycles && burst.Time + (_burstsFired[b] * interval) <= to)
            {
                _burstsFired[b]++;
                int count = (int)MathF.Round(_random.Sample(burst.Count));
                for (int i = 0; i < count; i++)
                {
                    Spawn();
                }
            }
        }
    }

    private void ResetBursts()
    {
        if (_burstsFired.Length != Bursts.Count)
        {
            _burstsFired = new int[Bursts.Count];
        }
        Array.Clear(_burstsFired);
    }

    private void Spawn()
    {
        int max = Math.Max(0, MaxParticles);
        if (_count >= max)
        {
            return;
        }
        if (_particles.Length <= _count)
        {
            Array.Resize(ref _particles, Math.Min(max, Math.Max(16, _particles.Length * 2)));
        }
        (Vector3 position, Vector3 direction) = ShapePoint();
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            position = Vector3.Transform(position, m);
            direction = Vector3.TransformNormal(direction, m);
            direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        }
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = direction * _random.Sample(StartSpeed),
            Age = 0f,
            Lifetime = MathF.Max(_random.Sample(StartLifetime), 1e-3f),
            Size = _random.Sample(StartSize),
            Rotation = _random.Sample(StartRotation),
            Color = StartColor.Min == StartColor.Max ? StartColor.Min : StartColor.At(_random.Next()),
        };
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint()
    {
        float r = ShapeRadius;
        Vector3 position;
        Vector3 direction;
        switch (Shape)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
                direction = _random.OnSphere();
                if (Shape == ParticleShapeType.Hemisphere)
                {
                    direction.Z = MathF.Abs(direction.Z);
                }
                position = direction * r * MathF.Cbrt(_random.Next());
                break;
            case ParticleShapeType.Cone:
                Vector2 d = _random.InDisc(ShapeArc);
                position = new Vector3(d.X * r, d.Y * r, 0f);
                float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89.9f) * MathX.Deg2Rad);
                direction = Vector3.Normalize(new Vector3(d.X * spread, d.Y * spread, 1f));
                break;
            case ParticleShapeType.Box:
                position = new Vector3(_random.Next() - 0.5f, _random.Next() - 0.5f, _random.Next() - 0.5f);
                direction = Vector3.UnitZ;
                break;
            case ParticleShapeType.Circle:
                Vector2 c = _random.InDisc(ShapeArc);
                position = new Vector3(c.X * r, c.Y * r, 0f);
                direction = c.LengthSquared() > 1e-10f ? Vector3.Normalize(new Vector3(c.X, c.Y, 0f)) : Vector3.UnitX;
                break;
            case ParticleShapeType.Edge:
                position = new Vector3(_random.Range(-r, r), 0f, 0f);
                direction = Vector3.UnitY;
                break;
            default:
                position = Vector3.Zero;
                direction = _random.OnSphere();
                break;
        }
        if (ShapeScale != Vector3.One)
        {
            position *= ShapeScale;
            direction *= ShapeScale;
            direction = direction.LengthSquared() > 1e-10f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        }
        return (position, direction);
    }

    private void Age(float dt)
    {
        Vector3 gravity = new Vector3(0f, -9.81f, 0f) * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f && Matrix4x4.Invert(Transform.LocalToWorldMatrix, out Matrix4x4 toLocal))
        {
            gravity = Vector3.TransformNormal(gravity, toLocal);
        }
        float keep = Drag > 0f ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
        Vector3 min = new(float.MaxValue);
        Vector3 max = new(float.MinValue);
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last particle takes the dead one's place: order does not matter to the quads.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + (gravity * dt)) * keep;
            p.Position += (p.Velocity + VelocityOverLifetime) * dt;
            min = Vector3.Min(min, p.Position);
            max = Vector3.Max(max, p.Position);
            i++;
        }
        // Newly emitted particles sit on the shape until their first step: keep the emitter inside too.
        Vector3 origin = SimulationSpace == ParticleSimulationSpace.Local ? Vector3.Zero : Transform.Position;
        _boundsMin = Vector3.Min(min, origin - new Vector3(ShapeRadius));
        _boundsMax = Vector3.Max(max, origin + new Vector3(ShapeRadius));
    }

    private void CheckFinished()
    {
        if (_finishHandled || _playing || _count > 0 || IsDestroyed || !IsAttached)
        {
            return;
        }
        _finishHandled = true;
        switch (StopAction)
        {
            case ParticleStopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                World.Destroy(SceneObject);
                break;
            case ParticleStopAction.ReturnToPool:
                ReturnToPool();
                break;
        }
    }

    private void ReturnToPool()
    {
        if (World.ExistingModule<PoolKit>()?.PoolOf(SceneObject) is not Pool pool || IsAlive(withChildren: true))
        {
            return;
        }
        pool.Despawn(SceneObject);
    }

    private void EnsureSeeded()
    {
        if (!_seeded)
        {
            _random = new ParticleRandom(World.Module<ParticleSystemManager>().NextSeed());
            _seeded = true;
        }
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (!withChildren)
        {
            return;
        }
        foreach (ParticleSystem child in Children())
        {
            action(child);
        }
    }

    private List<ParticleSystem> Children()
    {
        List<ParticleSystem> list = World.Module<ParticleSystemManager>().Scratch;
        list.Clear();
        SceneObject.GetComponentsInChildren(list, includeInactive: false);
        list.Remove(this);
        return list;
    }
}
