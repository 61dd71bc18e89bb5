/*
 * Brings an EnemyTall home by calling jumpTo on each update until it is near startPosition. Entry
 * arms isRunning, and arrival clears it before moveBackFinished and the trigger, so both run once
 * per visit.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>Jumps home; on arrival (closer than 0.4) tells the enemy and fires "next".</summary>
[ContentType("JumpBack")]
public sealed class JumpBack : BaseStateBehavior<EnemyBase>
{
    public const float arrivedDistance = 0.4f;

    public bool isRunning { get; private set; } = true;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (parent is not EnemyTall enemy || !enemy.isAlive)
        {
            return;
        }
        isRunning = true;
        enemy.setState(EnemyState.MoveBack);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!isRunning || parent is not EnemyTall enemy || !enemy.isAlive)
        {
            return;
        }
        // Compared as squares, 0.4 * 0.4 = 0.16, which spares a square root; at exactly 0.4 the
        // enemy still jumps.
        if (Vector3.DistanceSquared(enemy.transform.Position, enemy.startPosition) >= arrivedDistance * arrivedDistance)
        {
            enemy.jumpTo(enemy.startPosition);
            return;
        }
        enemy.movement?.stop();
        isRunning = false;
        enemy.moveBackFinished();
        AIMath.next(animator);
    }
}
