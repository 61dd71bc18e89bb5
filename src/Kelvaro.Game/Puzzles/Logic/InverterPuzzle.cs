using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles.Logic;

/// <summary>The negation of its input; without an input it is not done (a missing input never reads as done).</summary>
[ContentType("InverterPuzzle")]
public sealed class InverterPuzzle : BaseBehavior, IPuzzle
{
    public SceneObject? puzzleObject;

    public IPuzzle? puzzle { get; private set; }

    public bool isDone => puzzle is not null && !puzzle.isDone;

    protected override void Awake()
    {
        base.Awake();
        puzzle = PuzzleLookup.resolve(puzzleObject);
    }
}
