using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;

namespace Kelvaro.Game.Players.Bombs;

/// <summary>
/// A bomb thrown onto the ground (by a boss, by a power-up): its landing spot is marked while it flies; landed, it
/// ticks and reddens from white for its fuse and blows up at the end, or at once when it is broken or lands off the
/// walkable ground. Its thrower's own blasts never set it off.
/// </summary>
[ContentType("BombGround")]
public class BombGround : BaseBehavior, IDamageTarget, IUpdatable
{
    public static readonly Color white = new(1f, 1f, 1f, 1f);
    public static readonly Color red = new(1f, 0f, 0f, 1f);

    public SceneObject? hitbox;

    public SceneObject? body;

    public Transform? shadow;

    public LayerMask groundLayer = new(1 << 8);

    public GenericTargetType? _targetType;

    public Transform? particlePivot;

    public Transform? destroyParticle;

    public Animator? animator;

    public BombData? bombData;

    public Collider? hitBoxCollider;

    /// <summary>The landing marker spawned where the bomb will land.</summary>
    public Transform? targetAntecipationTemplate;

    private readonly Collider?[] _resultList = new Collider?[10];
    private readonly List<MeshData> _meshList = [];
    private SoundHandle? _bombTicking;
    private float _fuse;

    public Transform? targetAntecipation { get; private set; }

    public int health { get; private set; }

    public float shadowCurrentHeight { get; private set; }

    public float bombTimer { get; private set; }

    public int resultCount { get; private set; }

    public Collider?[] resultList => _resultList;

    /// <summary>The tint last given (white to red over the fuse).</summary>
    public Color currentColor { get; private set; } = white;

    /// <summary>Kept for the contract: these objects report their break through the quest and their spawner, not here.</summary>
    public event ObjectBreakHandler? eventObjectBreak
    {
        add { }
        remove { }
    }

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => health > 0;

    public SceneObject? targetObject => SceneObject;

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerUpdate(this);
        BehaviorManager.Instance?.registerLateUpdate(this);
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterUpdate(this);
        BehaviorManager.Instance?.unregisterLateUpdate(this);
    }

    public override void activate()
    {
        bombTimer = 0f;
        stopTicking();
        health = 1;
        shadow?.SceneObject.SetActiveCustom(false);
        body.SetActiveCustom(false);
        hitbox.SetActiveCustom(true);
        shadowCurrentHeight = transform.Position.Y;
        SceneObject.SetActiveCustom(true);
        if (rigidbody is Rigidbody rb && !rb.IsKinematic)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        World.Tweens().Kill(this);
        setColor(white);
    }

    /// <summary>Activates the bomb and marks <paramref name="destiny"/>, the marker filling over <paramref name="duration"/>.</summary>
    public void activateWithTarget(Vector3 destiny, float duration)
    {
        activate();
        targetAntecipation = PoolManager.Instance?.spawn(PoolType.Enemy, targetAntecipationTemplate, destiny, Quaternion.Identity);
        targetAntecipation?.SceneObject.GetComponent<BombTargetAntecipation>()?.activateFill(duration);
    }

    /// <summary>Landed: onto the nearest walkable point (none within 0.3: it blows up at once), then the fuse of <paramref name="delay"/> s.</summary>
    public void set(float delay)
    {
        if (World.ExistingModule<NavigationWorld>() is not NavigationWorld nav || !nav.SamplePosition(transform.Position, out NavMeshHit hit, 0.3f))
        {
            destroy();
            return;
        }
        transform.Position = hit.Position;
        bombTimer = delay;
        _fuse = delay;
        setTrigger(animator, StringHelper.hit);
        _bombTicking ??= AudioManager.Instance?.playBombTickingLoop(transform);
        if (_bombTicking is not null)
        {
            _bombTicking.Volume = 0.5f;
        }
        setColor(white);
    }

    public void managedUpdate()
    {
        if (health <= 0 || bombTimer <= 0f)
        {
            return;
        }
        bombTimer -= World.Time.DeltaTime;
        // White to red along the fuse.
        float t = _fuse > 0f ? Math.Clamp(1f - (bombTimer / _fuse), 0f, 1f) : 1f;
        setColor(new Color(1f, 1f - t, 1f - t, 1f));
        if (bombTimer <= 0f)
        {
            health = 0;
            destroy();
        }
    }

    public void managedLateUpdate()
    {
        if (health <= 0 || shadow is null)
        {
            return;
        }
        Vector3 p = transform.Position;
        if (World.Module<PhysicsWorld>().Raycast(p + (Vector3.UnitY * 1.5f), -Vector3.UnitY, out RaycastHit hit, 100f, groundLayer, QueryTriggerInteraction.Ignore))
        {
            shadowCurrentHeight = hit.Point.Y + 0.01f;
            shadow.SceneObject.SetActiveCustom(true);
            shadow.Position = new Vector3(p.X, shadowCurrentHeight, p.Z);
        }
    }

    /// <summary>Its thrower's blasts are ignored; any other hit that empties its health sets it off.</summary>
    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = 0;
        if (effect == DamageEffect.EnemyExplosion || health <= 0)
        {
            return true;
        }
        health -= damage;
        if (health <= 0)
        {
            destroy();
        }
        return true;
    }

    /// <summary>Shake, particles, the break sound, the blast, then back to the enemy pool with its marker.</summary>
    public void destroy()
    {
        health = 0;
        PlayerSpawner.Instance?.cameraManager?.shake();
        Vector3 at = particlePivot?.Position ?? transform.Position;
        if (destroyParticle is not null && particlePivot is not null)
        {
            PoolManager.Instance?.spawn(PoolType.Level, destroyParticle, particlePivot.Position, destroyParticle.LocalRotation);
        }
        AudioManager.Instance?.playTotemKeyBreak(transform, at);
        bombTimer = 0f;
        AudioManager.Instance?.playBombExplosion(transform, transform.Position);
        if (bombData is not null)
        {
            resultCount = bombData.blast(World.Module<PhysicsWorld>(), SceneObject, GetType(), transform.Position, hitBoxCollider, _resultList, awayFromBomb);
        }
        stopTicking();
        deactivate();
    }

    public override void deactivate()
    {
        bombTimer = 0f;
        stopTicking();
        if (shadow is not null)
        {
            shadow.LocalPosition = Vector3.Zero;
        }
        PoolManager? pools = PoolManager.Instance;
        pools?.despawn(PoolType.Enemy, targetAntecipation);
        targetAntecipation = null;
        pools?.despawn(PoolType.Enemy, transform);
    }

    /// <summary>Tints every renderer under the bomb (inactive ones too): its own colour times <paramref name="color"/>.</summary>
    public void setColor(Color color)
    {
        currentColor = color;
        if (_meshList.Count == 0)
        {
            MeshData.tint(_meshList, SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true), color);
            return;
        }
        MeshData.tint(_meshList, [], color);
    }

    private Vector3 awayFromBomb(Vector3 targetPosition) => targetPosition - transform.Position;

    private void stopTicking()
    {
        _bombTicking?.Stop();
        _bombTicking?.Release();
        _bombTicking = null;
    }
}
