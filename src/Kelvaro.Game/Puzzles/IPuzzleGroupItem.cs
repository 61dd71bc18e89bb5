namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A member of a <see cref="Logic.PuzzleGroup"/> (an explosion-only rock, a fire-only thorn barrier, an obstacle a
/// ball wears out). The group hands itself over when it is created; a member with a group leaves its respawn reset to
/// the group, calls <see cref="Logic.PuzzleGroup.setComplete"/> when it is destroyed, and in its own reset comes back
/// destroyed while the group is done and intact otherwise.
/// </summary>
public interface IPuzzleGroupItem
{
    Logic.PuzzleGroup? group { get; set; }

    void reset();
}
