/*
 * Holds the enemy in a band around the hero by choosing one of three moves on each update. Too
 * near, it backs off in the Flee state; too far, it approaches; in between it circles along the
 * tangent, both in the Wander state. turnDirection and turnTimer carry the circling from frame to
 * frame, and AIMath draws new values for them when the time is up.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>Backs off when closer than <see cref="minDistance"/>, approaches beyond <see cref="maxDistance"/>, circles between. Never fires.</summary>
[ContentType("MoveAroundBehavior")]
public sealed class MoveAroundBehavior : BaseStateBehavior<EnemyBase>
{
    public float minDistance;

    public float maxDistance;

    public bool isRunning { get; private set; } = true;

    public int turnDirection { get; private set; }

    /// <summary>
    /// Seconds until the turn is drawn again; it runs down only while the enemy is circling.
    /// </summary>
    public float turnTimer { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (parent is not EnemyBase enemy || !enemy.isAlive)
        {
            return;
        }
        enemy.setState(EnemyState.Wander);
        isRunning = true;
        // With the timer at 0 as well, the first circling frame draws a direction before it is
        // used.
        turnDirection = 0;
        turnTimer = 0f;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!isRunning || parent is not EnemyBase enemy || !enemy.isAlive || AIMath.hero is not Player hero || enemy.movement is not MovementBase movement)
        {
            return;
        }
        Vector3 position = enemy.transform.Position;
        float sqrDistance = (hero.transform.Position - position).LengthSquared();
        Vector3 playerDirection = AIMath.flatDirection(position, hero.transform.Position);
        // Squares are compared: with limits 2 and 5, a distance of 3 gives 9, between 4 and 25, so
        // the enemy circles.
        if (sqrDistance < minDistance * minDistance)
        {
            enemy.setState(EnemyState.Flee);
            movement.moveDirection(-playerDirection);
            return;
        }
        if (sqrDistance > maxDistance * maxDistance)
        {
            enemy.setState(EnemyState.Wander);
            movement.moveDirection(playerDirection);
            return;
        }
        if (turnTimer > 0f)
        {
            turnTimer -= enemy.World.Time.DeltaTime;
        }
        else
        {
            turnTimer = AIMath.drawTurnTimer();
            turnDirection = AIMath.drawTurnDirection();
        }
        enemy.setState(EnemyState.Wander);
        Vector3 candidate = AIMath.normalizedOrZero(AIMath.tangent(playerDirection) * turnDirection);
        // The sideways move is tried for a collision first, and taken only if the way is free.
        if (!movement.testCollision(candidate))
        {
            movement.moveDirection(candidate);
            return;
        }
        // A fresh time goes with the reversed turn; otherwise a nearly spent timer could redraw
        // the direction at once and send the enemy back to the obstacle.
        turnTimer = AIMath.drawTurnTimer();
        turnDirection = -turnDirection;
        movement.moveDirection(AIMath.normalizedOrZero(AIMath.tangent(playerDirection) * turnDirection));
    }
}
