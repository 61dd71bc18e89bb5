using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.UI.Windows;

/// <summary>A picture that flashes when shown and fades out over <see cref="duration"/> (unscaled), then hides itself.</summary>
[ContentType("FlashAndHide")]
public sealed class FlashAndHide : BaseBehavior
{
    public float duration = 0.3f;

    private float _left;
    private Graphic? _graphic;

    protected override void OnEnable()
    {
        _graphic ??= GetComponent<Graphic>();
        _left = duration;
        _graphic?.SetAlpha(1f);
    }

    protected override void LateUpdate()
    {
        _left -= World.Time.UnscaledDeltaTime;
        _graphic?.SetAlpha(Math.Clamp(_left / duration, 0f, 1f));
        if (_left <= 0f)
        {
            deactivate();
        }
    }
}
