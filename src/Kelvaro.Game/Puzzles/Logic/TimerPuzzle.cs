using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles.Logic;

/// <summary>
/// A source that blinks on its own: after <see cref="delay"/> it reads unsolved for <see cref="duration"/>, then
/// solved for <see cref="cooldown"/> (and the frame between cycles), over and over while its object is active. It
/// runs on scaled time, so a pause stops the rhythm, and is neither saved nor reset on a respawn.
/// </summary>
[ContentType("TimerPuzzle")]
public sealed class TimerPuzzle : BaseBehavior, IPuzzle, IUpdatable
{
    public float delay;
    public float duration;
    public float cooldown;

    public bool isDone { get; private set; }

    /// <summary>A cycle routine is under way.</summary>
    public bool isRunning { get; private set; }

    /// <summary>The next cycle is the first after a start and waits <see cref="delay"/>.</summary>
    public bool runOnce { get; private set; }

    protected override void OnEnable()
    {
        restart();
        BehaviorManager.Instance?.registerUpdate(this);
    }

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    /// <summary>Stops the running cycle; the rhythm starts again from the start delay on the next frame.</summary>
    public void reset() => restart();

    private void restart()
    {
        killRoutines();
        isRunning = false;
        runOnce = true;
    }

    public void managedUpdate()
    {
        if (!isRunning)
        {
            isRunning = true;
            startRoutine(cycle(), RoutineSegment.Update);
        }
    }

    private IEnumerator cycle()
    {
        if (runOnce)
        {
            runOnce = false;
            if (delay > 0f)
            {
                yield return Wait.Seconds(delay);
            }
        }
        isDone = false;
        if (duration > 0f)
        {
            yield return Wait.Seconds(duration);
        }
        isDone = true;
        if (cooldown > 0f)
        {
            yield return Wait.Seconds(cooldown);
        }
        isRunning = false;
    }
}
