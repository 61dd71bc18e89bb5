using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Players;

/// <summary>
/// The straight-flying shot: moved by hand every physics step, it finds what it touches with short ray probes along
/// its last step and from above, hands damage through the damage contract, and lives in the enemy pool. With the
/// Mirror charm the sword sends a fresh copy back, which hurts enemies. For its first 0.3 s it flies through walls and
/// the ground, so a shot fired from inside a wall still comes out.
/// </summary>
[ContentType("Projectil")]
public class Projectil : BaseBehavior, IUpdatable, IReset
{
    /// <summary>Height above the shot where the downward probes start.</summary>
    public const float raycastHeightPosition = 2f;

    /// <summary>Length of the downward probes.</summary>
    public const float raycastMaxDistance = 3f;

    /// <summary>How long a fresh shot passes through walls and the ground.</summary>
    public const float passThroughTime = 0.3f;

    /// <summary>What an enemy's shot can hit.</summary>
    public LayerMask playerLayer;

    /// <summary>What a reflected shot can hit.</summary>
    public LayerMask enemyLayer;

    public bool ignoreReflection;

    public DamageEffect effect = DamageEffect.Projectil;

    public float velocity = 15f;

    /// <summary>Seconds of life; 0 for no limit.</summary>
    public float duration;

    /// <summary>Half the width of the probe lanes.</summary>
    public float radius = 0.15f;

    public bool debugDrawCollision;

    public Transform? reflectedProjectilTemplate;

    public Transform? trailTemplate;

    public Transform? reflectParticlesTemplate;

    public Transform? hitParticlesTemplate;

    public Vector3 direction { get; set; }

    public int damage { get; set; }

    /// <summary>Fired by an enemy (it hurts the hero) rather than sent back by the sword.</summary>
    public bool isEnemy { get; private set; }

    public bool isActive { get; private set; }

    public Vector3 lastPosition { get; private set; }

    public float despawnTimer { get; private set; }

    public float collisionTimer { get; private set; }

    public float velocityMultiplier { get; private set; } = 1f;

    public Vector3 hitDirection { get; private set; }

    public Vector3 left { get; private set; }

    public Transform? trail { get; private set; }

    public event Action? eventDied;

    protected PhysicsWorld physics => World.Module<PhysicsWorld>();

