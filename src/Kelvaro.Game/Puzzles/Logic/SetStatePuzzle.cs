using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Puzzles.Logic;

/// <summary>
/// Follows a puzzle with two lists of objects: while it is done the first list is on and the second off, otherwise
/// the other way round (a door that opens, a bridge that appears). It saves nothing: its source is what the save restores.
/// </summary>
[ContentType("SetStatePuzzle")]
public sealed class SetStatePuzzle : BaseBehavior
{
    public SceneObject? puzzleObject;
    public SceneObject?[] objectsToActivate = [];
    public SceneObject?[] objectsToDeactivate = [];

    public IPuzzle? puzzle { get; private set; }

    /// <summary>The puzzle value last applied.</summary>
    public bool state { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        puzzle = PuzzleLookup.resolve(puzzleObject);
        if (puzzle is not null)
        {
            set(puzzle.isDone);
        }
    }

    public void set(bool v)
    {
        state = v;
        foreach (SceneObject? o in objectsToActivate)
        {
            o.SetActiveCustom(v);
        }
        foreach (SceneObject? o in objectsToDeactivate)
        {
            o.SetActiveCustom(!v);
        }
    }

    protected override void LateUpdate()
    {
        if (puzzle is not null && puzzle.isDone != state)
        {
            set(puzzle.isDone);
        }
    }
}
