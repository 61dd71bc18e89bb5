using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Puzzles.Logic;

/// <summary>
/// Done as soon as one input that has a puzzle is done (asked in order, stopping at the first done one); an empty
/// list, or one whose entries have no puzzle, is not done. The inputs are found once, when created.
/// </summary>
[ContentType("OrOperatorPuzzle")]
public sealed class OrOperatorPuzzle : OperatorPuzzle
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
                if (p is not null && p.isDone)
                {
                    return true;
                }
            }
            return false;
        }
    }
}