    protected override void OnEnable() => BehaviorManager.Instance?.register(this);

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregister(this);
        isActive = false;
    }

    public virtual void reset() => deactivate();

    public virtual void activate(Vector3 direction, int damage, bool isEnemy)
    {
        if (trail is not null)
        {
            PoolManager.Instance?.despawn(PoolType.Enemy, trail);
            trail = null;
        }
        this.direction = direction;
        this.isEnemy = isEnemy;
        this.damage = damage;
        isActive = true;
        lastPosition = transform.Position;
        despawnTimer = duration;
        collisionTimer = passThroughTime;
        velocityMultiplier = !isEnemy && (DataManager.data?.hasPassive(CharmPassiveType.Mirror) ?? false)
            ? mirror()?.Effect.Speed ?? 1f
            : 1f;
        if (trailTemplate is not null && PoolManager.Instance is PoolManager pools)
        {
            trail = pools.spawn(PoolType.Enemy, trailTemplate, transform.Position, trailTemplate.LocalRotation);
            trail?.SceneObject.GetComponent<ParticleSystem>()?.Play();
        }
    }

    /// <summary>Stops the trail (it goes back to its pool once its last particles have faded) and returns the shot.</summary>
    public override void deactivate()
    {
        if (trail is not null)
        {
            if (trail.SceneObject.GetComponent<ParticleSystem>() is ParticleSystem p)
            {
                p.StopAction = ParticleStopAction.ReturnToPool;
                p.Stop();
            }
            else
            {
                PoolManager.Instance?.despawn(PoolType.Enemy, trail);
            }
            trail = null;
        }
        isActive = false;
        if (PoolManager.Instance is PoolManager pools && pools.enemyPool is not null && pools.enemyPool.IsSpawned(SceneObject))
        {
            pools.despawn(PoolType.Enemy, transform);
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    public virtual void kill()
    {
        deactivate();
        eventDied?.Invoke();
    }

    public virtual void managedUpdate()
    {
        if (!isActive)
        {
            return;
        }
        float dt = World.Time.DeltaTime;
        if (despawnTimer > 0f)
        {
            despawnTimer -= dt;
            if (despawnTimer <= 0f)
            {
                deactivate();
                return;
            }
        }
        if (collisionTimer > 0f)
        {
            collisionTimer -= dt;
        }
    }

    public virtual void managedFixedUpdate()
    {
        if (!isActive)
        {
            return;
        }
        applyMovement();
        detectCollision(isEnemy ? playerLayer : enemyLayer);
        lastPosition = transform.Position;
    }

    public virtual void managedLateUpdate()
    {
        if (!isActive || trail is null)
        {
            return;
        }
        trail.Position = transform.Position;
        if (direction.LengthSquared() > 1e-10f)
        {
            trail.Rotation = Engine.Mathematics.MathX.LookRotation(-direction, Vector3.UnitY);
        }
    }

    public virtual void applyMovement()
        => transform.Position += direction * (velocity * World.Time.FixedDeltaTime * velocityMultiplier);

    /// <summary>Three lanes (centre, left, right), each probed along the last step and twice from above.</summary>
    public virtual void detectCollision(int layerMask)
    {
        Vector3 l = lastPosition;
        Vector3 d = l - transform.Position;
        hitDirection = d;
        float length = d.Length();
        Vector3 n = length < 1e-5f ? Vector3.Zero : d / length;
        Vector3 side = Vector3.Cross(d, Vector3.UnitY);
        float sideLength = side.Length();
        left = sideLength < 1e-5f ? Vector3.Zero : side / sideLength;
        for (int lane = 0; lane < 3; lane++)
        {
            Vector3 offset = lane switch
            {
                0 => Vector3.Zero,
                1 => left * radius,
                _ => -left * radius,
            };
            if (probe(l + offset, -n, length * 1.4f, layerMask, out RaycastHit hit)
                || probe(l + offset + (Vector3.UnitY * raycastHeightPosition), -Vector3.UnitY, raycastMaxDistance, layerMask, out hit)
                || probe(l + offset - (d * 1.4f) + (Vector3.UnitY * raycastHeightPosition), -Vector3.UnitY, raycastMaxDistance, layerMask, out hit))
            {
                processHit(hit);
                return;
            }
        }
    }

    private bool probe(Vector3 from, Vector3 along, float length, int layerMask, out RaycastHit hit)
    {
        hit = default;
        return length > 0f && along.LengthSquared() > 0f
            && physics.Raycast(from, along, out hit, length, layerMask, QueryTriggerInteraction.Collide) && hit.Collider is not null;
    }

    /// <summary>What the shot does with what it touched, by the touched object's tag.</summary>
    public virtual void processHit(RaycastHit hit)
    {
        SceneObject other = hit.Collider!.SceneObject;
        if (other.CompareTag(StringHelper.sword) || other.GetComponent<Sword>() is not null)
        {
            if (!ignoreReflection && ((DataManager.data?.hasPassive(CharmPassiveType.Mirror) ?? false) || (PlayerSpawner.Instance?.player?.hasPowerUpMirrorCharm ?? false)))
            {
                reflect(hit);
                isEnemy = false;
            }
            return;
        }
        if (other.CompareTag(StringHelper.player))
        {
            if (isEnemy)
            {
                if (Player.invulnerable || !targetTakeDamage(hit))
                {
                    return;
                }
                collisionTimer = 0f;
            }
        }
        else if (other.CompareTag(StringHelper.enemy))
        {
            if (!targetTakeDamage(hit))
            {
                return;
            }
            QuestManager.Instance?.updateQuestProgress<KillEnemyReflectingShotTaskData>(true);
            collisionTimer = 0f;
        }
        else if (other.CompareTag(StringHelper.rollingBall))
        {
            targetTakeDamage(hit);
        }
        if (collisionTimer <= 0f)
        {
            if (hitParticlesTemplate is not null)
            {
                PoolManager.Instance?.spawn(PoolType.Enemy, hitParticlesTemplate, transform.Position, hitParticlesTemplate.LocalRotation);
            }
            kill();
        }
    }

    /// <summary>Hands the hit to the touched object's damage target; a collider with none counts as taken.</summary>
    public virtual bool targetTakeDamage(RaycastHit hit)
    {
        SceneObject other = hit.Collider!.SceneObject;
        IDamageTarget? target = other.GetComponent<IDamageTarget>() ?? other.GetComponent<ColliderContainer>()?.damageTarget;
        return target is null || target.takeDamage(SceneObject, GetType(), hit.Point, -hitDirection, damage, effect, out _);
    }

    /// <summary>The sword sends a fresh shot back the way this one came, with 100 damage; this one ends.</summary>
    public virtual void reflect(RaycastHit hit)
    {
        PoolManager? pools = PoolManager.Instance;
        if (reflectParticlesTemplate is not null)
        {
            pools?.spawn(PoolType.Enemy, reflectParticlesTemplate, transform.Position, reflectParticlesTemplate.LocalRotation);
        }
        AudioManager.Instance?.playSwordReflectProjectil(transform);
        PlayerSpawner.Instance?.cameraManager?.shake();
        float scale = mirror()?.Effect.ReflectScale ?? 1f;
        if (reflectedProjectilTemplate is not null && pools?.spawn(PoolType.Enemy, reflectedProjectilTemplate, transform.Position, transform.Rotation) is Transform copy)
        {
            copy.LocalScale = transform.LocalScale * scale;
            copy.SceneObject.GetComponent<Projectil>()?.activate(-direction, 100, false);
        }
        kill();
    }

    private static CharmPassive_Mirror? mirror()
        => DataManager.Instance?.charmManager?.getCharm<CharmPassive_Mirror>(CharmPassiveType.Mirror);
}
