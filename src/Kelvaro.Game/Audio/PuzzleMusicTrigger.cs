using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Puzzles;

namespace Kelvaro.Game.Audio;

/// <summary>Puzzle music while the hero is inside and its puzzle is unsolved (or it has none).</summary>
[ContentType("PuzzleMusicTrigger")]
public sealed class PuzzleMusicTrigger : MusicStateTrigger
{
    public SceneObject? puzzleObject;

    public IPuzzle? puzzle { get; private set; }

    protected override MusicState heldState => MusicState.Puzzle;

    protected override void Awake()
    {
        base.Awake();
        puzzle = puzzleObject?.GetComponent<IPuzzle>();
        if (puzzleObject is not null && puzzle is null)
        {
            // The volume then plays the puzzle music whenever the hero is inside, as one without a puzzle does.
            Log.Warning("Audio", $"{SceneObject.Name}: its puzzle object {puzzleObject.Name} holds no puzzle; the puzzle music follows the hero alone.");
            puzzleObject = null;
        }
    }

    /// <summary>
    /// Re-arms after a respawn. A trigger that was holding the puzzle state hands the music back to walking, so the
    /// music does not stay in the puzzle state with nobody left to end it.
    /// </summary>
    public override void reset()
    {
        base.reset();
        if (isPlaying)
        {
            isPlaying = false;
            setMusic(MusicState.Walking);
        }
    }

    protected override bool isActive() => isInside && (puzzle is null || !puzzle.isDone);
}
