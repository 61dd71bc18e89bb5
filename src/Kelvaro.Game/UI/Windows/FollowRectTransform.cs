using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.UI.Windows;

/// <summary>
/// Makes a widget glide to a slot rectangle: taking a slot activates it and puts it first among its siblings (so a
/// layout group places it at the front); at the end of every frame the widget moves towards the slot's position,
/// arriving over <see cref="glideTime"/> seconds of unscaled time.
/// </summary>
[ContentType("FollowRectTransform")]
public sealed class FollowRectTransform : BaseBehavior
{
    public RectTransform? target;

    public float glideTime = 0.3f;

    private float _elapsed;

    private Vector3 _from;

    /// <summary>Takes the target slot: shows it, puts it first and starts the glide to it.</summary>
    public override void activate()
    {
        if (target is null)
        {
            return;
        }
        target.SceneObject.SetActiveCustom(true);
        target.SetAsFirstSibling();
        if (rectTransform is { } self)
        {
            self.AnchorMin = target.AnchorMin;
            self.AnchorMax = target.AnchorMax;
        }
        _from = transform.Position;
        _elapsed = 0f;
    }

    /// <summary>Frees the slot (deactivates it).</summary>
    public void hide() => target?.SceneObject.SetActiveCustom(false);

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }
        _elapsed += World.Time.UnscaledDeltaTime;
        float t = glideTime <= 0f ? 1f : Math.Clamp(_elapsed / glideTime, 0f, 1f);
        float eased = 1f - ((1f - t) * (1f - t));
        transform.Position = Vector3.Lerp(_from, target.Position, eased);
    }
}
