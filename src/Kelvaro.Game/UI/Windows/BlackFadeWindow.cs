/*
 * Fades a full-screen image between opaque and transparent black, both directions going through
 * one routine that sets the start colour and tweens to the end colour, while IsAnimating tells
 * callers when it finishes.
 */
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.UI.Windows;

/// <summary>A full-screen black panel faded in and out in scaled time (a minigame's run resets behind it).</summary>
[ContentType("BlackFadeWindow")]
public sealed class BlackFadeWindow : BaseBehavior
{
    public Color FADE_ALPHA_1 = new(0f, 0f, 0f, 1f);

    public Color FADE_ALPHA_0 = new(0f, 0f, 0f, 0f);

    public float FADE_DURATION = 0.5f;

    public Image? _image;

    public bool IsAnimating { get; private set; }

    public void FadeIn(bool instantly) => fade(instantly ? FADE_ALPHA_1 : FADE_ALPHA_0, FADE_ALPHA_1, instantly, Ease.InOutSine);

    public void FadeOut(bool instantly) => fade(instantly ? FADE_ALPHA_0 : FADE_ALPHA_1, FADE_ALPHA_0, instantly, Ease.Linear);

    private void fade(Color start, Color end, bool instantly, Ease ease)
    {
        IsAnimating = false;
        if (_image is not { } image)
        {
            return;
        }
        // Stops the tween already running on this image, which would otherwise keep writing its
        // colour against the new one.
        World.Tweens().Kill(image);
        // An instant call passes its end colour as the start, so this assignment alone completes
        // it and IsAnimating stays false.
        image.Color = start;
        if (instantly)
        {
            return;
        }
        IsAnimating = true;
        World.Tweens().TweenColor(image, () => image.Color, c => image.Color = c, end, FADE_DURATION).SetEase(ease).OnComplete(() => IsAnimating = false);
    }
}
