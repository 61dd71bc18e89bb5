using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Puzzles;

namespace Kelvaro.Game.Level.Gadgets;

/// <summary>
/// A lift a checkpoint puts back on a spawn there: at its end landing when <see cref="invert"/>, else at its start;
/// with a puzzle whose state equals <see cref="puzzleValue"/>, by <see cref="overrideInvert"/> instead.
/// </summary>
public sealed class LiftState
{
    public Lift? lift;
    public bool invert;
    public SceneObject? puzzleObject;
    public bool puzzleValue;
    public bool overrideInvert;

    /// <summary>The puzzle on <see cref="puzzleObject"/>, found again at every checkpoint reset.</summary>
    public IPuzzle? puzzle { get; set; }

    /// <summary>Finds the puzzle; a puzzle object without one is forgotten.</summary>
    public void resolve()
    {
        puzzle = PuzzleLookup.resolve(puzzleObject);
        if (puzzle is null)
        {
            puzzleObject = null;
        }
    }

    /// <summary>The end to put the lift at now.</summary>
    public bool chosenInvert => puzzle is not null && puzzle.isDone == puzzleValue ? overrideInvert : invert;
}
