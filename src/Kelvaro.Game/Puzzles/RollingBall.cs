using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Level;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Bombs;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// The heavy ball the sword pushes. Struck, it rolls in a straight horizontal line at its data's speed, snapped to
/// its fan of directions, reflects off obstacles, pushes resting balls, hurts what it runs into, can burn on a fuse
/// that ends in a blast, and can be led into a goal, where it rolls to the goal's point and stays. It breaks on a
/// bridge and is lost below the scene's fall height. A spawner gives it its data, its saved id and takes it back; a
/// ball placed by hand uses the data set on it and is destroyed for good when it ends.
/// </summary>
[ContentType("RollingBall")]
public class RollingBall : BaseBehavior, IUpdatable, IDamageTarget, ICollisionListener, ITriggerListener
{
    /// <summary>Below this horizontal length a direction counts as none.</summary>
    public const float directionEpsilon = 1e-5f;

    /// <summary>From this speed on the rolling sound plays.</summary>
    public const float rollingSoundSpeed = 0.8f;

    /// <summary>A second reflection off a surface the ball is already leaving waits this long.</summary>
    public const double reflectionRepeat = 0.01;

    /// <summary>The visible model; a reset shrinks it to nothing and the ball's own animation grows it back.</summary>
    public Transform? _model;

    /// <summary>Triggers "hit" and "deactivate", the float "speed".</summary>
    public Animator? _animator;

    /// <summary>The ball's kind; a goal takes only balls of its own kind.</summary>
    public GenericTargetType? _targetType;

    public RollingBallData? _data;

    public BombData? _bombData;

    public Transform? _grasslandSplashParticle;
    public Transform? _cavernSplashParticle;
    public Transform? _breakParticle;
    public Transform? _explosionParticle;
    public Transform? _particlePivot;

    /// <summary>Played at every reflection point.</summary>
    public Transform? _hitParticle;

    /// <summary>The burning fuse, shown while it is lit.</summary>
    public SceneObject? _fireParticles;

    public float _radius = 0.5f;

    /// <summary>Enabled once a goal holds the ball, so nothing rolls through it there.</summary>
    public Collider? _goalBlockCollider;

    public LayerMask _bridgeLayer;

    public MeshRenderer[] meshRendererList = [];
    public Material? _defaultMaterial;
    public Material? _highlightMaterial;

    /// <summary>A hit from nearly behind the ball (within this angle, degrees) sends it along the hitter's forward.</summary>
    public float _maxAngleToForceForwardDirection = 35f;

    /// <summary>Seconds in which the same object is neither reflected from nor damaged twice.</summary>
    public float _reflectCooldown = 0.2f;

    private readonly Dictionary<SceneObject, double> _reflectionsRegister = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, double> _damageRegister = new(ReferenceEqualityComparer.Instance);
    private readonly Collider?[] _explosionColliders = new Collider?[30];
    private readonly Collider?[] _triggerColliders = new Collider?[20];
    private float _explosionFuseTimeCounter;
    private int _bouncesCounter;
    private bool _isFuseActive;
    private bool _isActive;
    private Vector3 _direction;
    private DamageEffect _effect = DamageEffect.RollingBall;
    private Transform? _target;
    private bool _targetReached;
    private RollingBallGoal? _goal;
    private float _movementTimeCounter;
    private int _reflectionsCounter;
    private float _stopDurationTimer;
    private double _lastCollision = double.NegativeInfinity;
    private float _velocity;
    private SoundHandle? ballRollingAudio;
    private bool _highlighted;

    /// <summary>The spawner that owns the ball; none for a ball placed by hand.</summary>
    public RollingBallSpawner? spawner { get; set; }

    /// <summary>The saved identity given by the spawner; empty when the ball is not saved.</summary>
    public string id { get; private set; } = string.Empty;

    /// <summary>Current speed, written every physics step.</summary>
    public float velocity { get; private set; }

    public bool isFuseActive => _isFuseActive;

    public bool isActive => _isActive;

    public Vector3 direction => _direction;

    public DamageEffect effect => _effect;

