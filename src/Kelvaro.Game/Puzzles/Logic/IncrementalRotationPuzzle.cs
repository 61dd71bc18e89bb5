using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles.Logic;

/// <summary>
/// Turns its object one more increment about its own up axis at every change of its puzzle, on and off alike, so a
/// switch struck twice turns it twice. A respawn turns it back to <see cref="startRotation"/>.
/// </summary>
[ContentType("IncrementalRotationPuzzle")]
public sealed class IncrementalRotationPuzzle : BaseBehavior, IReset
{
    public SceneObject? puzzleObject;
    public Vector3 startRotation;
    public float incrementalRotation;
    public float delay;
    public float duration = 0.3f;

    public IPuzzle? puzzle { get; private set; }

    /// <summary>The puzzle value last acted on.</summary>
    public bool state { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        puzzle = PuzzleLookup.resolve(puzzleObject);
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerReset(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterReset(this);

    protected override void LateUpdate()
    {
        if (puzzle is null || puzzle.isDone == state)
        {
            return;
        }
        state = puzzle.isDone;
        World.Tweens().Kill(transform);
        transform.TweenRotateAround(Vector3.UnitY, incrementalRotation, duration).SetDelay(delay).SetUpdate(true);
    }

    /// <summary>Back to the start orientation; the source's present value causes no turn afterwards.</summary>
    public void reset()
    {
        puzzle ??= PuzzleLookup.resolve(puzzleObject);
        if (puzzle is null)
        {
            return;
        }
        state = puzzle.isDone;
        World.Tweens().Kill(transform);
        transform.TweenLocalRotation(startRotation, duration).SetUpdate(true);
    }
}
