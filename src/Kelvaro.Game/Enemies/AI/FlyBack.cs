/*
 * Brings an enemy back to its start position and ends the state there. OnStateEnter arms
 * isRunning, and each OnStateUpdate either pushes the enemy homeward or, once it is near enough,
 * stops it, reports the arrival and fires "next".
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>Flies home with the stats' flee force; on arrival (below 0.4 horizontally) tells the enemy and fires "next".</summary>
[ContentType("FlyBack")]
public sealed class FlyBack : BaseStateBehavior<EnemyBase>
{
    public const float arrivedDistance = 0.4f;

    public bool isRunning { get; private set; } = true;

    public Vector3 direction { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (parent is not EnemyBase enemy || !enemy.isAlive)
        {
            return;
        }
        // The initial value counts only for the first visit; arrival clears the flag, so each
        // later entry must set it again.
        isRunning = true;
        enemy.setState(EnemyState.MoveBack);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!isRunning || parent is not EnemyBase enemy || !enemy.isAlive)
        {
            return;
        }
        Vector3 p = enemy.transform.Position;
        Vector3 home = enemy.startPosition;
        Vector2 flat = new(home.X - p.X, home.Z - p.Z);
        // Height is ignored: offsets of 0.3 and 0.2 give 0.13, below 0.16, and count as home; 0.3
        // and 0.3 give 0.18 and don't.
        if (flat.LengthSquared() < arrivedDistance * arrivedDistance)
        {
            enemy.movement?.stop();
            // Cleared so that later updates, while the graph is still in this state, don't report
            // the arrival again.
            isRunning = false;
            enemy.moveBackFinished();
            AIMath.next(animator);
            return;
        }
        direction = AIMath.flatDirection(p, home);
        // Without stats the force is zero.
        enemy.movement?.move(direction * (enemy.stats?.fleeForce ?? 0f));
    }
}
