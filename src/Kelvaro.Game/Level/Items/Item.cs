using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Level.Items;

/// <summary>
/// A pick-up. A dropped one is spawned from the item pool and armed: tossed with an impulse, it falls and settles,
/// after a delay flies to the hero on its own and is collected when it reaches him (or flies past him); uncollected
/// it goes back to the pool after 30 s unless it is homing. A level-placed one stands at its start position, is put
/// back there by every respawn reset and, once collected, stays off until the next. What it grants is the kind's
/// <see cref="useItemProgrammatically"/>, which rewards can also call without any pick-up.
/// </summary>
[ContentType("Item")]
public class Item : BaseBehavior, IReset, IUpdatable
{
    /// <summary>The position of a level-placed item that has not recorded its start yet.</summary>
    public static readonly Vector3 unrecorded = new(0f, -10f, 0f);

    public const float despawnSeconds = 30f;

    public GenericTargetType? targetType;
    public ItemObjectPhysics? itemPhysics;
    public SceneObject? particlesPrefab;
    public Transform? shadow;
    public bool isPool;
    public float timeToActivate = 0.8f;
    public float radius = 0.5f;
    public bool spawnWithPhysics = true;
    public bool fixedSpawnDirection;
    public bool followPlayer = true;
    public float timeToStartFollowPlayer = 2f;
    public float accForce = 140f;

    private bool _runOnce = true;
    private Rigidbody? _body;

    public float force { get; private set; }

    public bool useGravity { get; private set; }

    public bool followingPlayer { get; private set; }

    public float followPlayerTimer { get; private set; }

    public float activateTimer { get; private set; }

    public float despawnTimer { get; private set; }

    public float stopTimer { get; private set; }

    public Vector3 startDirection { get; private set; }

    public Vector3 followDirection { get; private set; }

    public Vector3 startPosition { get; private set; } = unrecorded;

    public float height { get; private set; }

    /// <summary>The item can be collected and reacts; every grant clears it, so an item grants once per arming.</summary>
    public bool isActive { get; protected set; }

    /// <summary>
    /// Counts the armings of this instance. A pooled instance is reused by later drops, so whoever watches a drop
    /// keeps the arming it saw and asks about that one (<see cref="wasCollected"/>, <see cref="isOut"/>).
    /// </summary>
    public int spawnSerial { get; private set; }

    private int _collectedSerial = -1;

    public Rigidbody? body => cached(ref _body);

    /// <summary>The arming <paramref name="serial"/> of this instance ended in the hero's hands.</summary>
    public bool wasCollected(int serial) => _collectedSerial == serial;

    /// <summary>The arming <paramref name="serial"/> is still lying about or flying: not collected, not gone, not reused.</summary>
    public bool isOut(int serial) => spawnSerial == serial && !wasCollected(serial) && IsAttached && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected override void Awake()
    {
        base.Awake();
        applyLayerMask();
    }

    protected override void OnEnable()
    {
        if (BehaviorManager.Instance is not BehaviorManager manager)
        {
            return;
        }
        if (!isPool)
        {
            manager.registerReset(this);
            if (_runOnce)
            {
                _runOnce = false;
                reset();
            }
        }
        manager.register(this);
    }

    protected override void OnDisable() => BehaviorManager.Instance?.unregister(this);

    protected override void OnDestroy()
    {
        BehaviorManager.Instance?.unregisterReset(this);
        base.OnDestroy();
    }

    /// <summary>Back at the start position, still, collectable at once (level-placed items).</summary>
    public virtual void reset()
    {
        if (startPosition == unrecorded)
        {
            startPosition = transform.Position;
        }
        transform.Position = startPosition;
        SceneObject.SetActive(true);
        if (body is Rigidbody b)
        {
            b.Position = startPosition;
            if (!b.IsKinematic)
            {
                b.Velocity = Vector3.Zero;
                b.AngularVelocity = Vector3.Zero;
            }
            b.IsKinematic = true;
        }
        if (collider is Collider c)
        {
            c.Enabled = true;
        }
        useGravity = false;
        followingPlayer = false;
        followPlayerTimer = 0f;
        activateTimer = 0f;
        stopTimer = 0f;
        force = 0f;
        followDirection = Vector3.Zero;
        isActive = true;
        spawnSerial++;
    }

    /// <summary>Arms the item without a toss (the pool's spawn has switched it on).</summary>
    public override void activate()
    {
        isActive = true;
        spawnSerial++;
        stopTimer = 0.5f;
        if (body is Rigidbody b)
        {
            if (itemPhysics is not null)
            {
                b.Mass = itemPhysics.mass;
                b.Drag = itemPhysics.drag;
                b.AngularDrag = itemPhysics.angularDrag;
            }
            if (!b.IsKinematic)
            {
                b.Velocity = Vector3.Zero;
                b.AngularVelocity = Vector3.Zero;
            }
        }
        if (collider is Collider c)
        {
            c.Enabled = true;
        }
        useGravity = true;
        followingPlayer = false;
        followPlayerTimer = timeToStartFollowPlayer;
        activateTimer = timeToActivate;
        despawnTimer = despawnSeconds;
        force = 0f;
        followDirection = Vector3.Zero;
        playSpawnSound();
    }

