using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// The spitting burrower: it lies in the ground, comes up, turns to the hero and spits its shot pattern, then goes
/// down again. It cannot be hurt while burrowed, and coming up right under the sword hurts it at once. It never
/// walks back. A spawner may fix its direction (<see cref="overrideDirection"/>): it then faces and shoots only that way.
/// </summary>
[ContentType("EnemyRanged")]
public class EnemyRanged : EnemyBase
{
    public RangedBehavior? rangedBehavior;

    /// <summary>The sword's layer, for the test as it comes up.</summary>
    public LayerMask swordLayer;

    /// <summary>The mouth: where shots start; above the enemy's feet only while it is out of the ground.</summary>
    public Transform? projectilPivot;

    public SceneObject? hitbox;

    /// <summary>When not zero, the fixed direction of facing and shooting.</summary>
    public Vector3 overrideDirection { get; set; }

    public bool isHidden { get; set; } = true;

    public EnemyRangedAnimator? rangedAnimator { get; private set; }

    public bool isProcessingAttack { get; private set; }

    /// <summary>Spits begun since the enemy was made (read by tests).</summary>
    public int attacksStarted { get; private set; }

    public static bool isZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    protected override void Awake()
    {
        base.Awake();
        rangedAnimator = GetComponent<EnemyRangedAnimator>();
    }

    public override bool enableSwordGrowth() => !isHidden;

    public override bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        return !isHidden && base.takeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
    }

    public override void managedUpdate()
    {
        base.managedUpdate();
        if (!isAlive || isAttacking || isHidden || (movement?.isStunned ?? false) || hero is not Player p)
        {
            return;
        }
        Vector3 to = p.transform.Position - transform.Position;
        to.Y = 0f;
        float length = to.Length();
        if (length > 1e-5f)
        {
            attackDirection = to / length;
            rangedAnimator?.setDirection(attackDirection, false);
        }
    }

    public override void attachableObjectColliderEnter(IAttachableObject attachableObject)
    {
        if (!isHidden)
        {
            base.attachableObjectColliderEnter(attachableObject);
        }
    }

    public override void activate()
    {
        base.activate();
        isProcessingAttack = false;
        isHidden = true;
    }

    /// <summary>A burrower holds its ground.</summary>
    public override void moveBack()
    {
    }

    public override void attack(Vector3 direction)
    {
        if (!canAttack)
        {
            return;
        }
        isAttacking = true;
        canAttack = false;
        attackDirection = direction;
        rangedAnimator?.setDirection(direction, false);
        animator?.attack();
    }

    /// <summary>The spit: the pattern starts at the mouth, when the mouth is out of the ground.</summary>
    public override void processAttack()
    {
        if (projectilPivot is null || transform.Position.Y >= projectilPivot.Position.Y)
        {
            cancelAttack();
            return;
        }
        isGettingDirection = false;
        isProcessingAttack = true;
        attacksStarted++;
        AudioManager.Instance?.playEnemyShoot(projectilPivot, projectilPivot.Position);
        Vector3 d = isZero(overrideDirection) ? attackDirection : overrideDirection;
        if (rangedBehavior is null)
        {
            finishAttack();
            return;
        }
        rangedBehavior.attack(this, guid, projectilPivot.Position, d);
    }

    public override void cancelAttack()
    {
        isWalkingBack = false;
        walkedBack = false;
        animator?.reset();
        finishAttack();
    }

    /// <summary>The attack is over: no cooldown is started, so the next one may come at once.</summary>
    public override void finishAttack()
    {
        bool running = isAttacking || isProcessingAttack;
        isGettingDirection = false;
        isProcessingAttack = false;
        isAttacking = false;
        canAttack = true;
        if (running)
        {
            // Stopping the pattern reports its end once more; the flags above are already down by then.
            killRoutines();
        }
    }

    /// <summary>Coming up under the sword: the blade's hit, taken at once and without changing the sword.</summary>
    public void testSwordCollision()
    {
        if (!World.Module<PhysicsWorld>().Raycast(transform.Position, Vector3.UnitY, out RaycastHit hit, 1f, swordLayer, QueryTriggerInteraction.Collide)
            || hit.Collider?.SceneObject.GetComponentInParent<Sword>() is not Sword sword)
        {
            return;
        }
        takeDamage(sword.SceneObject, typeof(Sword), transform.Position + (Vector3.UnitY * 0.7f), sword.direction, sword.stats?.swordDamage ?? 100, sword.swordEffect, out _);
    }
}
