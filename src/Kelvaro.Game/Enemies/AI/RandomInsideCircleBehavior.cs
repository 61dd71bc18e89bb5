/*
 * Wanders between random points for a limited time. Entry draws the duration and fixes the centre,
 * and update runs two clocks: actionTimer for the whole round and waitTimer for the pause at each
 * point. When the round is over the enemy stops and fires "next", or a new duration is drawn if
 * loopBehavior is set.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>
/// Wanders to random points on a circle of <see cref="radius"/> around home (or where it started), pausing
/// <see cref="wait"/> seconds at each, for a drawn time; then "next", or, looping, another round.
/// </summary>
[ContentType("RandomInsideCircleBehavior")]
public sealed class RandomInsideCircleBehavior : BaseStateBehavior<EnemyBase>
{
    public bool useStartPosition;

    public bool loopBehavior;

    public float radius;

    public float wait;

    public float minDuration;

    public float maxDuration;

    /// <summary>
    /// Centre of the circle, chosen on entry and kept when a looping round begins anew.
    /// </summary>
    public Vector3 startPosition { get; private set; }

    public Vector3 destination { get; private set; }

    /// <summary>
    /// Seconds left in the round; at 0 or below update does nothing.
    /// </summary>
    public float actionTimer { get; private set; }

    public float waitTimer { get; private set; }

    /// <summary>
    /// The full duration last drawn, left unchanged while actionTimer runs down.
    /// </summary>
    public float limitTimer { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (parent is not EnemyBase enemy || !enemy.isAlive)
        {
            return;
        }
        actionTimer = limitTimer = AIMath.range(minDuration, maxDuration);
        enemy.setState(EnemyState.Wander);
        // A drawn duration of 0 leaves no time to wander, so the state is passed through at once.
        if (actionTimer > 0f)
        {
            startPosition = useStartPosition ? enemy.startPosition : enemy.transform.Position;
            walkToNewDestination(enemy);
            return;
        }
        enemy.movement?.stop();
        AIMath.next(animator);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (actionTimer <= 0f || parent is not EnemyBase enemy || !enemy.isAlive || enemy.movement is not Players.MovementBase movement)
        {
            return;
        }
        float dt = enemy.World.Time.DeltaTime;
        actionTimer -= dt;
        // Standing still with no pause running means the walk has ended. With wait 2 the timer is
        // set to 2 here, later frames count it down, and the frame that brings it to 0 or below
        // starts the next walk.
        if (movement.isStopped && waitTimer <= 0f)
        {
            waitTimer = wait;
            if (wait <= 0f)
            {
                walkToNewDestination(enemy);
            }
            else
            {
                movement.stop();
            }
        }
        else if (waitTimer > 0f)
        {
            waitTimer -= dt;
            if (waitTimer <= 0f)
            {
                walkToNewDestination(enemy);
            }
        }
        // Checked last, so the stop below also ends a walk begun earlier in this same frame.
        if (actionTimer <= 0f)
        {
            if (!loopBehavior)
            {
                movement.stop();
                AIMath.next(animator);
            }
            else
            {
                actionTimer = limitTimer = AIMath.range(minDuration, maxDuration);
            }
        }
    }

    private void walkToNewDestination(EnemyBase enemy)
    {
        // The random point is normalised before scaling, so destinations lie on the rim, radius
        // away from the centre, and not inside the circle.
        destination = startPosition + (AIMath.normalizedOrZero(AIMath.insideUnitCircle()) * radius);
        enemy.movement?.moveTo(destination);
    }
}