    public int bouncesCounter => _bouncesCounter;

    public int reflectionsCounter => _reflectionsCounter;

    public float explosionFuseTimeCounter => _explosionFuseTimeCounter;

    public RollingBallGoal? goal => _goal;

    public bool targetReached => _targetReached;

    /// <summary>How many times the ball has exploded (read by tests and the state dump).</summary>
    public int explosionCount { get; private set; }

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => true;

    public SceneObject targetObject => SceneObject;

#pragma warning disable CS0067 // A ball never breaks: the event is part of the target contract only.
    public event ObjectBreakHandler? eventObjectBreak;
#pragma warning restore CS0067

    private RollingBallData data => _data ??= new RollingBallData();

    private double now => World.Time.TimeSinceStart;

    public string getSaveID() => id;

    protected override void OnEnable() => BehaviorManager.Instance?.register(this);

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregister(this);
        stopRollingSound();
    }

    /// <summary>A fresh start with a spawner's data: reset, then the start options (a lit fuse, rolling toward a point).</summary>
    public void setData(RollingBallData? data, BombData? bomb)
    {
        reset();
        _data = data;
        _bombData = bomb;
        if (this.data.startWithLitFuse)
        {
            lightFuse();
        }
        if (this.data.startInMovement && this.data.startMovementDirection is Transform towards)
        {
            startMovement();
            _direction = fixDirectionAngle(towards.Position - transform.Position);
        }
    }

    /// <summary>Takes the saved id; a ball with one is recorded as out, where it stands.</summary>
    public void set(string? id)
    {
        this.id = id ?? string.Empty;
        recordState(true);
    }

    /// <summary>
    /// A push. Refused while a goal holds the ball and for enemy, projectile and lava hits. A fire barrier only lights
    /// it. A second push by the same ball within the cooldown changes nothing. A hit from nearly behind sends the ball
    /// along the hitter's forward; the direction is snapped to the fan, the push counts as a bounce of its kind, and
    /// fire lights the fuse.
    /// </summary>
    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        if (_goal is not null && _target is not null)
        {
            return false;
        }
        if (damageOwner is not null && damageOwner.CompareTag(StringHelper.fireBarrier))
        {
            applyEffect(effect);
            return true;
        }
        if (effect is DamageEffect.Enemy or DamageEffect.Projectil or DamageEffect.LavaBallLiquid)
        {
            return false;
        }
        bool byBall = damageOwnerType == typeof(RollingBall);
        if (byBall && damageOwner is not null)
        {
            if (withinCooldown(_reflectionsRegister, damageOwner))
            {
                return true;
            }
            _reflectionsRegister[damageOwner] = now;
        }
        if (damageOwner is not null && damageOwner.CompareTag(StringHelper.sword))
        {
            damageOwner.GetComponent<Sword>()?.clearSwordEffects();
        }
        _movementTimeCounter = data.countdownToStop;
        _reflectionsCounter = 0;
        if (!byBall && damageOwner is not null)
        {
            Vector3 forward = damageOwner.Transform.Forward;
            float angle = horizontalAngle(hitPoint - transform.Position, -forward);
            if (angle < _maxAngleToForceForwardDirection)
            {
                direction = forward;
            }
        }
        _direction = fixDirectionAngle(direction);
        registerBounce(byBall ? RollingBallData.CollidableOjects.RollingBall : RollingBallData.CollidableOjects.Sword);
        _stopDurationTimer = 0f;
        startMovement();
        applyEffect(effect);
        return true;
    }

    /// <summary>
    /// The allowed direction nearest to <paramref name="direction"/> (the largest dot product; the first wins a tie),
    /// flattened; any horizontal direction with -1 directions. No direction, or no allowed one, gives none.
    /// </summary>
    public Vector3 fixDirectionAngle(Vector3 direction) => snap(direction, data.numberOfDirections, data.directionsBaseRotation);

    /// <summary>The snapping rule on its own: <paramref name="count"/> directions turned by <paramref name="baseDegrees"/>, angles from +z toward +x.</summary>
    public static Vector3 snap(Vector3 direction, int count, float baseDegrees)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        float length = flat.Length();
        if (length <= directionEpsilon)
        {
            return Vector3.Zero;
        }
        flat /= length;
        if (count == -1)
        {
            return flat;
        }
        Vector3 best = Vector3.Zero;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            float t = (2f * MathF.PI * i / count) + (baseDegrees * MathF.PI / 180f);
            var candidate = new Vector3(MathF.Sin(t), 0f, MathF.Cos(t));
            float score = Vector3.Dot(candidate, flat);
            if (score > bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    /// <summary>Called by a goal as it takes the ball (with its point) or lets it go (with none).</summary>
    public void setTarget(RollingBallGoal? goal, Transform? target)
    {
        _goal = goal;
        _target = target;
        if (_goalBlockCollider is not null)
        {
            _goalBlockCollider.Enabled = true;
        }
        if (target is not null)
        {
            _direction = safeNormalize(target.Position - transform.Position);
        }
        stopRollingSound();
    }

    /// <summary>Everything back to a resting, unlit ball with empty registers; the model shrinks to nothing.</summary>
    public void reset()
    {
        _isFuseActive = false;
        _explosionFuseTimeCounter = 0f;
        _bouncesCounter = 0;
        _fireParticles.SetActiveCustom(false);
        _isActive = false;
        _effect = DamageEffect.RollingBall;
        _direction = Vector3.Zero;
        _reflectionsRegister.Clear();
        _damageRegister.Clear();
        _target = null;
        _goal = null;
        _targetReached = false;
        _movementTimeCounter = 0f;
        _reflectionsCounter = 0;
        _stopDurationTimer = 0f;
        if (_model is not null)
        {
            _model.LocalScale = Vector3.Zero;
        }
        if (_goalBlockCollider is not null)
        {
            _goalBlockCollider.Enabled = false;
        }
        velocity = 0f;
        _velocity = 0f;
        setFloat(_animator, StringHelper.speed, 0f);
        stopRollingSound();
        killRoutines();
        setMaterial(_defaultMaterial);
        holdStill();
    }

    /// <summary>The blast: shake, particle, every living damage target in the bomb's reach hit once, then the ball ends.</summary>
    public void explode()
    {
        reset();
        explosionCount++;
        PlayerSpawner.Instance?.cameraManager?.shake();
        playParticle(_explosionParticle);
        if (_bombData is BombData bomb)
        {
            Vector3 center = transform.Position;
            Array.Clear(_explosionColliders);
            int count = World.Module<PhysicsWorld>().OverlapSphere(center, bomb.radius, _explosionColliders, bomb.collisionLayer, QueryTriggerInteraction.Collide);
            for (int i = 0; i < count; i++)
            {
                if (_explosionColliders[i] is not Collider c || ReferenceEquals(c.SceneObject, SceneObject)
                    || c.SceneObject.GetComponent<IDamageTarget>() is not IDamageTarget target || !target.isAlive || hitEarlier(i, target))
                {
                    continue;
                }
                Vector3 push = safeNormalize(c.SceneObject.Transform.Position - center) * bomb.vectorIntensity;
                target.takeDamage(SceneObject, typeof(RollingBall), c.ClosestPointOnBounds(center), push, bomb.explosionDamage, bomb.effect, out _);
            }
        }
        destroyBall();
    }

    /// <summary>The ball ends: the quest hears of it, its record says not out, and it is removed.</summary>
    public void destroyBall()
    {
        QuestManager.Instance?.updateQuestProgress(this, true);
        recordState(false);
        deactivate();
    }

    /// <summary>Removes the ball: the trigger volumes around it hear it leave, then its spawner takes it back (or it is destroyed).</summary>
    public override void deactivate()
    {
        if (LayerNames.TryGetLayer(StringHelper.layerTrigger, out int layer))
        {
            Array.Clear(_triggerColliders);
            int count = World.Module<PhysicsWorld>().OverlapSphere(transform.Position, _radius, _triggerColliders, 1 << layer, QueryTriggerInteraction.Collide);
            for (int i = 0; i < count; i++)
            {
                if (_triggerColliders[i] is Collider c)
                {
                    triggerActionOf(c)?.triggerExit(c, SceneObject);
                }
            }
        }
        if (spawner is not null)
        {
            spawner.unregisterObject(this);
        }
        else
        {
            SceneObject.SetActiveCustom(false);
            SceneObject.Destroy();
        }
    }

    public void managedFixedUpdate()
    {
        if (!_isActive)
        {
            velocity = 0f;
            holdStill();
            return;
        }
        float dt = World.Time.FixedDeltaTime;
        if (onBridge())
        {
            reset();
            playParticle(_breakParticle);
            destroyBall();
            return;
        }
        if (_targetReached)
        {
            velocity = 0f;
            holdStill();
            return;
        }
        float a = 1f;
        if (_stopDurationTimer > 0f)
        {
            float duration = data.stopMovementDuration;
            float progress = duration > 0f ? (duration - _stopDurationTimer) / duration : 1f;
            a = data.stopMovementCurve?.Evaluate(progress) ?? (1f - progress);
            _stopDurationTimer -= dt;
            if (_stopDurationTimer <= 0f)
            {
                recordState(true);
                _isActive = false;
                stopRollingSound();
            }
        }
        float step = a * dt * data.velocity;
        Rigidbody? body = rigidbody;
        if (_target is not null)
        {
            Vector3 to = _target.Position - transform.Position;
            float distance = to.Length();
            _direction = safeNormalize(to);
            if (step >= distance)
            {
                step = distance;
                _targetReached = true;
                setTrigger(_animator, StringHelper.deactivate);
            }
            if (body is not null)
            {
                // Placed, not swept: the last step lands exactly on the point and nothing is left pending for a pooled copy.
                body.Velocity = Vector3.Zero;
                body.Position = transform.Position + (_direction * step);
            }
            else
            {
                transform.Position += _direction * step;
            }
            if (_targetReached)
            {
                // Held by the goal from here on: saved at the goal's point, so a reload brings it back into the goal.
                recordState(true, _target.Position);
            }
        }
        else if (body is not null)
        {
            float speed = dt > 0f ? step / dt : 0f;
            body.Velocity = new Vector3(_direction.X * speed, body.Velocity.Y, _direction.Z * speed);
        }
        else
        {
            transform.Position += _direction * step;
        }
        velocity = a * data.velocity;
    }

    public void managedUpdate()
    {
        float dt = World.Time.DeltaTime;
        if (_isActive && data.countdownToStop > 0f && _movementTimeCounter > 0f)
        {
            _movementTimeCounter -= dt;
            if (_movementTimeCounter <= 0f)
            {
                movementStop();
            }
        }
        if (_isFuseActive && data.explosionFuseTime > 0f)
        {
            _explosionFuseTimeCounter += dt;
            if (_explosionFuseTimeCounter >= data.explosionFuseTime)
            {
                explode();
            }
        }
    }

    public void managedLateUpdate()
    {
        if (transform.Position.Y < fallLimit(out Transform? splash))
        {
            reset();
            playParticle(splash);
            destroyBall();
            return;
        }
        if (!_isActive)
        {
            return;
        }
        if (_effect == DamageEffect.RollingBallOnFire)
        {
            _fireParticles.SetActiveCustom(true);
        }
        if (velocity != _velocity)
        {
            _velocity = velocity;
            setFloat(_animator, StringHelper.speed, _velocity * 0.125f);
        }
        var flat = new Vector3(_direction.X, 0f, _direction.Z);
        if (flat.LengthSquared() >= 1e-10f)
        {
            transform.Forward = Vector3.Normalize(flat);
        }
        bool fullSpeed = World.Time.TimeScale >= 1f;
        if (_velocity >= rollingSoundSpeed && fullSpeed && !(ballRollingAudio?.IsPlaying ?? false))
        {
            ballRollingAudio = AudioManager.Instance?.playIceBlockSlide(transform);
        }
        else if (_velocity < rollingSoundSpeed || !fullSpeed)
        {
            stopRollingSound();
        }
    }

    /// <summary>The height below which the ball is lost in the current scene (its data's fall height), and the splash it makes there.</summary>
    public float fallLimit(out Transform? splash)
    {
        SceneName scene = MainManager.Instance?.currentSceneName ?? SceneData.noGameScene;
        splash = splashOf(scene) switch
        {
            FallSplash.Grassland => _grasslandSplashParticle,
            FallSplash.Cavern => _cavernSplashParticle,
            _ => null,
        };
        return SceneData.currentFallHeight;
    }

    /// <summary>Which splash a ball lost below the level makes.</summary>
    public enum FallSplash
    {
        None,
        Grassland,
        Cavern,
    }

    /// <summary>The grasslands levels splash into grass, the caverns into the cavern's dark; elsewhere a lost ball just goes.</summary>
    public static FallSplash splashOf(SceneName scene) => scene switch
    {
        SceneName.A1_L1 or SceneName.A1_L2 or SceneName.A1_L3 or SceneName.A1_L4_Boss or SceneName.Challenges_A1
            or SceneName.Challenges_Progression_A1 or SceneName.DLC_One_A1 => FallSplash.Grassland,
        SceneName.A3_L1 or SceneName.A3_L2 or SceneName.A3_L3 or SceneName.A3_L4_Boss or SceneName.Challenges_A3
            or SceneName.DLC_One_A3 => FallSplash.Cavern,
        _ => FallSplash.None,
    };

    /// <summary>Stops the ball: at once, or over the data's slow-down (whose end records where it rests).</summary>
    public void movementStop()
    {
        if (_stopDurationTimer > 0f)
        {
            return;
        }
        if (data.stopMovementDuration > 0f)
        {
            _stopDurationTimer = data.stopMovementDuration;
            return;
        }
        _isActive = false;
        stopRollingSound();
    }

    /// <summary>A bounce of one kind; it counts toward the blast only with a lit fuse and the kind's bit set in the data.</summary>
    public void registerBounce(RollingBallData.CollidableOjects kind)
    {
        if (!_isFuseActive || data.bouncesUntilExplode < 0 || !data.countsBounce(kind))
        {
            return;
        }
        _bouncesCounter++;
        if (_bouncesCounter >= data.bouncesUntilExplode)
        {
            explode();
        }
    }

    /// <summary>A reflection at <paramref name="point"/>: the hit look and sound, and one toward the data's stop count.</summary>
    public void registerReflection(Vector3 point)
    {
        setTrigger(_animator, StringHelper.hit);
        AudioManager.Instance?.playIceBlockHit(transform, transform.Position);
        if (_hitParticle is not null)
        {
            playParticle(PoolManager.Instance?.poolOf(PoolType.Player), _hitParticle, point, null);
        }
        if (data.bouncesToStop >= 0)
        {
            _reflectionsCounter++;
            if (_reflectionsCounter >= data.bouncesToStop)
            {
                movementStop();
            }
        }
    }

    void ICollisionListener.OnCollisionEnter(Collision collision)
    {
        if (!_isActive)
        {
            return;
        }
        Collider other = collision.Collider;
        if (other.SceneObject.GetComponent<IDamageTarget>() is IDamageTarget target && applyDamage(target, collision))
        {
            return;
        }
        SceneObject partner = collision.Rigidbody?.SceneObject ?? other.SceneObject;
        if (withinCooldown(_reflectionsRegister, partner))
        {
            return;
        }
        _reflectionsRegister[partner] = now;
        if (other.SceneObject.CompareTag(StringHelper.obstacle))
        {
            manageBounce(other.SceneObject.GetComponent<RollingBall>(), other.SceneObject.GetComponentInParent<RollingBallObstacle>(), collision);
        }
    }

    void ICollisionListener.OnCollisionStay(Collision collision)
    {
        Collider other = collision.Collider;
        bool pushesBack = other.SceneObject.CompareTag(StringHelper.obstacle) || (other.SceneObject.CompareTag(StringHelper.spikes) && !_isFuseActive);
        if (!pushesBack || collision.ContactCount == 0)
        {
            return;
        }
        SceneObject partner = collision.Rigidbody?.SceneObject ?? other.SceneObject;
        if (withinCooldown(_reflectionsRegister, partner))
        {
            return;
        }
        _reflectionsRegister[partner] = now;
        _direction = fixDirectionAngle(transform.Position - collision.GetContact(0).Point);
    }

    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        triggerActionOf(other)?.triggerEnter(other, SceneObject);
        if (!other.SceneObject.CompareTag(StringHelper.enemy) || other.SceneObject.GetComponent<IDamageTarget>() is not IDamageTarget target)
        {
            return;
        }
        SceneObject struck = target.targetObject ?? other.SceneObject;
        if (withinCooldown(_reflectionsRegister, struck))
        {
            return;
        }
        _reflectionsRegister[struck] = now;
        DamageEffect hit = _isFuseActive ? DamageEffect.RollingBallOnFire : DamageEffect.RollingBall;
        target.takeDamage(SceneObject, typeof(RollingBall), other.ClosestPointOnBounds(transform.Position), Vector3.Zero, data.damage, hit, out _);
    }

    void ITriggerListener.OnTriggerExit(Collider other) => triggerActionOf(other)?.triggerExit(other, SceneObject);

    /// <summary>Damage to what the ball ran into; true when the ball exploded on it (and is gone).</summary>
    private bool applyDamage(IDamageTarget target, Collision collision)
    {
        SceneObject struck = target.targetObject ?? collision.SceneObject;
        if (withinCooldown(_damageRegister, struck))
        {
            return false;
        }
        if (struck.CompareTag(StringHelper.player) && !data.canDamagePlayer)
        {
            return false;
        }
        _damageRegister[struck] = now;
        Vector3 point = collision.ContactCount > 0 ? collision.GetContact(0).Point : transform.Position;
        if (target is EnemyMelee { helmet: { isAlive: true } helmet } && helmet.SceneObject.ActiveInHierarchy && collision.ContactCount > 0)
        {
            registerBounce(RollingBallData.CollidableOjects.DefaultObjects);
            registerReflection(point);
            _direction = fixDirectionAngle(reflect(_direction, collision.GetContact(0).Normal));
        }
        Vector3 towards = safeNormalize(new Vector3(struck.Transform.Position.X - transform.Position.X, 0f, struck.Transform.Position.Z - transform.Position.Z));
        target.takeDamage(SceneObject, typeof(RollingBall), point, towards, data.damage, _effect, out _);
        // A lit ball goes off on an obstacle it runs into; a rolling-ball obstacle counts the bounce instead.
        if (_isFuseActive && SceneObject.ActiveInHierarchy && collision.SceneObject.CompareTag(StringHelper.obstacle) && target is not RollingBallObstacle)
        {
            explode();
            return true;
        }
        return !SceneObject.ActiveInHierarchy;
    }

    /// <summary>A bounce off an obstacle: a resting ball is pushed (and lit by a burning one), an obstacle decides on the reflection.</summary>
    private void manageBounce(RollingBall? otherBall, RollingBallObstacle? obstacle, Collision collision)
    {
        ContactPoint contact = collision.ContactCount > 0 ? collision.GetContact(0) : new ContactPoint { Point = transform.Position, Normal = -_direction };
        if (otherBall is not null)
        {
            if (!otherBall.isActive)
            {
                Vector3 away = safeNormalize(otherBall.transform.Position - contact.Point);
                otherBall.takeDamage(SceneObject, typeof(RollingBall), Vector3.Zero, away, 0, _effect, out _);
            }
            else if (otherBall.isFuseActive)
            {
                lightFuse();
            }
        }
        registerBounce(RollingBallData.CollidableOjects.DefaultObjects);
        if (!SceneObject.ActiveInHierarchy || (obstacle is not null && !obstacle.bounce(_effect)))
        {
            return;
        }
        if (Vector3.Dot(_direction, contact.Normal) < 0f || now - _lastCollision > reflectionRepeat)
        {
            _lastCollision = now;
            registerReflection(contact.Point);
            _direction = fixDirectionAngle(reflect(_direction, contact.Normal));
        }
    }

    private void applyEffect(DamageEffect effect)
    {
        if (effect is DamageEffect.Fire or DamageEffect.RollingBallOnFire && _goal is null)
        {
            lightFuse();
        }
    }

    private void lightFuse()
    {
        _effect = DamageEffect.RollingBallOnFire;
        _fireParticles.SetActiveCustom(true);
        _isFuseActive = true;
    }

    private void startMovement()
    {
        setTrigger(_animator, StringHelper.hit);
        highlight();
        AudioManager.Instance?.playIceBlockHit(transform, transform.Position);
        _isActive = true;
    }

    /// <summary>The renderers flash in the highlight material for a tenth of a second.</summary>
    private void highlight()
    {
        if (_highlightMaterial is null || meshRendererList.Length == 0)
        {
            return;
        }
        setMaterial(_highlightMaterial);
        _highlighted = true;
        World.Routines.Invoke(unhighlight, 0.1f, tag: guid);
    }

    private void unhighlight()
    {
        if (_highlighted)
        {
            _highlighted = false;
            setMaterial(_defaultMaterial);
        }
    }

    private void setMaterial(Material? material)
    {
        if (material is null)
        {
            return;
        }
        foreach (MeshRenderer renderer in meshRendererList)
        {
            if (renderer is not null)
            {
                renderer.SharedMaterial = material;
            }
        }
    }

    private bool onBridge()
    {
        if (_bridgeLayer.Value == 0)
        {
            return false;
        }
        return World.Module<PhysicsWorld>().Raycast(transform.Position, -Vector3.UnitY, out RaycastHit hit, _radius + 0.3f, _bridgeLayer, QueryTriggerInteraction.Ignore)
            && hit.Collider is Collider c && c.SceneObject.CompareTag(StringHelper.bridge);
    }

    /// <summary>The save's record of the ball (only with an id): out or not, where it stands now.</summary>
    private void recordState(bool spawned) => recordState(spawned, transform.Position);

    private void recordState(bool spawned, Vector3 position)
    {
        if (id.Length > 0)
        {
            DataManager.data?.setObjectState(id, spawned, position);
        }
    }

    private void holdStill()
    {
        if (rigidbody is Rigidbody body && !body.IsKinematic)
        {
            body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
        }
    }

    private void stopRollingSound()
    {
        ballRollingAudio?.Stop();
        ballRollingAudio = null;
    }

    private void playParticle(Transform? template)
    {
        if (template is not null && _particlePivot is not null)
        {
            playParticle(PoolManager.Instance?.poolOf(PoolType.Level), template, _particlePivot.Position, null);
        }
    }

    private bool withinCooldown(Dictionary<SceneObject, double> register, SceneObject key)
        => register.TryGetValue(key, out double last) && now - last <= _reflectCooldown;

    private bool hitEarlier(int index, IDamageTarget target)
    {
        for (int j = 0; j < index; j++)
        {
            if (_explosionColliders[j] is Collider c && ReferenceEquals(c.SceneObject.GetComponent<IDamageTarget>(), target))
            {
                return true;
            }
        }
        return false;
    }

    private static TriggerAction? triggerActionOf(Collider c)
        => c.SceneObject.GetComponent<ColliderContainer>()?.triggerAction ?? c.SceneObject.GetComponent<TriggerAction>();

    /// <summary>Degrees between the horizontal parts of two vectors; 0 when either has none.</summary>
    public static float horizontalAngle(Vector3 a, Vector3 b)
    {
        var fa = new Vector3(a.X, 0f, a.Z);
        var fb = new Vector3(b.X, 0f, b.Z);
        if (fa.LengthSquared() <= 0f || fb.LengthSquared() <= 0f)
        {
            return 0f;
        }
        float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(fa), Vector3.Normalize(fb)), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    public static Vector3 reflect(Vector3 d, Vector3 n) => d - (2f * Vector3.Dot(d, n) * n);

    private static Vector3 safeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length <= directionEpsilon ? Vector3.Zero : v / length;
    }
}
