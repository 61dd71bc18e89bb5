using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;

namespace Kelvaro.Game.UI.Pause;

/// <summary>
/// How the pause menu's tabs slide: the wait before the first tab comes in, one slide's duration, the gap between the
/// outgoing and the incoming slide, the three resting places and the easing. Outgoing tabs go to the right place,
/// incoming ones come from the left one (the left place holds the positive value).
/// </summary>
[ContentType("PauseAnimationData")]
public sealed class PauseAnimationData : DataAsset
{
    public float delayFirstFrame = 0.8f;

    public float animationTime = 0.5f;

    public float delayBetweenAnimations = 0.15f;

    public float leftPosition = 3000f;

    public float centerPosition;

    public float rightPosition = -3000f;

    public Ease animationTween = Ease.OutElastic;

    public bool useAnimationCurve;

    public AnimationCurve? animationCurve;
}
