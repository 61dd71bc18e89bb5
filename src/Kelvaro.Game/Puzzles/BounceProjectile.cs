using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// The bounce cannon's shot: flies straight, ricochets off what lies on its collision layers, damages what lies on
/// its damage layers, and goes back to the level pool after its ricochets, its distance or its lifetime. It finds
/// what it meets itself, with a few short rays from points spread over its leading edge every physics step.
/// </summary>
[ContentType("BounceProjectile")]
public class BounceProjectile : BaseBehavior, IUpdatable, IDamageTarget
{
    public float _radius = 1f;

    public int _raycastSegments = 5;

    public float _minimumSegmentSize = 0.5f;

    /// <summary>Shown once the shot has caught fire.</summary>
    public SceneObject? _fireParticles;

    public GenericTargetType? _targetType;

    /// <summary>Seconds in which the same object is neither ricocheted from nor damaged twice.</summary>
    public float _reflectCooldown = 0.5f;

    private readonly Dictionary<SceneObject, double> _reflectionsRegister = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, double> _damageRegister = new(ReferenceEqualityComparer.Instance);
    private BounceProjectileData? _projectileData;
    private Vector3 _direction;
    private bool _isActive;
    private float _totalDistanceRegister;
    private float _totalAliveTimer;
    private int _totalBounces;
    private Vector3[] _segments = [];
    private Vector3[] _previousSegments = [];
    private Vector3 _axisDirection;

    public bool isActive => _isActive;

    public Vector3 direction => _direction;

    public int totalBounces => _totalBounces;

    public float totalDistance => _totalDistanceRegister;

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => _isActive;

    public SceneObject targetObject => SceneObject;

#pragma warning disable CS0067 // A shot never breaks: the event is part of the target contract only.
    public event ObjectBreakHandler? eventObjectBreak;
#pragma warning restore CS0067

    /// <summary>The ray points, leading edge first from one side to the other.</summary>
    public IReadOnlyList<Vector3> segments => _segments;

    private double now => World.Time.TimeSinceStart;

    protected override void Awake()
    {
        base.Awake();
        int n = Math.Max(_raycastSegments, 2);
        _segments = new Vector3[n];
        _previousSegments = new Vector3[n];
    }

