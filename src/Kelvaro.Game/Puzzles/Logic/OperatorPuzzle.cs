using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles.Logic;

/// <summary>The shared part of the operators: their inputs, found once when created (inputs added later are never seen).</summary>
public abstract class OperatorPuzzle : BaseBehavior, IPuzzle
{
    public SceneObject?[]? puzzleObjectList;

    public IPuzzle?[]? puzzleList { get; private set; }

    public abstract bool isDone { get; }

    protected override void Awake()
    {
        base.Awake();
        if (puzzleObjectList is not null)
        {
            puzzleList = PuzzleLookup.resolveAll(puzzleObjectList);
        }
    }
}
