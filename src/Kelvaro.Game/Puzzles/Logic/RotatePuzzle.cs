using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles.Logic;

/// <summary>
/// Turns its object between two fixed local orientations by a puzzle: one while it is solved, the other while it is
/// not. It follows the source at every change (after <see cref="delay"/>) and once when created (at once).
/// </summary>
[ContentType("RotatePuzzle")]
public sealed class RotatePuzzle : BaseBehavior
{
    public SceneObject? puzzleObject;
    public Vector3 eulerRotationNotDone;
    public Vector3 eulerRotationDone;
    public float delay;
    public float duration = 0.3f;

    public IPuzzle? puzzle { get; private set; }

    /// <summary>The puzzle value last acted on.</summary>
    public bool state { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        puzzle = PuzzleLookup.resolve(puzzleObject);
        turn(0f);
    }

    protected override void LateUpdate()
    {
        if (puzzle is not null && puzzle.isDone != state)
        {
            turn(delay);
        }
    }

    private void turn(float wait)
    {
        if (puzzle is null)
        {
            return;
        }
        state = puzzle.isDone;
        World.Tweens().Kill(transform);
        transform.TweenLocalRotation(state ? eulerRotationDone : eulerRotationNotDone, duration).SetDelay(wait).SetUpdate(true);
    }
}
