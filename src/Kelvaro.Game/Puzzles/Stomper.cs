using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Visibility;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A block that stomps on a beat: after <see cref="delay"/> it comes down for <see cref="attackDuration"/>, then rests
/// for <see cref="attackCooldown"/>, and again. <see cref="reset"/> restarts the beat with the current timing; cancelling
/// its timed calls (<see cref="stop"/>) stops it. It starts on its first frame, stops while its puzzle is done and
/// starts again when the puzzle is undone, and hides its model while the hero is away (the beat goes on).
/// </summary>
[ContentType("Stomper")]
public class Stomper : BaseBehavior, IPausable
{
    public float delay;

    public float attackDuration = 1f;

    public float attackCooldown = 1f;

    /// <summary>Shown or hidden by the visibility area.</summary>
    public SceneObject? model;

    /// <summary>Receives "attack" at each stamp (and "moveBack" for the obstacle's lift).</summary>
    public Animator? animator;

    /// <summary>Starts its beat on its first frame; off for stompers something else starts (a quest's controller).</summary>
    public bool playOnStart = true;

    /// <summary>While its puzzle is done the stomper stands still.</summary>
    public SceneObject? puzzleObject;

    private IPuzzle? _puzzle;

    /// <summary>The puzzle state last acted on.</summary>
    public bool isDone { get; protected set; }

    /// <summary>The crushing block, shown down while the stomp lasts.</summary>
    public SceneObject? crusher;

    /// <summary>How many stomps came down since the last restart.</summary>
    public int stompCount { get; protected set; }

    public bool isDown { get; protected set; }

    protected override void Start()
    {
        if (playOnStart)
        {
            reset();
        }
    }

    protected override void LateUpdate()
    {
        _puzzle ??= PuzzleLookup.resolve(puzzleObject);
        if (_puzzle is not null && _puzzle.isDone != isDone)
        {
            bool done = _puzzle.isDone;
            if (done)
            {
                stop();
            }
            else
            {
                reset();
            }
            isDone = done;
        }
    }

    public virtual void reset()
    {
        isDone = false;
        stop();
        stompCount = 0;
        World.Routines.InvokeRepeating(attack, Math.Max(delay, 0f), Math.Max(attackDuration + attackCooldown, 0.02f), tag: guid);
    }

    /// <summary>Cancels every pending stomp and lifts the block.</summary>
    public virtual void stop()
    {
        killRoutines();
        lift();
    }

    public virtual void pause() => model.SetActiveCustom(false);

    public virtual void resume() => model.SetActiveCustom(true);

    /// <summary>One stamp now; a stomper not active in the scene lets the beat pass.</summary>
    public virtual void attack()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }
        setTrigger(animator, StringHelper.attack);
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

    protected void lift()
    {
        isDown = false;
        crusher.SetActiveCustom(false);
    }
}
