using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// The walking minion that attacks at close range: a bite lunge (dash) or, for spear carriers, a rush behind a
/// raised spear that parries hits. Some wear a helmet that takes the hits until it breaks, or a hat, and some leave
/// an item or a breakable behind. The attack is paced by the attack animation, whose events reach the enemy through
/// <see cref="EnemyMeleeController"/> on the animated model.
/// </summary>
[ContentType("EnemyMelee")]
public class EnemyMelee : EnemyBase
{
    public MeleeStats? meleeStats;

    /// <summary>While it stands it takes the sword hits in the enemy's place.</summary>
    public BreakableObject? helmet;

    public SceneObject? hatModel;

    /// <summary>The body collider that normally receives hits.</summary>
    public SceneObject? hitboxCollider;

    /// <summary>The raised spear or shield: while it is active, hits are parried.</summary>
    public SceneObject? defenceCollider;

    public bool shouldDropObject;

    /// <summary>The drop is a pick-up (item pool) rather than a breakable (enemy pool).</summary>
    public bool dropedObjectIsAnItem;

    public Transform? dropTemplate;

    /// <summary>How many times the spear parried a hit (read by tests).</summary>
    public int parryCount { get; private set; }

    private bool defenceUp => defenceCollider is not null && defenceCollider.ActiveInHierarchy;

    protected override void Awake()
    {
        base.Awake();
        if (helmet is not null)
        {
            helmet.onDeath += onHelmetBreak;
        }
    }

    protected override void OnDestroy()
    {
        if (helmet is not null)
        {
            helmet.onDeath -= onHelmetBreak;
        }
        base.OnDestroy();
    }

    public override void activate()
    {
        base.activate();
        helmet?.SceneObject.SetActiveCustom(true);
        hatModel.SetActiveCustom(true);
        if (defenceCollider is not null)
        {
            hitboxCollider.SetActiveCustom(true);
            defenceCollider.SetActiveCustom(false);
        }
        attackArea.SetActiveCustom(true);
    }

    public override void attack(Vector3 direction)
    {
        if (!canAttack || attackTimer > 0f)
        {
            return;
        }
        attackArea.SetActiveCustom(true);
        isAttacking = true;
        canAttack = false;
        if (movement is not null)
        {
            movement.lockMovement = true;
            movement.stop();
        }
        if (type == EnemyType.Spear)
        {
            AudioManager.Instance?.playEnemyMinionAttack(transform, true, transform.Position);
        }
        animator?.setDirection(direction, false);
        animator?.attack();
    }

    /// <summary>The lunge: a dash, or a rush behind the raised spear.</summary>
    public void startDash(bool spearAttack)
    {
        isGettingDirection = false;
        if (spearAttack && defenceCollider is not null)
        {
            hitboxCollider.SetActiveCustom(false);
            defenceCollider.SetActiveCustom(true);
        }
        float impulse = spearAttack ? meleeStats?.spearImpulse ?? 550f : meleeStats?.dashImpulse ?? 400f;
        float drag = spearAttack ? meleeStats?.spearDrag ?? 1.25f : meleeStats?.dashDrag ?? 2f;
        if (movement?.body is Rigidbody body)
        {
            body.Drag = drag;
        }
        animator?.setDirection(attackDirection, false);
        movement?.applyImpulse(attackDirection * impulse, false, 0.1f, false, false);
        if (!spearAttack)
        {
            AudioManager.Instance?.playEnemyMinionAttack(transform, false, transform.Position);
        }
    }

    public void endDash()
    {
        attackArea.SetActiveCustom(false);
        movement?.stop();
    }

    public void endInvul()
    {
        if (defenceCollider is not null)
        {
            hitboxCollider.SetActiveCustom(true);
            defenceCollider.SetActiveCustom(false);
        }
    }

    public override void finishAttack()
    {
        if (movement is not null)
        {
            movement.lockMovement = false;
        }
        isAttacking = false;
        canAttack = true;
        base.finishAttack();
    }

