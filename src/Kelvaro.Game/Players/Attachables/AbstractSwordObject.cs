using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Players.Attachables;

/// <summary>
/// An object the blade picks up by touching it: it flies to the tip on a short arc, rides there while carried, touches
/// level receivers with its own colliders, and breaks under damage, an incompatible sword charge or a destroying
/// receiver. Lying in the level its hitbox is on and its body hidden; carried, the body shows and the hitbox hides.
/// </summary>
public abstract class AbstractSwordObject : BaseBehavior, IDamageTarget, IAttachableObject, ITriggerListener, ICollisionListener
{
    /// <summary>Height above the object the shadow and ground rays start from.</summary>
    private const float GroundRayStart = 1.5f;

    public int maxHealth = 100;

    /// <summary>Walls that stop a flight that tests for walls.</summary>
    public LayerMask wallLayer;

    /// <summary>Ground searched for the shadow.</summary>
    public LayerMask groundLayer = new(1 << 8);

    public GenericTargetType? _targetType;

    /// <summary>Collider object active while the object lies in the level.</summary>
    public SceneObject? hitbox;

    /// <summary>Visible body, active while carried or flying.</summary>
    public SceneObject? body;

    public Transform? shadow;

    public Transform? particlePivot;

    public Transform? destroyParticle;

    private readonly RaycastHit[] _hits = new RaycastHit[4];

    public bool isAttaching { get; private set; }

    public Sword? sword { get; private set; }

    public SwordAnimator? swordAnimator { get; private set; }

    public int health { get; protected set; }

    public float shadowCurrentHeight { get; private set; }

    public bool isActive { get; private set; }

    /// <summary>Told once when the object is destroyed (its spawner re-arms on it); cleared after the call.</summary>
    public Action? swordObjectDestroyed { get; set; }

    /// <summary>Kept for the contract: these objects report their break through the quest and their spawner, not here.</summary>
    public event ObjectBreakHandler? eventObjectBreak
    {
        add { }
        remove { }
    }

    public abstract AttachableObjectType attachableType { get; }

    public virtual GenericTargetType? targetType => _targetType;

    public virtual bool isAlive => health > 0;

    public virtual SceneObject? targetObject => SceneObject;

    protected PhysicsWorld physics => World.Module<PhysicsWorld>();

    /// <summary>Into the level: full health, hitbox on, body and shadow hidden, kinematic, on no sword.</summary>
    public override void activate()
    {
        isActive = true;
        health = maxHealth;
        shadow?.SceneObject.SetActiveCustom(false);
        body.SetActiveCustom(false);
        hitbox.SetActiveCustom(true);
        sword = null;
        swordAnimator = null;
        shadowCurrentHeight = transform.Position.Y;
        if (rigidbody is Rigidbody rb)
        {
            rb.IsKinematic = true;
        }
        SceneObject.SetActiveCustom(true);
    }

    /// <summary>Out of the level: back into the level pool (giving back an object already there does nothing).</summary>
    public override void deactivate()
    {
        isActive = false;
        if (shadow is not null)
        {
            shadow.LocalPosition = Vector3.Zero;
        }
        if (PoolManager.Instance is PoolManager pools)
        {
            pools.despawn(PoolType.Level, transform);
        }
        else
        {
            SceneObject.SetActiveCustom(false);
        }
    }

    public virtual IAttachableObject? attachToSword(Sword sword)
    {
        this.sword = sword;
        swordAnimator = sword.animator;
        body.SetActiveCustom(true);
        hitbox.SetActiveCustom(false);
        InternalAttachToSword(sword);
        Vector3 destiny = sword.swordTipPivot.Position;
        startRoutine(_attachAnimation(destiny, 0.15f, 1.5f, false, false, attachSwordReached, null, null, null), RoutineSegment.LateUpdate);
        return this;
    }

    /// <summary>The flight reached the tip: the object now rides it as a dynamic body.</summary>
    public virtual void attachSwordReached()
    {
        shadow?.SceneObject.SetActiveCustom(false);
        if (rigidbody is Rigidbody rb)
        {
            rb.IsKinematic = false;
        }
    }

    public virtual void detachFromSword(bool destroy)
    {
        if (destroy)
        {
            this.destroy();
        }
        Sword? carrier = sword;
        sword = null;
        swordAnimator = null;
        // The sword may knock the hero back as it forgets a bomb; it is told only while it still holds this object.
        if (carrier is not null && ReferenceEquals(carrier.currentAttachableObject, this))
        {
            carrier.clearAttachableObjects();
        }
        shadow?.SceneObject.SetActiveCustom(true);
        if (rigidbody is Rigidbody rb)
        {
            if (!rb.IsKinematic)
            {
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
            rb.IsKinematic = true;
        }
    }

    /// <summary>Only the uncharged sword can carry the object; any charge breaks it.</summary>
    public virtual bool tryCombineWithSwordEffect(DamageEffect swordEffect)
    {
        if (swordEffect == DamageEffect.Sword)
        {
            return true;
        }
        destroy();
        return false;
    }

    /// <summary>Hits during a flight are ignored; otherwise health drops and at 0 the object is destroyed.</summary>
    public virtual bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = 0;
        if (health > 0 && !isAttaching)
        {
            health -= damage;
            if (health <= 0)
            {
                destroy();
            }
        }
        return true;
    }

