/*
 * Leads the enemy from point to point of its patrolPath while watching for the hero. Entry starts
 * at the first point; update tests for fleeing first and only then sees to the walk, so an enemy
 * without a path can still flee. index is the point being walked to.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>Walks the patrol path round and round; "flee" when the hero comes within <see cref="fleeDistance"/> and fleeing is allowed.</summary>
[ContentType("PatrolBehavior")]
public sealed class PatrolBehavior : BaseStateBehavior<EnemyBase>
{
    public bool fleeEnabled;

    /// <summary>
    /// At 0 or below the flee test is off, even with fleeEnabled set.
    /// </summary>
    public float fleeDistance;

    public float enemyFleeCooldown;

    public int index { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (parent is not EnemyBase enemy)
        {
            return;
        }
        enemy.setState(EnemyState.Wander);
        if (enemy.isAlive && (enemy.movement?.canMove ?? false))
        {
            index = 0;
            if (enemy.patrolPath.Length > 0)
            {
                enemy.movement.moveTo(enemy.patrolPath[0].Position);
            }
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (parent is not EnemyBase enemy || enemy.movement is not MovementBase movement)
        {
            return;
        }
        Player? hero = AIMath.hero;
        if (fleeDistance > 0f && hero is not null && hero.isAlive && fleeEnabled && enemy.canFlee
            && (hero.transform.Position - enemy.transform.Position).LengthSquared() <= fleeDistance * fleeDistance)
        {
            // The cooldown is set before the trigger fires, using this behaviour's own value.
            enemy.setFleeCooldown(enemyFleeCooldown);
            AIMath.flee(animator);
            return;
        }
        Engine.Scenes.Transform[] path = enemy.patrolPath;
        if (path.Length == 0 || !enemy.isAlive || !movement.canMove)
        {
            return;
        }
        // The path may have become shorter than index allows; Clamp needs the length check above,
        // as it throws on an upper bound of -1.
        index = Math.Clamp(index, 0, path.Length - 1);
        // Keeps walking while 0.4 or more away (0.16 is its square). A stopped enemy moves on to
        // the next point even if it never reached this one.
        if (Vector3.DistanceSquared(enemy.transform.Position, path[index].Position) >= 0.16f && !movement.isStopped)
        {
            return;
        }
        // Wraps to the start: on a path of four points, 3 becomes 4 % 4 = 0.
        index = (index + 1) % path.Length;
        movement.moveTo(path[index].Position);
    }
}
