using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Popups;

/// <summary>
/// The banner that names the level and its area (or the quest) as play starts: tinted with the area's colour, two
/// ornaments hugging the title; it plays out by itself without freezing play or locking the interface.
/// </summary>
[ContentType("TitleFeedbackWindow")]
public class TitleFeedbackWindow : BaseWindow, IUpdatable
{
    public InputData? inputData;

    public FadeBackgroundData? backgroundData;

    public Animator? animatorBanner;

    public Image? animatorImage;

    public UIText? titleText;

    public UIText? subtitleText;

    public RectTransform? leftTextDetail;

    public RectTransform? rightTextDetail;

    /// <summary>How long the banner holds before it leaves by itself (its own animation's length).</summary>
    public float holdTime = 2.6f;

    protected Animator? bannerAnimator => animatorBanner ?? animator;

    public virtual void show(string titleKey, string subTitleKey) => startRoutine(_showWindow(titleKey, subTitleKey), RoutineSegment.LateUpdate);

    /// <summary>The banner's exit: only the exit sound (the animation hides it with <see cref="closeWindow"/>).</summary>
    public override void close() => AudioManager.Instance?.playTitleFeedbackExit();

    public override void closeWindow() => SceneObject.SetActiveCustom(false);

    public void resetSpeed()
    {
        if (bannerAnimator is { } a)
        {
            a.Speed = 1f;
        }
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    /// <summary>Empty here: a hook for the subclasses that need this pass.</summary>
    public virtual void managedUpdate()
    {
    }

    /// <summary>Empty here: a hook for the subclasses that need this pass.</summary>
    public virtual void managedLateUpdate()
    {
    }

    protected virtual IEnumerator _showWindow(string titleKey, string subTitleKey)
    {
        IEnumerator banner = bannerRoutine(titleKey, subTitleKey);
        while (banner.MoveNext())
        {
            yield return banner.Current;
        }
        yield return Wait.UnscaledSeconds(holdTime);
        close();
        yield return Wait.UnscaledSeconds(0.3);
        closeWindow();
    }

    /// <summary>Writes the texts, tints the background, shows the banner and, a frame later, places the ornaments.</summary>
    protected IEnumerator bannerRoutine(string titleKey, string subTitleKey)
    {
        LocalizationManager? language = LocalizationManager.Instance;
        if (titleText is not null)
        {
            language?.setTextAndFont(titleKey, titleText, false);
        }
        if (subtitleText is not null)
        {
            language?.setTextAndFont(subTitleKey, subtitleText, false);
        }
        if (animatorImage is not null && backgroundData is not null)
        {
            backgroundData.setColorImage(animatorImage);
        }
        AudioManager.Instance?.playTitleFeedbackEnter();
        SceneObject.SetActiveCustom(true);
        if (bannerAnimator is { IsInitialized: true } a)
        {
            a.Update(0f);
        }
        yield return null;
        UISelection.clear();
        placeOrnaments();
    }

    /// <summary>Each ornament sits 25 units outside the title's rendered width.</summary>
    public void placeOrnaments()
    {
        if (titleText is null)
        {
            return;
        }
        float w = titleText.RenderedWidth * 0.5f;
        if (leftTextDetail is not null)
        {
            leftTextDetail.AnchoredPosition = new Vector2(-25f - w, 0f);
        }
        if (rightTextDetail is not null)
        {
            rightTextDetail.AnchoredPosition = new Vector2(w + 25f, 0f);
        }
    }

    /// <summary>The banner across the upper third: area-tinted ribbon, gold title, subtitle and two ornaments.</summary>
    public static T build<T>(RectTransform canvas, FadeBackgroundData? background, string name)
        where T : TitleFeedbackWindow, new()
    {
        RectTransform root = UIKit.windowRoot(canvas, name);
        Image ribbon = UIKit.panelImage(root, "Ribbon", UIKit.panel);
        UIKit.place(ribbon.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(820, 150), new Vector2(0.5f, 1f));
        T w = root.SceneObject.AddComponent<T>();
        w.backgroundData = background;
        w.animatorImage = ribbon;
        w.titleText = UIKit.text(ribbon.RectTransform, "Title", 54f);
        UIKit.place(w.titleText.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 18f), new Vector2(760, 70));
        w.titleText.Color = UIKit.gold;
        w.titleText.Style = Engine.UI.TextStyle.ColoredOutline;
        w.titleText.OutlineColor = new Engine.Mathematics.Color(0.25f, 0.12f, 0.05f);
        w.subtitleText = UIKit.text(ribbon.RectTransform, "Subtitle", 30f);
        UIKit.place(w.subtitleText.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(760, 40));
        RectTransform ornaments = UIKit.place(UIKit.rect(ribbon.RectTransform, "Ornaments"), new Vector2(0.5f, 0.5f), new Vector2(0f, 18f), new Vector2(10, 10));
        w.leftTextDetail = UIKit.diamond(ornaments, "Left", new Vector2(0.5f), Vector2.Zero, 18f);
        w.rightTextDetail = UIKit.diamond(ornaments, "Right", new Vector2(0.5f), Vector2.Zero, 18f);
        root.SceneObject.SetActive(false);
        return w;
    }
}
