using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// The minion that lies hidden under a plant, its head prop: sword hits cut into the plant and wake it, and it springs
/// out when its AI's ambush state fires. Out of hiding it strikes everything within <see cref="radius"/> when its
/// attack animation says so; when it gives up the chase it walks back to its post and hides again.
/// </summary>
[ContentType("EnemyMimic")]
public class EnemyMimic : EnemyMelee
{
    /// <summary>The next attack waits at least this long after the ambush.</summary>
    public const float ambushAttackDelay = 1.5f;

    public CuttableObject? headProp;

    /// <summary>Shown at the death while the head prop is still whole.</summary>
    public SceneObject? headPropTopDeath;

    public DamageEffect effectType = DamageEffect.Enemy;

    public int damage = 50;

    public float radius = 1.5f;

    public bool isHidden { get; private set; }

    public override void activate()
    {
        base.activate();
        isHidden = true;
        attackArea.SetActiveCustom(false);
        hitboxCollider.SetActiveCustom(true);
        headProp?.reset();
        headPropTopDeath.SetActiveCustom(false);
    }

    /// <summary>Springs out of hiding (from the AI's ambush state).</summary>
    public void ambush()
    {
        if (!isHidden)
        {
            return;
        }
        isHidden = false;
        isGettingDirection = true;
        hitboxCollider.SetActiveCustom(true);
        // Through the animator's attack, which drops a rest-pose reset still pending from the spawn.
        animator?.attack();
        AudioManager.Instance?.playMimicAmbush(transform, transform.Position);
        attackTimer = ambushAttackDelay;
    }

    /// <summary>The area strike, raised by the attack clip.</summary>
    public override void processAttack()
    {
        hitboxCollider.SetActiveCustom(true);
        if (hero is not Player p || !p.isAlive)
        {
            return;
        }
        Vector3 to = p.transform.Position - transform.Position;
        float distance = to.Length();
        if (distance > radius)
        {
            return;
        }
        Vector3 d = distance <= 1e-5f ? Vector3.Zero : to / distance;
        p.takeDamage(SceneObject, GetType(), p.transform.Position, d, damage, effectType, out _);
    }

    public override bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        if (isHidden)
        {
            if (headProp is null || !headProp.isAlive)
            {
                return false;
            }
            headProp.takeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out _);
            if (effect is DamageEffect.Explosion or DamageEffect.Fire or DamageEffect.SwordEnergy or DamageEffect.RollingBallOnFire)
            {
                return base.takeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
            }
            setTrigger(stateMachine, StringHelper.next);
            return true;
        }
        return hitboxCollider is not null && hitboxCollider.ActiveSelf
            && base.takeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
    }

    public override bool enableSwordGrowth() => !isHidden && base.enableSwordGrowth();

    public override void attachableObjectColliderEnter(IAttachableObject attachableObject)
    {
        if (!isHidden && (headProp is null || !headProp.isAlive))
        {
            attachableObject.detachFromSword(true);
        }
    }

    /// <summary>Unlike the melee cancel, the animator and the walk-back flags are left as they are.</summary>
    public override void cancelAttack()
    {
        movement?.stop();
        killRoutines();
        endInvul();
        attackArea.SetActiveCustom(!isHidden);
        finishAttack();
    }

    public override void moveBackFinished()
    {
        base.moveBackFinished();
        animator?.reset();
        isHidden = true;
        attackArea.SetActiveCustom(false);
        movement?.teleport(startPosition);
    }

    public override void kill(Vector3 direction, DamageEffect effect)
    {
        headPropTopDeath.SetActiveCustom(headProp is not null && headProp.isAlive);
        base.kill(direction, effect);
    }
}
