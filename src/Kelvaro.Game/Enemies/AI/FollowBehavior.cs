/*
 * Chases the hero each frame and decides when the chase is over. Entry and update both ask reach,
 * which uses clearWay to probe for obstacles. When it passes and movement is not locked, isRunning
 * is cleared, movement stops and a trigger fires, so later updates do nothing until a new entry
 * starts another chase. Otherwise update steers away from nearby cuttable objects through avoid
 * or, when there is nothing to dodge, heads for the hero's current position.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>
/// Chases the hero on the navigation mesh until it is in reach: "next" (or "moveBack" when the hero has died), and
/// "flee" every frame while the enemy's state is Flee.
/// </summary>
[ContentType("FollowBehavior")]
public sealed class FollowBehavior : BaseStateBehavior<EnemyBase>
{
    /// <summary>Reach: within it, a ready enemy with a clear way stops chasing; 0 chases to <see cref="minDistance"/>.</summary>
    public float distance;

    /// <summary>Closer than this the chase ends whatever else holds.</summary>
    public float minDistance = 1.5f;

    /// <summary>
    /// When false, clearWay passes without casting a ray.
    /// </summary>
    public bool useLineOfSight;

    public LayerMask collisionLayer;

    public bool avoidOthers;

    /// <summary>
    /// Handed to overlapSphere with the radius; avoid then keeps just the colliders that sit under
    /// a CuttableObject.
    /// </summary>
    public int enemyLayer;

    public float proximityRadius;

    public bool isRunning { get; private set; } = true;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (parent is not EnemyBase enemy || !enemy.isAlive)
        {
            return;
        }
        enemy.setState(EnemyState.Attack);
        // Locked movement postpones the finish: the chase stays armed and update repeats the test.
        if (reach(enemy) && !(enemy.movement?.lockMovement ?? false))
        {
            isRunning = false;
            enemy.movement?.stop();
            AIMath.next(animator);
            return;
        }
        isRunning = true;
        if (AIMath.hero is Player hero)
        {
            enemy.movement?.moveTo(hero.transform.Position);
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!isRunning || parent is not EnemyBase enemy || !enemy.isAlive || enemy.movement is not Players.MovementBase movement)
        {
            return;
        }
        // Comes before the reach test, so a fleeing enemy that is close to the hero fires "flee"
        // and not "next".
        if (enemy.state == EnemyState.Flee)
        {
            AIMath.flee(animator);
            return;
        }
        Player? hero = AIMath.hero;
        if (reach(enemy) && !movement.lockMovement)
        {
            isRunning = false;
            movement.stop();
            if (hero is not null && hero.isAlive)
            {
                AIMath.next(animator);
            }
            else
            {
                AIMath.moveBack(animator);
            }
            return;
        }
        // A true result means avoid has already given this frame's direction, so the walk towards
        // the hero is skipped.
        if (avoidOthers && avoid(enemy, movement))
        {
            return;
        }
        if (hero is not null)
        {
            movement.moveTo(hero.transform.Position);
        }
    }

    /// <summary>The reach test: ready with a clear way within <see cref="distance"/>, or closer than <see cref="minDistance"/>.</summary>
    public bool reach(EnemyBase enemy)
    {
        if (AIMath.hero is not Player hero)
        {
            return false;
        }
        Vector3 from = enemy.transform.Position;
        Vector3 to = hero.transform.Position;
        float d = Vector3.Distance(from, to);
        bool ready = enemy.canAttack && !enemy.isAttackCooldown;
        // With distance 4 and minDistance 1.5, a ready enemy with a clear way stops at 3, while
        // one on cooldown keeps closing in until it is nearer than 1.5. Exactly 4 passes here, but
        // exactly 1.5 fails the test below.
        if (distance > 0f && d <= distance && ready && clearWay(enemy, from, to))
        {
            return true;
        }
        return d < minDistance;
    }

    /// <summary>
    /// Casts three parallel rays, one along the middle and one 0.45 to each side, so a gap too
    /// narrow for the body does not count as clear. One hit is enough to block the way.
    /// </summary>
    private bool clearWay(EnemyBase enemy, Vector3 from, Vector3 to)
    {
        if (!useLineOfSight)
        {
            return true;
        }
        Vector3 direction = AIMath.flatDirection(from, to);
        // The rays run level, so their length is the horizontal distance; the full distance would
        // overshoot the hero when the heights differ.
        Vector3 flat = to - from;
        flat.Y = 0f;
        float length = flat.Length();
        Vector3 side = AIMath.tangent(direction) * 0.45f;
        PhysicsWorld physics = enemy.World.Module<PhysicsWorld>();
        Vector3 origin = from + (Vector3.UnitY * 0.5f);
        return !physics.Raycast(origin, direction, length, collisionLayer, QueryTriggerInteraction.Ignore)
            && !physics.Raycast(origin + side, direction, length, collisionLayer, QueryTriggerInteraction.Ignore)
            && !physics.Raycast(origin - side, direction, length, collisionLayer, QueryTriggerInteraction.Ignore);
    }

    private bool avoid(EnemyBase enemy, Players.MovementBase movement)
    {
        // Must run before result is read, since the colliders found are picked up from there.
        movement.overlapSphere(proximityRadius, enemyLayer);
        Collider[] found = movement.result;
        if (found.Length == 0)
        {
            return false;
        }
        Vector3 position = enemy.transform.Position;
        Vector3 sum = Vector3.Zero;
        foreach (Collider c in found)
        {
            if (c is null || c.IsDestroyed || c.SceneObject.GetComponentInParent<CuttableObject>(includeInactive: true) is null)
            {
                continue;
            }
            // A collider that redirects its damage to a cuttable object is left out of the sum.
            if (c.SceneObject.GetComponent<DamageRedirect>() is DamageRedirect redirect
                && redirect.targetObj?.GetComponent<CuttableObject>() is not null)
            {
                continue;
            }
            Vector3 away = position - c.Transform.Position;
            // Colliders whose centre is within 0.5 are skipped; each of the others pushes by its
            // full offset, so farther ones weigh more.
            if (away.LengthSquared() > 0.25f)
            {
                sum += away;
            }
        }
        Vector3 flat = new(sum.X, 0f, sum.Z);
        // Pushes that cancel out, or that point only up or down, give no usable heading, so the
        // caller goes on with the chase.
        if (AIMath.isZero(sum) || AIMath.isZero(flat))
        {
            return false;
        }
        movement.moveDirection(AIMath.normalizedOrZero(flat));
        return true;
    }
}