    /// <summary>Shake, particles, the subclass's own break, the spawner's re-arm, the quest report, back to the pool.</summary>
    public void destroy()
    {
        if (!isActive)
        {
            return;
        }
        PlayerSpawner.Instance?.cameraManager?.shake();
        if (destroyParticle is not null && particlePivot is not null)
        {
            PoolManager.Instance?.spawn(PoolType.Level, destroyParticle, particlePivot.Position, destroyParticle.LocalRotation);
        }
        internalDestroy();
        Action? destroyed = swordObjectDestroyed;
        swordObjectDestroyed = null;
        destroyed?.Invoke();
        QuestManager.Instance?.updateQuestProgress(this, true);
        health = 0;
        deactivate();
    }

    protected virtual void internalDestroy()
    {
    }

    protected virtual void InternalAttachToSword(Sword sword)
    {
    }

    /// <summary>The ground height under the object, when a ray from above finds ground.</summary>
    public bool tryGetGroundPosition(out float height)
    {
        height = 0f;
        Vector3 origin = transform.Position + (Vector3.UnitY * GroundRayStart);
        int count = physics.RaycastAll(origin, -Vector3.UnitY, _hits, 100f, groundLayer, QueryTriggerInteraction.Ignore);
        if (count <= 0)
        {
            return false;
        }
        height = _hits[0].Point.Y + 0.01f;
        return true;
    }

    /// <summary>Shows or hides body and hitbox (cannons hide what they hold).</summary>
    public void setActivateColliders(bool enable)
    {
        body.SetActiveCustom(enable);
        hitbox.SetActiveCustom(enable);
    }

    /// <summary>
    /// Flies the object on an arc to <paramref name="destiny"/>. With <paramref name="wallCollision"/> a sphere sweep
    /// ahead cancels the flight at a wall (not at <paramref name="ignoreCollision"/> nor at a cannon).
    /// </summary>
    public IEnumerator _attachAnimation(Vector3 destiny, float duration, float height, bool wallCollision, bool movementUnscaled,
        Action? destinyReached, Action? canceledAction, Action? inactiveAction, Collider? ignoreCollision)
    {
        isAttaching = true;
        AudioManager.Instance?.playAttachObject(transform, destiny);
        float progress = 0f;
        Vector3 start = transform.Position;
        while (progress < 1f)
        {
            float dt = movementUnscaled ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
            progress += duration > 0f ? dt / duration : 1f;
            Vector3 p = MathParabola.Parabola(start, destiny, height, progress);
            if (wallCollision && blockedOnTheWay(p, ignoreCollision))
            {
                progress = -1f;
                canceledAction?.Invoke();
                break;
            }
            transform.Position = p;
            if (shadow is not null && tryGetGroundPosition(out float ground))
            {
                shadowCurrentHeight = ground;
                shadow.SceneObject.SetActiveCustom(true);
                shadow.Position = new Vector3(p.X, shadowCurrentHeight + 0.02f, p.Z);
            }
            if (progress < 1f)
            {
                yield return null;
            }
        }
        isAttaching = false;
        if (SceneObject.ActiveInHierarchy)
        {
            if (progress >= 1f)
            {
                destinyReached?.Invoke();
            }
        }
        else if (progress >= 0f)
        {
            inactiveAction?.Invoke();
        }
    }

    private bool blockedOnTheWay(Vector3 p, Collider? ignoreCollision)
    {
        Vector3 from = transform.Position + (Vector3.UnitY * 0.31f);
        Vector3 way = p - from;
        float distance = way.Length();
        if (!(distance > 0f) || !physics.SphereCast(from, 0.3f, way, out RaycastHit hit, distance, wallLayer, QueryTriggerInteraction.Ignore))
        {
            return false;
        }
        Collider? c = hit.Collider;
        return c is not null && !ReferenceEquals(c, ignoreCollision) && c.SceneObject.GetComponentInParent<Cannon>(includeInactive: true) is null;
    }

    protected override void LateUpdate()
    {
        if (sword is not null && !isAttaching)
        {
            transform.Position = sword.swordTipPivot.Position;
        }
    }

    void ITriggerListener.OnTriggerEnter(Collider other) => touch(other);

    void ICollisionListener.OnCollisionEnter(Collision collision) => touch(collision.Collider);

    /// <summary>A receiver touched: the container's receiver, or one on the collider's own object.</summary>
    private void touch(Collider other)
    {
        if (other.SceneObject.GetComponent<ColliderContainer>() is not ColliderContainer container)
        {
            return;
        }
        IAttachableObjectReceiver? receiver = container.attachableObjectReceiver ?? other.SceneObject.GetComponent<IAttachableObjectReceiver>();
        receiver?.attachableObjectColliderEnter(this);
    }
}
