using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Puzzles.Logic;

/// <summary>
/// Done while every input that has a puzzle is done (asked in order, stopping at the first that is not); an empty
/// list, or one whose entries have no puzzle, is done. The inputs are found once, when created.
/// </summary>
[ContentType("AndOperatorPuzzle")]
public sealed class AndOperatorPuzzle : OperatorPuzzle
{
    public override bool isDone
    {
        get
        {
            if (puzzleList is null)
            {
                return false;
            }
            foreach (IPuzzle? p in puzzleList)
            {
                if (p is not null && !p.isDone)
                {
                    return false;
                }
            }
            return true;
        }
    }
}