    /// <summary>Arms the item and tosses it: a zero direction becomes a random heading, another is turned up to 90 degrees either way unless it is fixed.</summary>
    public void activate(Vector3 direction, float height, bool randomDirection)
    {
        activate();
        rememberHeight(height);
        if (!spawnWithPhysics)
        {
            return;
        }
        if (direction.LengthSquared() < 1e-10f)
        {
            direction = turn(Vector3.UnitZ, BetterRandom.between(0, 360) ?? 0);
        }
        else if (randomDirection || !fixedSpawnDirection)
        {
            direction = turn(direction, BetterRandom.between(-90, 90) ?? 0);
        }
        int strength = BetterRandom.between(itemPhysics?.minCoinTossForce ?? 0, itemPhysics?.maxCoinTossForce ?? 0) ?? 0;
        direction = direction.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(direction);
        body?.AddForce((direction * strength) + (itemPhysics?.upForce ?? Vector3.Zero), ForceMode.Impulse);
    }

    /// <summary>A pool item goes back to the item pool; any other switches its object off.</summary>
    public override void deactivate()
    {
        if (isPool && PoolManager.Instance is PoolManager pools && pools.poolOf(PoolType.Item) is not null)
        {
            pools.despawn(PoolType.Item, transform);
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    public virtual void managedUpdate()
    {
        float dt = World.Time.DeltaTime;
        if (followPlayerTimer > 0f)
        {
            followPlayerTimer -= dt;
        }
        if (activateTimer > 0f)
        {
            activateTimer -= dt;
        }
        if (stopTimer > 0f)
        {
            stopTimer -= dt;
        }
        if (isPool && isActive && !followingPlayer)
        {
            despawnTimer -= dt;
            if (despawnTimer <= 0f)
            {
                deactivate();
            }
        }
    }

    public virtual void managedFixedUpdate()
    {
        if (!isActive)
        {
            return;
        }
        Vector3 position = body?.Position ?? transform.Position;
        if (position.Y < -20f)
        {
            // An item that falls out of the level still counts.
            collectItem();
            return;
        }
        if (PlayerSpawner.Instance?.player is Player hero && hero.isAlive)
        {
            Vector3 heroPosition = hero.transform.Position;
            if (followPlayerTimer <= 0f)
            {
                if (!followingPlayer)
                {
                    if (collider is Collider c)
                    {
                        c.Enabled = false;
                    }
                    useGravity = false;
                    followingPlayer = true;
                    startDirection = unit(heroPosition - position);
                    if (body is Rigidbody kinematic)
                    {
                        kinematic.IsKinematic = false;
                    }
                }
                followDirection = unit(heroPosition - position);
                force += accForce * World.Time.FixedDeltaTime;
                body?.AddForce(followDirection * force, ForceMode.Acceleration);
            }
            if (activateTimer <= 0f)
            {
                bool reached = Vector3.Distance(position, heroPosition) <= radius;
                bool flownPast = followPlayer && Vector3.Dot(startDirection, followDirection) < 0f;
                if (reached || flownPast)
                {
                    collectItem();
                    return;
                }
            }
        }
        if (useGravity && followPlayer && body is Rigidbody b)
        {
            if (b.Velocity.Length() > 0.5f)
            {
                b.AddForce(-Vector3.UnitY * (itemPhysics?.gravity ?? 0f), ForceMode.Acceleration);
            }
            else if (stopTimer <= 0f && MathF.Abs(position.Y - height) <= 0.5f)
            {
                useGravity = false;
                b.Velocity = Vector3.Zero;
            }
        }
    }

    public virtual void managedLateUpdate()
    {
        if (shadow is not null)
        {
            Vector3 p = shadow.Position;
            shadow.Position = new Vector3(p.X, height + 0.015f, p.Z);
        }
    }

    /// <summary>The hero took the item: its grant, the collect particles, off (or back to the pool), then the reports.</summary>
    public virtual void collectItem()
    {
        int serial = spawnSerial;
        useItem();
        _collectedSerial = serial;
        if (particlesPrefab is not null && PoolManager.Instance is PoolManager pools)
        {
            pools.spawn(PoolType.Item, particlesPrefab.Transform, transform.Position + Vector3.UnitY, particlesPrefab.Transform.LocalRotation);
        }
        deactivate();
        OneLinerManager.Instance?.playDialog(this, []);
        QuestManager.Instance?.updateQuestProgress(this, true);
    }

    /// <summary>The pick-up's effect; the base only stops the item reacting.</summary>
    public virtual void useItem() => isActive = false;

    /// <summary>Grants what the item gives without a pick-up (quest rewards, the shop, a freed character's gift).</summary>
    public virtual void useItemProgrammatically(bool showFeedback)
    {
    }

    public virtual void playSpawnSound()
    {
    }

    /// <summary>The standard pick-up: grants once, when active.</summary>
    protected void useOnce()
    {
        if (!isActive)
        {
            return;
        }
        isActive = false;
        useItemProgrammatically(true);
    }

    private void rememberHeight(float groundHeight) => height = groundHeight;

    private void applyLayerMask() => LooseObjectLayer.restrict(World, SceneObject.Layer, itemPhysics?.collisionLayers ?? LayerMask.None);

    private static Vector3 turn(Vector3 v, int degrees) => Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));

    private static Vector3 unit(Vector3 v) => v.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(v);
}
