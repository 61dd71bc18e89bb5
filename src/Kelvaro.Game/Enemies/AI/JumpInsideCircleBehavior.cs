/*
 * Keeps an EnemyTall jumping between random spots around its startPosition. Entry draws the first
 * destination, and update jumps towards it, drawing another through draw once the enemy is within
 * arrivedDistance.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>Jumps from spot to spot on the circle of <see cref="radius"/> round home; it never fires a trigger.</summary>
[ContentType("JumpInsideCircleBehavior")]
public sealed class JumpInsideCircleBehavior : BaseStateBehavior<EnemyBase>
{
    public const float arrivedDistance = 0.4f;

    public float radius = 3f;

    public Vector3 destination { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (parent is not EnemyTall enemy || !enemy.isAlive)
        {
            return;
        }
        enemy.setState(EnemyState.Wander);
        destination = draw(enemy);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (parent is not EnemyTall enemy || !enemy.isAlive)
        {
            return;
        }
        // Tested before the jump, so a fresh destination is used in the same frame.
        if (Vector3.DistanceSquared(enemy.transform.Position, destination) < arrivedDistance * arrivedDistance)
        {
            destination = draw(enemy);
        }
        enemy.jumpTo(destination);
    }

    /// <summary>
    /// Normalising moves the random point out to the rim: with radius 3 a draw of length 0.2 still
    /// lands 3 from home.
    /// </summary>
    private Vector3 draw(EnemyBase enemy) => enemy.startPosition + (AIMath.normalizedOrZero(AIMath.insideUnitCircle()) * radius);
}
