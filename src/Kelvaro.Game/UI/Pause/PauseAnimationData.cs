using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.UI.Windows;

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

    /// <summary>Puts a page at a resting place at once (its depth reset).</summary>
    public static void park(BaseWindow page, float x)
    {
        if (page.rectTransform is { } rt)
        {
            rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
            rt.LocalPosition = new Vector3(rt.LocalPosition.X, rt.LocalPosition.Y, 0f);
        }
    }

    /// <summary>Slides a page from one resting place to another on unscaled time, eased as this data says.</summary>
    public void slide(BaseWindow page, float from, float to)
    {
        if (page.rectTransform is not { } rt)
        {
            return;
        }
        page.World.Tweens().Kill(rt);
        rt.AnchoredPosition = new Vector2(from, rt.AnchoredPosition.Y);
        Tween t = rt.TweenAnchoredPosition(new Vector2(to, rt.AnchoredPosition.Y), animationTime).SetUpdate(true);
        if (useAnimationCurve && animationCurve is { } curve)
        {
            t.SetEase(curve);
        }
        else
        {
            t.SetEase(animationTween);
        }
    }
}