    protected override void OnEnable() => BehaviorManager.Instance?.register(this);

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregister(this);
        _isActive = false;
    }

    /// <summary>Sets off along <paramref name="direction"/> with the cannon's data; counters and registers start afresh.</summary>
    public void activate(Vector3 direction, BounceProjectileData data)
    {
        _projectileData = data;
        _direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.Zero;
        _totalDistanceRegister = 0f;
        _totalAliveTimer = 0f;
        _totalBounces = 0;
        _reflectionsRegister.Clear();
        _damageRegister.Clear();
        _fireParticles.SetActiveCustom(false);
        computeSegments();
        Array.Copy(_segments, _previousSegments, _segments.Length);
        _isActive = true;
    }

    /// <summary>Always taken; fire only sets the shot alight.</summary>
    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        if (effect is DamageEffect.Fire or DamageEffect.RollingBallOnFire)
        {
            _fireParticles.SetActiveCustom(true);
        }
        return true;
    }

    public void managedUpdate()
    {
        if (!_isActive || _projectileData is not BounceProjectileData data)
        {
            return;
        }
        float dt = World.Time.DeltaTime;
        float step = data.speed * dt;
        _totalDistanceRegister += step;
        _totalAliveTimer += dt;
        if (_totalDistanceRegister >= data.travelDistance || _totalAliveTimer >= data.lifetime)
        {
            disable();
        }
        transform.Position += _direction * step;
        computeSegments();
    }

    public void managedFixedUpdate()
    {
        if (!_isActive || _projectileData is not BounceProjectileData data || _segments[0] == _previousSegments[0])
        {
            return;
        }
        PhysicsWorld physics = World.Module<PhysicsWorld>();
        int mask = data.collisionLayers.Value | data.damageLayers.Value;
        for (int i = 0; i < _segments.Length && _isActive; i++)
        {
            float length = Vector3.Distance(_previousSegments[i], _segments[i]);
            if (length < _minimumSegmentSize)
            {
                _previousSegments[i] -= _direction * (_minimumSegmentSize - length);
                length = _minimumSegmentSize;
            }
            Vector3 from = _previousSegments[i];
            _previousSegments[i] = _segments[i];
            if (physics.Raycast(from, _direction, out RaycastHit hit, length, mask, QueryTriggerInteraction.Collide))
            {
                handleHit(hit, data);
            }
        }
    }

    /// <summary>A ricochet on <paramref name="normal"/>: the direction is mirrored, and the last allowed one ends the shot.</summary>
    public void registerBounce(Vector3 normal)
    {
        _direction -= 2f * Vector3.Dot(_direction, normal) * normal;
        _totalBounces++;
        if (_totalBounces >= (_projectileData?.bounces ?? 0))
        {
            disable();
        }
    }

    /// <summary>The shot ends and goes back to the level pool (a shot placed by hand is switched off).</summary>
    public void disable()
    {
        _isActive = false;
        if (PoolManager.Instance?.poolOf(PoolType.Level) is { } pool && pool.IsSpawned(SceneObject))
        {
            PoolManager.Instance.despawn(PoolType.Level, transform);
        }
        else
        {
            SceneObject.SetActiveCustom(false);
        }
    }

    private void handleHit(RaycastHit hit, BounceProjectileData data)
    {
        if (hit.Collider is not Collider c || (c.AttachedRigidbody is Rigidbody body && ReferenceEquals(body, rigidbody)))
        {
            return;
        }
        int bit = 1 << c.SceneObject.Layer;
        SceneObject o = c.SceneObject;
        if ((data.collisionLayers.Value & bit) != 0 && !within(_reflectionsRegister, o))
        {
            _reflectionsRegister[o] = now;
            registerBounce(hit.Normal);
        }
        if (_isActive && (data.damageLayers.Value & bit) != 0 && !within(_damageRegister, o))
        {
            _damageRegister[o] = now;
            targetTakeDamage(hit, data);
        }
        if (c.IsTrigger && c.SceneObject.GetComponent<ColliderContainer>()?.triggerAction is { } trigger)
        {
            trigger.triggerEnter(c, SceneObject);
        }
    }

    private void targetTakeDamage(RaycastHit hit, BounceProjectileData data)
    {
        if (hit.Collider?.AttachedRigidbody?.SceneObject.GetComponent<IDamageTarget>() is not IDamageTarget target)
        {
            return;
        }
        if (target is EnemyMelee { helmet: { isAlive: true } helmet } && helmet.SceneObject.ActiveInHierarchy)
        {
            registerBounce(hit.Normal);
        }
        target.takeDamage(SceneObject, typeof(BounceProjectile), hit.Point, _direction, data.damage, data.effect, out _);
    }

    private bool within(Dictionary<SceneObject, double> register, SceneObject o) => register.TryGetValue(o, out double last) && now - last <= _reflectCooldown;

    /// <summary>The ray points on the leading half-circle of the shot, across its flight.</summary>
    private void computeSegments()
    {
        int n = _segments.Length;
        float diameter = 2f * _radius;
        float delta = diameter / (n - 1);
        Vector3 side = Vector3.Cross(_direction, Vector3.UnitY);
        _axisDirection = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vector3.Zero;
        Vector3 center = transform.Position;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = center - (_axisDirection * _radius) + (_axisDirection * delta * i);
            float d = MathF.Min(Vector3.Distance(p, center), _radius);
            float forward = _radius > 0f ? _radius * MathF.Sin(MathF.Acos(d / _radius)) : 0f;
            _segments[i] = p + (_direction * forward);
        }
    }
}
