/*
 * Hands each state change to the base barrier, then mirrors it in an animator flag and a sound,
 * with per-frame updates registered only between enable and disable.
 */
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles;

/// <summary>A coloured wall whose colliders vanish when it opens; its animator shows the change.</summary>
[ContentType("ColorBarrier")]
public sealed class ColorBarrier : PuzzleBarrier
{
    public Animator? barrierAnimator;

    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public override void setState(bool state)
    {
        base.setState(state);
        setBool(barrierAnimator, StringHelper.isActive, state);
        // Plays for true and false alike, even when a call repeats the current state.
        AudioManager.Instance?.playColorBarrier(transform, transform.Position);
    }

    /// <summary>
    /// Touches the animator alone: setState is bypassed, so the base barrier isn't told and no
    /// sound plays.
    /// </summary>
    public void hideBarrier()
    {
        setBool(barrierAnimator, StringHelper.isActive, false);
        setTrigger(barrierAnimator, StringHelper.hide);
    }
}
