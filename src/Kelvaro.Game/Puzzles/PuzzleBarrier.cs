using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// What the colour and the fire barrier share: a wall that follows an optional puzzle (open while
/// <see cref="startState"/> XOR the puzzle's value), after an optional <see cref="delay"/>, and is itself a puzzle
/// source (true = open). Without a puzzle an opening is kept in the save's finished objectives under <see cref="id"/>
/// and found again at the next reset. It starts following once a save exists (its first reset).
/// </summary>
public abstract class PuzzleBarrier : BaseBehavior, IReset, IUpdatable, IPuzzle
{
    public string id = string.Empty;
    public SceneObject? puzzleObject;
    public bool startState;

    /// <summary>Seconds before a change of the puzzle takes effect; 0 or less acts at once.</summary>
    public float delay;

    /// <summary>The blocking (for fire, burning) colliders, shown while closed.</summary>
    public SceneObject? colliders;

    /// <summary>Open.</summary>
    public bool isDone { get; protected set; }

    /// <summary>False until the first reset.</summary>
    public bool isActive { get; private set; }

    protected IPuzzle? puzzle { get; private set; }

    /// <summary>How many times the barrier's state was set since it woke (the delay's test counts them).</summary>
    public int stateChanges { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        puzzle = PuzzleLookup.resolve(puzzleObject);
        isActive = false;
    }

    protected override void Start() => World.Routines.Start(waitForSave(), RoutineSegment.Update);

    private IEnumerator waitForSave()
    {
        while (DataManager.data is null)
        {
            yield return null;
        }
        if (!isActive && !SceneObject.IsDestroyed)
        {
            reset();
        }
    }

    public virtual void reset()
    {
        isActive = true;
        setState(startState);
        if (puzzle is null && DataManager.data is SaveState save && id.Length > 0 && save.puzzlesDone.Contains(id))
        {
            setState(true);
        }
    }

    public virtual void managedUpdate()
    {
        if (!isActive || puzzle is null)
        {
            return;
        }
        bool target = startState ^ puzzle.isDone;
        if (isDone == target)
        {
            return;
        }
        if (delay <= 0f)
        {
            setState(target);
            return;
        }
        // The barrier's own value follows at once; the wall itself after the delay, restarted by a flip back.
        isDone = target;
        killRoutines();
        startRoutine(setAfterDelay(target), RoutineSegment.LateUpdate);
    }

    private IEnumerator setAfterDelay(bool target)
    {
        yield return Wait.UnscaledSeconds(delay);
        setState(target);
    }

    /// <summary>Open (true) or close (false) now.</summary>
    public virtual void setState(bool state)
    {
        stateChanges++;
        isDone = state;
        colliders.SetActiveCustom(!state);
        if (state && puzzle is null && id.Length > 0)
        {
            DataManager.data?.finishPuzzleObjective(id);
        }
    }
}
