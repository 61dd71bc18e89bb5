/*
 * Circles the hero in steps while the enemy waits for its chance to attack. nextTarget picks each
 * step, and update lets the enemy walk it to the end before it either picks another or finishes
 * with "next". The sword test runs ahead of that and can break off a step at any time. Both
 * endings clear isRunning, which silences update until the next entry.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>
/// Steps around the hero on a ring between <see cref="minDistance"/> and <see cref="maxDistance"/>, turning
/// <see cref="offsetAngle"/> degrees a step, until the enemy is ready to attack ("next"), or "flee" when the sword's
/// tip comes within <see cref="minSwordDistance"/>.
/// </summary>
[ContentType("KeepDistanceBehavior")]
public sealed class KeepDistanceBehavior : BaseStateBehavior<EnemyBase>
{
    public float minSwordDistance;

    public float offsetAngle;

    public int repeat;

    public float minDistance;

    public float maxDistance;

    public LayerMask obstacleLayer;

    public bool isRunning { get; private set; } = true;

    /// <summary>
    /// Steps left before the direction may be drawn again. With repeat 2 it runs 2, 1, 0, so a
    /// direction is held for three steps unless an obstacle flips it.
    /// </summary>
    public int count { get; private set; }

    /// <summary>
    /// Sign applied to offsetAngle: -1 or 1 once drawn, 0 before that.
    /// </summary>
    public int direction { get; private set; }

    public Vector3 target { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (parent is not EnemyBase enemy || !enemy.isAlive)
        {
            return;
        }
        isRunning = true;
        enemy.setState(EnemyState.Wander);
        direction = 0;
        nextTarget(enemy);
        enemy.movement?.moveTo(target);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!isRunning || parent is not EnemyBase enemy || !enemy.isAlive || AIMath.hero is not Player hero)
        {
            return;
        }
        Vector3 position = enemy.transform.Position;
        float sqrDistance = (hero.transform.Position - position).LengthSquared();
        if (enemy.canFlee && hero.sword is Sword sword
            && (sword.swordTipPivot.Position - position).LengthSquared() <= minSwordDistance * minSwordDistance)
        {
            isRunning = false;
            AIMath.flee(animator);
            return;
        }
        // The step is still under way: farther than 0.4 from the target (0.16 is its square) and
        // not stopped. A missing movement counts as stopped.
        if ((target - position).LengthSquared() >= 0.16f && !(enemy.movement?.isStopped ?? true))
        {
            return;
        }
        // Readiness is looked at only between steps; an enemy beyond maxDistance takes another
        // step even when it could attack.
        if (!(enemy.canAttack && !enemy.isAttackCooldown && sqrDistance <= maxDistance * maxDistance))
        {
            nextTarget(enemy);
            enemy.movement?.moveTo(target);
            return;
        }
        isRunning = false;
        if (hero.isAlive)
        {
            AIMath.next(animator);
        }
    }

    /// <summary>The next step of the circling, pushed into the ring and snapped to the navigation mesh.</summary>
    public void nextTarget(EnemyBase enemy)
    {
        Vector3 position = enemy.transform.Position;
        Vector3 centre = AIMath.hero?.transform.Position ?? position;
        if (count <= 0)
        {
            count = repeat;
            // A direction already set is redrawn only when the number is below 40, so the enemy
            // tends to keep its way round. A null draw counts as 0, which redraws and gives -1.
            if (direction == 0 || (BetterRandom.between(0, 100) ?? 0) < 40)
            {
                direction = (BetterRandom.between(0, 100) ?? 0) <= 50 ? -1 : 1;
            }
        }
        else
        {
            count--;
        }
        target = centre + AIMath.rotateAboutUp(position - centre, offsetAngle * direction);
        Vector3 toTarget = AIMath.normalizedOrZero(target - position);
        // An obstacle within 1.5 on the way turns the circling round, and the new direction stays
        // for the following steps.
        if (toTarget != Vector3.Zero
            && enemy.World.Module<PhysicsWorld>().Raycast(position + (Vector3.UnitY * 0.5f), toTarget, 1.5f, obstacleLayer, QueryTriggerInteraction.Ignore))
        {
            direction = -direction;
            target = centre + AIMath.rotateAboutUp(position - centre, offsetAngle * direction);
        }
        Vector3 fromCentre = target - centre;
        float d = fromCentre.Length();
        // Turning keeps the distance to the centre, so this is what moves the enemy in or out: at
        // 2 with minDistance 3 the target is scaled out to 3. The 1e-5 check avoids dividing by
        // zero.
        if (d > 1e-5f && d < minDistance)
        {
            target = centre + (fromCentre / d * minDistance);
        }
        else if (d > maxDistance && d > 1e-5f)
        {
            target = centre + (fromCentre / d * maxDistance);
        }
        // Without a navigation world, or a mesh point within 5, the target is the enemy's own
        // place, so the next update counts the step as done.
        target = enemy.World.ExistingModule<NavigationWorld>() is NavigationWorld nav && nav.SamplePosition(target, out NavMeshHit hit, 5f)
            ? hit.Position
            : position;
    }
}
