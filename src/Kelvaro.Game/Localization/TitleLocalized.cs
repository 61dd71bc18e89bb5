/*
 * Localizes a window title and lays out its decoration in two steps. OnEnable subscribes to the
 * language change and calls apply, which writes the text and queues a late-update routine. That
 * routine lets one yield pass, then calls updateTitleDecoration, which measures the text. With
 * setSizeAutomatically off, apply only writes the text and the layout waits for a direct call.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Localization;

/// <summary>
/// A window title: writes its key when enabled and after a language switch, then, one frame later, fits the
/// underline and the two side ornaments to the rendered width of the text.
/// </summary>
[ContentType("TitleLocalized")]
public sealed class TitleLocalized : BaseBehavior
{
    public string localizationID = string.Empty;

    public float detailOffSet = 15f;

    public bool setSizeAutomatically = true;

    public UIText? titleText;

    public RectTransform? titleLine;

    public RectTransform? titleLeftDetail;

    public RectTransform? titleRightDetail;

    /// <summary>
    /// True only while the handler is attached, so OnDisable removes just what OnEnable added. If
    /// no manager exists on enable, it stays false and nothing is written then.
    /// </summary>
    private bool _subscribed;

    protected override void OnEnable()
    {
        if (LocalizationManager.Instance is { } manager)
        {
            manager.onLanguageChanged += onLanguageChanged;
            _subscribed = true;
            apply();
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed && LocalizationManager.Instance is { } manager)
        {
            manager.onLanguageChanged -= onLanguageChanged;
        }
        _subscribed = false;
    }

    public void onLanguageChanged() => apply();

    public void apply()
    {
        // With the manager, key or text component missing, the old text and layout stay and no
        // routine starts.
        if (LocalizationManager.Instance is not { } manager || string.IsNullOrEmpty(localizationID) || titleText is null)
        {
            return;
        }
        manager.setTextAndFont(localizationID, titleText, false);
        if (setSizeAutomatically)
        {
            startRoutine(_updateTitleDecoration(), RoutineSegment.LateUpdate);
        }
    }

    /// <summary>Hides everything for an empty title; else puts the ornaments beside the text and sizes the underline.</summary>
    public void updateTitleDecoration()
    {
        if (titleText is null)
        {
            return;
        }
        bool shown = titleText.Text.Length > 0;
        titleText.SceneObject.SetActiveCustom(shown);
        titleLine?.SceneObject.SetActiveCustom(shown);
        titleLeftDetail?.SceneObject.SetActiveCustom(shown);
        titleRightDetail?.SceneObject.SetActiveCustom(shown);
        if (!shown)
        {
            return;
        }
        float w = titleText.RenderedWidth;
        if (titleLeftDetail is not null && titleRightDetail is not null)
        {
            // Both ornaments take the left one's height. With a width of 200 and an offset of 15
            // they land at X -115 and +115.
            float y = titleLeftDetail.AnchoredPosition.Y;
            titleLeftDetail.AnchoredPosition = new Vector2(-detailOffSet - (w * 0.5f), y);
            titleRightDetail.AnchoredPosition = new Vector2((w * 0.5f) + detailOffSet, y);
        }
        if (titleLine is not null)
        {
            // The underline is 20 units shorter than the text, so a width of 200 gives 180; its
            // height is kept.
            titleLine.SizeDelta = new Vector2(w - 20f, titleLine.SizeDelta.Y);
            titleLine.AnchoredPosition = new Vector2(0f, titleLine.AnchoredPosition.Y);
        }
    }

    private IEnumerator _updateTitleDecoration()
    {
        yield return null;
        updateTitleDecoration();
    }
}