    public void _cancelAttack()
    {
        movement?.stop();
        killRoutines();
        endInvul();
        attackArea.SetActiveCustom(false);
        finishAttack();
    }

    public override void cancelAttack()
    {
        base.cancelAttack();
        _cancelAttack();
    }

    public override void knockback(float force, Vector3 direction)
    {
        cancelAttack();
        base.knockback(force, direction);
    }

    public override void kill(Vector3 direction, DamageEffect effect)
    {
        base.kill(direction, effect);
        hatModel.SetActiveCustom(false);
        dropItem();
    }

    public override bool enableSwordGrowth()
    {
        if (!(stats?.shouldGrowSword ?? false) || (helmet is not null && helmet.isAlive) || defenceUp)
        {
            return false;
        }
        return hitTimer <= 0f;
    }

    public override bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        if (!isAlive)
        {
            return false;
        }
        float knock = stats?.knockbackForce ?? 0f;
        if (defenceUp && effect != DamageEffect.Explosion)
        {
            parryCount++;
            _cancelAttack();
            hitTimer = stats?.hitDelay ?? 0f;
            animator?.hit();
            movement?.applyImpulse(direction * knock);
            if (effect != DamageEffect.Projectil)
            {
                hero?.knockback(-direction);
            }
            return true;
        }
        overDamage = 0;
        cancelAttack();
        if (hitTimer > 0f)
        {
            return true;
        }
        if (helmet is null || !helmet.SceneObject.ActiveInHierarchy || !helmet.isAlive)
        {
            base.takeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
            return true;
        }
        if (effect is DamageEffect.Fire or DamageEffect.Sword or DamageEffect.SwordEnergy && (DataManager.data?.hasPassive(CharmPassiveType.RockSturdy) ?? false))
        {
            damage = BreakableObject.sturdyRockDamage;
        }
        helmet.takeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
        if (overDamage < 1)
        {
            hitTimer = stats?.hitDelay ?? 0f;
            animator?.hit();
            movement?.applyImpulse(direction * knock);
            raiseObjectBreak(effect);
            return true;
        }
        base.takeDamage(damageOwner, damageOwnerType, hitPoint, direction, overDamage, effect, out overDamage);
        if (!isAlive && animator?.particlePivot is Transform pivot)
        {
            hero?.playRockSturdyFeedback(pivot.Position);
        }
        return true;
    }

    /// <summary>The helmet broke: the hero is pushed back, the enemy recoils and the camera shakes.</summary>
    public void onHelmetBreak()
    {
        Vector3 d = hero is Player p ? normalizedOrZero(transform.Position - p.transform.Position) : Vector3.Zero;
        hero?.knockback(-d);
        cancelAttack();
        movement?.applyImpulse(d * (stats?.knockbackForce ?? 0f));
        PlayerSpawner.Instance?.cameraManager?.shake();
    }

    /// <summary>Leaves the drop behind: a pick-up from the item pool, or a fresh breakable from the enemy pool.</summary>
    public virtual void dropItem()
    {
        if (!shouldDropObject || dropTemplate is null || PoolManager.Instance is not PoolManager pools)
        {
            return;
        }
        Vector3 pivot = animator?.bottomDeathPivot?.Position ?? transform.Position;
        Vector3 at = new(pivot.X, transform.Position.Y, pivot.Z);
        if (dropedObjectIsAnItem)
        {
            Transform? item = pools.spawn(PoolType.Item, dropTemplate, at, transform.Rotation);
            item?.SceneObject.GetComponent<Item>()?.activate(Vector3.Zero, 1.5f, false);
            return;
        }
        Transform? dropped = pools.spawn(PoolType.Enemy, dropTemplate, at, transform.Rotation);
        dropped?.SceneObject.GetComponent<BreakableObject>()?.reset();
    }

    private static Vector3 normalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }
}
