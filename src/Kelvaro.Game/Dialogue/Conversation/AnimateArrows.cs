using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>
/// Bobs a rectangle back and forth from where it first stood: along <see cref="direction"/>, as far as
/// <see cref="distance"/> times the curve's value, one cycle every <see cref="time"/> seconds of game time, so it
/// stands still while the game is frozen.
/// </summary>
[ContentType("AnimateArrows")]
public sealed class AnimateArrows : BaseBehavior
{
    /// <summary>The share of the distance over one cycle (0..1 in, usually 0 at both ends).</summary>
    public AnimationCurve curve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)) { Interpolation = CurveInterpolation.Smooth };

    public RectTransform? rectTrans;

    public float distance = 8f;

    /// <summary>Seconds per cycle.</summary>
    public float time = 0.8f;

    public Vector2 direction = new(0f, -1f);

    private bool initialized;
    private float elapsed;
    private Vector2 start;

    /// <summary>Seconds into the current cycle.</summary>
    public float cycleTime => elapsed;

    protected override void LateUpdate()
    {
        RectTransform? target = rectTrans ??= SceneObject.RectTransform;
        if (target is null || time <= 0f)
        {
            return;
        }
        elapsed += World.Time.DeltaTime;
        if (elapsed >= time)
        {
            elapsed -= time;
        }
        if (!initialized)
        {
            start = target.AnchoredPosition;
            direction = direction.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(direction);
            initialized = true;
        }
        target.AnchoredPosition = start + (direction * distance * curve.Evaluate(elapsed / time));
    }
}
