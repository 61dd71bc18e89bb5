using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// Moves one of the movers below it at a time, drawn at random, never the one that moved last: a drawn mover runs
/// one sequence and then asks for the next pick. With a single mover it moves that one each time; with none it idles.
/// </summary>
[ContentType("MoveVerticalPuzzle_Controller")]
public sealed class MoveVerticalPuzzle_Controller : BaseBehavior, IReset
{
    private bool _subscribed;

    /// <summary>The movers still to draw from (the one moving now is out of the list).</summary>
    public List<MoveVerticalPuzzle> moveVerticalPuzzles { get; } = [];

    public bool tryRandomize { get; private set; }

    public MoveVerticalPuzzle? currentMoveVerticalPuzzleTaken { get; private set; }

    public MoveVerticalPuzzle? lastMoveVerticalPuzzlesTaken { get; private set; }

    protected override void Start()
    {
        if (_subscribed)
        {
            return;
        }
        _subscribed = true;
        foreach (MoveVerticalPuzzle mover in SceneObject.GetComponentsInChildren<MoveVerticalPuzzle>(includeInactive: false))
        {
            moveVerticalPuzzles.Add(mover);
            mover.sequenceCompleted += pick;
        }
    }

    /// <summary>A new pick is due (called by each mover's reset).</summary>
    public void reset() => tryRandomize = true;

    private void pick() => tryRandomize = true;

    protected override void Update()
    {
        if (!tryRandomize)
        {
            return;
        }
        tryRandomize = false;
        MoveVerticalPuzzle? drawn;
        if (moveVerticalPuzzles.Count == 0)
        {
            // A lone mover is the only choice there is: it moves again. With none there is nothing to move.
            drawn = lastMoveVerticalPuzzlesTaken;
            if (drawn is null)
            {
                return;
            }
        }
        else
        {
            drawn = moveVerticalPuzzles[World.Random.Next(moveVerticalPuzzles.Count)];
            if (lastMoveVerticalPuzzlesTaken is MoveVerticalPuzzle previous && !ReferenceEquals(previous, drawn))
            {
                moveVerticalPuzzles.Add(previous);
            }
            moveVerticalPuzzles.Remove(drawn);
        }
        currentMoveVerticalPuzzleTaken = drawn;
        lastMoveVerticalPuzzlesTaken = drawn;
        drawn.moveOneSequence();
    }
}
