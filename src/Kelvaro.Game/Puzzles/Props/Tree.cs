using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>A tree that falls over when broken: its hit collider goes off, its animator plays the fall, and the fallen pose stays.</summary>
[ContentType("Tree")]
public sealed class Tree : BreakableObject
{
    public SceneObject? hitbox;

    /// <summary>The tree lies fallen (its fall started since the last reset).</summary>
    public bool hasFallen { get; private set; }

    public override void reset()
    {
        base.reset();
        hasFallen = false;
        if (animator is not null)
        {
            animator.Enabled = true;
            setTrigger(animator, StringHelper.reset);
        }
        hitbox.SetActiveCustom(true);
    }

    /// <summary>The last step of breaking: the model stays and falls.</summary>
    public override void deactivate()
    {
        health = 0;
        hasFallen = true;
        hitbox.SetActiveCustom(false);
        // The last reset's trigger waits unused while the tree stands: left set, it would stand the falling tree up again.
        animator?.ResetTrigger(StringHelper.reset);
        setTrigger(animator, StringHelper.kill);
    }

    /// <summary>The fall is over: a frame later the animator stops, so the fallen pose stays.</summary>
    public void finishAnimation() => startRoutine(stopAnimator(), RoutineSegment.LateUpdate);

    private IEnumerator stopAnimator()
    {
        yield return null;
        if (animator is not null)
        {
            animator.Enabled = false;
        }
    }
}
