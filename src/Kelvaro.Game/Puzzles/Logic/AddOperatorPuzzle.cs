using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Puzzles.Logic;

/// <summary>
/// Done while an odd number of its inputs are done (every input with a puzzle is asked): one of two is done, two of
/// two is not, three of three is. No inputs, or none with a puzzle, is not done. The inputs are found once.
/// </summary>
[ContentType("AddOperatorPuzzle")]
public sealed class AddOperatorPuzzle : OperatorPuzzle
{
    public override bool isDone
    {
        get
        {
            if (puzzleList is null)
            {
                return false;
            }
            int done = 0;
            foreach (IPuzzle? p in puzzleList)
            {
                if (p is not null && p.isDone)
                {
                    done++;
                }
            }
            return done % 2 == 1;
        }
    }
}
