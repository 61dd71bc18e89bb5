/*
 * Counts down a label's time on screen. Each activate refills despawnTimer, Update drains it with
 * unscaled time, and the frame that brings it to zero fires the animator's hide trigger.
 */
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>A pooled text label that shows for <see cref="duration"/> seconds of real time, then plays its hide animation.</summary>
[ContentType("TextController")]
public sealed class TextController : BaseBehavior
{
    public Animator? animator;

    public UIText? message;

    public float duration = 2f;

    public float despawnTimer { get; private set; }

    public override void activate()
    {
        base.activate();
        despawnTimer = duration;
    }

    public void set(string text) => message?.setText(text);

    protected override void Update()
    {
        // Zero means idle, so later frames do not fire the trigger again; a duration of zero never
        // fires it.
        if (despawnTimer <= 0f)
        {
            return;
        }
        despawnTimer -= World.Time.UnscaledDeltaTime;
        if (despawnTimer <= 0f)
        {
            despawnTimer = 0f;
            animator?.SetTrigger(StringHelper.hide);
        }
    }
}
