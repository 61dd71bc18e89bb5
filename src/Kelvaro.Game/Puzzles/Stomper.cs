using Kelvaro.Engine.Routines;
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
        // A beat with no rest comes down again as the last stomp lifts, so two lifts may be pending: each its own run.
        _lift ??= new KeptRoutine(this, liftStep);
        _nextLift ??= new KeptRoutine(this, liftStep);
        if (!_lift.isPlaying)
        {
            _lift.start();
        }
        else if (!_nextLift.isPlaying)
        {
            _nextLift.start();
        }
        else
        {
            World.Routines.Invoke(lift, attackDuration, tag: guid);
        }
    }

    // The lifts after the stomps are kept runs, so the beat makes nothing.
    private KeptRoutine? _lift;
    private KeptRoutine? _nextLift;
    private WaitSeconds? _liftWait;

    protected override void Awake()
    {
        base.Awake();
        _lift = new KeptRoutine(this, liftStep);
        _nextLift = new KeptRoutine(this, liftStep);
    }

    /// <summary>The block lifts <see cref="attackDuration"/> after it came down (at once without a duration).</summary>
    private object? liftStep(int step)
    {
        if (step == 0 && attackDuration > 0f)
        {
            return KeptRoutine.wait(ref _liftWait, attackDuration);
        }
        lift();
        return KeptRoutine.end;
    }

    private void lift()
    {
        isDown = false;
        crusher.SetActiveCustom(false);
    }
}
