using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Minigames;

/// <summary>The finish banner at the end of a minigame run: shown for <see cref="duration"/> unscaled seconds, then it hides itself.</summary>
[ContentType("FinishBanner")]
public sealed class FinishBanner : BaseBehavior
{
    public float duration = 1.6f;

    private float _left;

    protected override void OnEnable() => _left = duration;

    protected override void LateUpdate()
    {
        _left -= World.Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            deactivate();
        }
    }
}
