using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles.Logic;

/// <summary>
/// Raises its target out of the ground while its puzzle is solved and sinks it while it is not. With
/// <see cref="forceHideEveryLevelReset"/> every respawn sinks it, and it rises again only after its source has gone
/// unsolved and back.
/// </summary>
[ContentType("PuzzleRevealer")]
public sealed class PuzzleRevealer : BaseBehavior, IReset
{
    /// <summary>How far below its place a sunk target waits.</summary>
    public static readonly Vector3 hiddenOffset = new(0f, -15f, 0f);

    public SceneObject? puzzleObject;
    public SceneObject? target;
    public float delay;
    public float duration = 0.3f;
    public bool forceHideEveryLevelReset;
    public bool playRevealedSound;

    public IPuzzle? puzzle { get; private set; }

    /// <summary>The puzzle value last acted on.</summary>
    public bool state { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        puzzle = PuzzleLookup.resolve(puzzleObject);
        if (puzzle is not null)
        {
            state = puzzle.isDone;
            move(state ? Vector3.Zero : hiddenOffset, false);
        }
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
        move(state ? Vector3.Zero : hiddenOffset, state && playRevealedSound);
    }

    public void reset()
    {
        if (forceHideEveryLevelReset && puzzle is not null && target is not null)
        {
            move(hiddenOffset, false);
        }
    }

    private void move(Vector3 local, bool withSound)
    {
        if (target is null)
        {
            return;
        }
        Tween t = target.Transform.TweenLocalPosition(local, duration).SetDelay(delay).SetUpdate(true);
        if (withSound)
        {
            t.OnStart(() => AudioManager.Instance?.playNavigationUnlocked(transform, transform.Position));
        }
    }
}
