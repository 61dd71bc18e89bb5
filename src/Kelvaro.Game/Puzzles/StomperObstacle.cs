using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A stomper with a lift: each cycle it stamps <see cref="Stomper.delay"/> after it begins, stays down
/// <see cref="attackWait"/> + 1.5 s, lifts, and rests 0.5 + <see cref="Stomper.attackCooldown"/> s. Its first cycle
/// begins <see cref="startDelay"/> after a restart. Whatever the sword carries into it is destroyed. On a damage owner
/// or one of its parents it names the hero's death "StomperObstacle".
/// </summary>
[ContentType("StomperObstacle")]
public sealed class StomperObstacle : Stomper, IAttachableObjectReceiver
{
    /// <summary>Seconds the block stays down beyond <see cref="attackWait"/>.</summary>
    public const float downExtra = 1.5f;

    /// <summary>Seconds a cycle takes beyond its delay, wait and cooldown (the stay down and the lift's rest).</summary>
    public const float cycleExtra = 2f;

    public float startDelay;
    public float attackWait;

    /// <summary>Seconds from one cycle's start to the next.</summary>
    public float cycleLength => delay + cycleExtra + attackWait + attackCooldown;

    public override void reset()
    {
        isDone = false;
        killRoutines();
        stompCount = 0;
        if (animator is not null)
        {
            animator.ResetTrigger(StringHelper.attack);
            animator.ResetTrigger(StringHelper.moveBack);
        }
        moveBack(trigger: false);
        World.Routines.InvokeRepeating(attack, Math.Max(startDelay, 0f), Math.Max(cycleLength, 0.02f), tag: guid);
    }

    /// <summary>Ends the rhythm and lifts the block at once.</summary>
    public override void stop()
    {
        killRoutines();
        moveBack(trigger: true);
    }

    public override void attack()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            startRoutine(cycle());
        }
    }

    private IEnumerator cycle()
    {
        if (delay > 0f)
        {
            yield return Wait.Seconds(delay);
        }
        setTrigger(animator, StringHelper.attack);
        stompCount++;
        isDown = true;
        crusher.SetActiveCustom(true);
        yield return Wait.Seconds(attackWait + downExtra);
        moveBack(trigger: true);
    }

    private void moveBack(bool trigger)
    {
        if (trigger)
        {
            setTrigger(animator, StringHelper.moveBack);
        }
        lift();
    }

    public void attachableObjectColliderEnter(IAttachableObject attachableObject) => attachableObject.detachFromSword(true);
}
