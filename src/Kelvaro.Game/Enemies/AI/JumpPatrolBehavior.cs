/*
 * Sends an EnemyTall along its patrolPath by jumps, moving index on when the current point is
 * reached. The enemy must be alive and have canAttack set, or update leaves it alone.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>Jumps along the patrol path round and round; it never fires a trigger.</summary>
[ContentType("JumpPatrolBehavior")]
public sealed class JumpPatrolBehavior : BaseStateBehavior<EnemyBase>
{
    public const float arrivedDistance = 0.4f;

    public int index { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (parent is not EnemyTall enemy)
        {
            return;
        }
        enemy.setState(EnemyState.Wander);
        // When this fails, index keeps its value from the last visit.
        if (enemy.isAlive && enemy.canAttack)
        {
            index = 0;
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (parent is not EnemyTall enemy || enemy.patrolPath.Length == 0 || !enemy.isAlive || !enemy.canAttack)
        {
            return;
        }
        Engine.Scenes.Transform[] path = enemy.patrolPath;
        // Keeps index valid if the path is now shorter. The empty path was ruled out above,
        // because Clamp throws when its upper bound is -1.
        index = Math.Clamp(index, 0, path.Length - 1);
        if (Vector3.DistanceSquared(enemy.transform.Position, path[index].Position) < arrivedDistance * arrivedDistance)
        {
            // Wraps round: with three points, 2 becomes (2 + 1) % 3 = 0.
            index = (index + 1) % path.Length;
        }
        enemy.jumpTo(path[index].Position);
    }
}
