/*
 * Walks the enemy back to its startPosition. Entry gives the movement its goal, and update waits
 * for arrival, then stops, clears isRunning and reports through moveBackFinished before firing the
 * trigger. Clearing the flag keeps the report and the trigger to one per visit.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>Walks home on the navigation mesh; on arrival (closer than 0.5) tells the enemy and fires "next".</summary>
[ContentType("MoveBack")]
public sealed class MoveBack : BaseStateBehavior<EnemyBase>
{
    public const float arrivedDistance = 0.5f;

    public bool isRunning { get; private set; } = true;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (parent is not EnemyBase enemy || !enemy.isAlive)
        {
            return;
        }
        isRunning = true;
        enemy.setState(EnemyState.MoveBack);
        enemy.movement?.moveTo(enemy.startPosition);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!isRunning || parent is not EnemyBase enemy || !enemy.isAlive)
        {
            return;
        }
        // Squares are compared, 0.5 * 0.5 = 0.25; at exactly 0.5 the enemy is not home yet.
        if (Vector3.DistanceSquared(enemy.transform.Position, enemy.startPosition) < arrivedDistance * arrivedDistance)
        {
            enemy.movement?.stop();
            isRunning = false;
            enemy.moveBackFinished();
            AIMath.next(animator);
        }
        else if (enemy.movement?.isStopped ?? false)
        {
            // The movement has stopped short of home, so the goal is given again; without this the
            // enemy would stay there and "next" would not fire.
            enemy.movement.moveTo(enemy.startPosition);
        }
    }
}
