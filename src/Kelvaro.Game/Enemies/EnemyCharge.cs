using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// The minion that runs at the hero behind a shield: it notes where the hero stood when the charge began and pushes
/// along its attack direction every physics step until something stands in front of it or it has run a unit past
/// that point; then it stops, and recovers once its body has come to rest. Hits on the shield are parried all along.
/// </summary>
[ContentType("EnemyCharge")]
public class EnemyCharge : EnemyMelee
{
    /// <summary>How far ahead the three feelers reach.</summary>
    public const float feelerLength = 1.2f;

    /// <summary>How far the side feelers sit from the middle one.</summary>
    public const float feelerSpacing = 0.45f;

    /// <summary>How far past the hero's starting point the charge may run.</summary>
    public const float overrun = 1f;

    public EnemyChargeAnimator? chargeAnimator { get; private set; }

    public bool isCharging { get; private set; }

    /// <summary>Where the hero stood when the charge began.</summary>
    public Vector3 target { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        chargeAnimator = GetComponent<EnemyChargeAnimator>();
    }

    public override void activate()
    {
        base.activate();
        isCharging = false;
    }

    public override void attack(Vector3 direction)
    {
        if (!canAttack || attackTimer > 0f)
        {
            return;
        }
        isAttacking = true;
        canAttack = false;
        hitboxCollider.SetActiveCustom(false);
        defenceCollider.SetActiveCustom(true);
        attackArea.SetActiveCustom(true);
        if (movement?.body is Rigidbody body)
        {
            body.Drag = meleeStats?.dashDrag ?? body.Drag;
        }
        movement?.stop();
        isGettingDirection = false;
        attackDirection = direction;
        animator?.setDirection(direction, false);
        target = hero?.transform.Position ?? transform.Position + direction;
        isCharging = true;
    }

    public override void finishAttack()
    {
        base.finishAttack();
        movement?.stop();
        hitboxCollider.SetActiveCustom(true);
        defenceCollider.SetActiveCustom(false);
        isCharging = false;
    }

    public override void managedFixedUpdate()
    {
        base.managedFixedUpdate();
        if (!isAlive || !isAttacking || movement is null)
        {
            return;
        }
        if (!isCharging)
        {
            if (movement.isStopped)
            {
                finishAttack();
            }
            return;
        }
        Vector3 d = attackDirection;
        Vector3 side = Vector3.Cross(d, Vector3.UnitY);
        float length = side.Length();
        side = length <= 1e-5f ? Vector3.Zero : side / length;
        Vector3 p = transform.Position + (Vector3.UnitY * 0.5f);
        if (!blockedAhead(p, d) && !blockedAhead(p + (side * feelerSpacing), d) && !blockedAhead(p - (side * feelerSpacing), d)
            && Vector3.Dot(target - transform.Position, d) >= -overrun)
        {
            movement.move(d * (stats?.attackForce ?? 0f));
            return;
        }
        isCharging = false;
        chargeAnimator?.stopCharge();
    }

    private bool blockedAhead(Vector3 from, Vector3 direction)
        => World.Module<PhysicsWorld>().Raycast(from, direction, feelerLength, movement!.collisionLayer, QueryTriggerInteraction.Ignore);
}
