/*
 * Runs the life of one pooled cut top as a single coroutine in the fixed-update segment.
 * `activate` clears what an earlier use left running, then `fly` throws the body, waits, shrinks
 * and sinks it, and hands it back to the pool. Timings and forces come from `objectPhysics`, or
 * from a default instance when none is set.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Level;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>The pooled copy of a cut top: thrown along the cut, then shrinking and sinking, then back to the enemy pool.</summary>
[ContentType("CuttableTopDisabler")]
public sealed class CuttableTopDisabler : BaseBehavior
{
    public CuttableObjectPhysics? objectPhysics;

    public void activate(Vector3 direction)
    {
        // A reused copy may still have a routine or tween running, which would move or despawn it
        // in mid-flight.
        killRoutines();
        World.Tweens().Kill(transform);
        LooseObjectLayer.restrict(World, SceneObject.Layer, LooseObjectLayer.groundMask);
        startRoutine(fly(direction), RoutineSegment.FixedUpdate);
    }

    private IEnumerator fly(Vector3 direction)
    {
        CuttableObjectPhysics physics = objectPhysics ?? new CuttableObjectPhysics();
        Rigidbody? body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        yield return Wait.PhysicsStep;
        if (body is not null)
        {
            ThrownTop.push(body, direction, physics);
        }
        yield return Wait.Seconds(physics.timeToStartDisappear);
        if (body is not null)
        {
            // Kinematic from here, so gravity and collisions don't fight the tweens that now drive
            // the transform.
            body.IsKinematic = true;
        }
        transform.TweenScale(physics.scaleReduction, physics.timeScaleAnimation);
        if (transform.Position.Y > -1f)
        {
            transform.TweenPositionAxis(1, physics.yDownPosition, physics.timeYPositionAnimation);
        }
        // Counted from the start of the tweens, not their end: a value below the longer tween time
        // cuts the animation short.
        yield return Wait.Seconds(physics.timeDeactivateTop);
        PoolManager.Instance?.despawn(PoolType.Enemy, transform);
    }
}
