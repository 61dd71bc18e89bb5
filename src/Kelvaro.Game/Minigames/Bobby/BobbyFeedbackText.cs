using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>A floating text over the track: points, time added (with a clock beside it), the lap reached.</summary>
[ContentType("BobbyFeedbackText")]
public sealed class BobbyFeedbackText : BaseBehavior
{
    /// <summary>The gap between the text and the clock, in canvas units.</summary>
    public const float iconGap = 44f;

    /// <summary>The dark edge that keeps the text readable over grass and water, in canvas units.</summary>
    public const float outlineWidth = 4f;

    public UIText? textMesh;

    public Image? clockIcon;

    public string text => textMesh?.Text ?? string.Empty;

    public bool clockShown => clockIcon is not null && clockIcon.SceneObject.ActiveSelf;

    /// <summary>Writes the message at once; the clock takes its place right of the text a frame later, once the width is known.</summary>
    public void UpdateText(string message, Color color, bool showClockIcon)
    {
        killRoutines();
        World.Tweens().Kill(this);
        if (textMesh is not null)
        {
            textMesh.Text = message;
            LocalizationManager.Instance?.SetFontOutline(textMesh, true);
            textMesh.Style = TextStyle.ColoredOutline;
            textMesh.OutlineColor = UIKit.outline;
            textMesh.OutlineWidth = outlineWidth;
            textMesh.Color = color;
        }
        if (clockIcon is not null)
        {
            clockIcon.Color = Color.White;
            clockIcon.SceneObject.SetActive(false);
        }
        startRoutine(placeIcon(showClockIcon), RoutineSegment.Update);
    }

    private IEnumerator placeIcon(bool show)
    {
        yield return null;
        if (clockIcon?.RectTransform is RectTransform icon)
        {
            float width = textMesh?.RenderedWidth ?? 0f;
            icon.AnchoredPosition = new Vector2((width * 0.5f) + iconGap, icon.AnchoredPosition.Y);
            clockIcon.SceneObject.SetActive(show);
        }
    }

    /// <summary>Fades the text and the clock to <paramref name="alpha"/>; <paramref name="onComplete"/> when done.</summary>
    public void SetFastTrackFeedbackAlphaColor(float alpha, float time, Action? onComplete)
    {
        TweenManager tweens = World.Tweens();
        if (textMesh is not null)
        {
            UIText t = textMesh;
            tweens.TweenFloat(this, () => t.Color.A, a => TimedMiniGameUI.setAlpha(t, a), alpha, time);
        }
        Image? icon = clockIcon;
        Tween fade = tweens.TweenFloat(this, () => icon?.Color.A ?? 0f, a =>
        {
            if (icon is not null)
            {
                icon.Color = icon.Color with { A = a };
            }
        }, alpha, time);
        if (onComplete is not null)
        {
            fade.OnComplete(onComplete);
        }
    }

    protected override void OnDisable()
    {
        World.Tweens().Kill(this);
        killRoutines();
    }
}
