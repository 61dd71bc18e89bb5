using System.Collections;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Puzzles.Logic;

/// <summary>
/// Obstacles that stand for one objective: the first member destroyed completes the group, which is saved by
/// <see cref="id"/>, and from then on every member comes back destroyed after a respawn or a reload.
/// </summary>
[ContentType("PuzzleGroup")]
public sealed class PuzzleGroup : BaseBehavior, IPuzzle, IReset
{
    public string id = string.Empty;

    public IPuzzleGroupItem[] puzzleItems { get; private set; } = [];

    public bool isDone { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        isDone = false;
        puzzleItems = [.. SceneObject.GetComponentsInChildren<IPuzzleGroupItem>(includeInactive: true)];
        foreach (IPuzzleGroupItem item in puzzleItems)
        {
            item.group = this;
        }
    }

    protected override IEnumerator? StartRoutine() => waitForSave();

    private IEnumerator waitForSave()
    {
        while (DataManager.data is null)
        {
            yield return null;
        }
        BehaviorManager.Instance?.registerReset(this);
        reset();
    }

    protected override void OnDestroy()
    {
        BehaviorManager.Instance?.unregisterReset(this);
        base.OnDestroy();
    }

    /// <summary>A member was destroyed: the objective is met (saved); later calls change nothing.</summary>
    public void setComplete()
    {
        if (isDone)
        {
            return;
        }
        isDone = true;
        DataManager.data?.finishPuzzleObjective(id);
    }

    /// <summary>Takes the saved value, then resets every member so each sees it.</summary>
    public void reset()
    {
        isDone = DataManager.data?.puzzlesDone.Contains(id) ?? false;
        foreach (IPuzzleGroupItem item in puzzleItems)
        {
            item.reset();
        }
    }
}
