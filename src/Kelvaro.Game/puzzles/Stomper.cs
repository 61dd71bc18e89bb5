using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A block that stomps on a beat: after <see cref="delay"/> it comes down for <see cref="attackDuration"/>, then rests
/// for <see cref="attackCooldown"/>, and again. <see cref="reset"/> restarts the beat with the current timing; cancelling
/// its timed calls (<see cref="stop"/>) stops it.
/// </summary>
[ContentType("Stomper")]
public class Stomper : BaseBehavior
{
    public float delay;

    public float attackDuration = 1f;

    public float attackCooldown = 1f;

    /// <summary>The crushing block, shown down while the stomp lasts.</summary>
    public SceneObject? crusher;

    /// <summary>How many stomps came down since the last restart.</summary>
    public int stompCount { get; private set; }

    public bool isDown { get; private set; }

    public virtual void reset()
    {
        stop();
        stompCount = 0;
        World.Routines.InvokeRepeating(attack, Math.Max(delay, 0f), Math.Max(attackDuration + attackCooldown, 0.02f), tag: guid);
    }

    /// <summary>Cancels every pending stomp and lifts the block.</summary>
    public void stop()
    {
        killRoutines();
        lift();
    }

    public virtual void attack()
    {
        stompCount++;
        isDown = true;
        crusher.SetActiveCustom(true);
        World.Routines.Invoke(lift, attackDuration, tag: guid);
    }

    private void lift()
    {
        isDown = false;
        crusher.SetActiveCustom(false);
    }
}
