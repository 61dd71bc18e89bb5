using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Minigames;

/// <summary>
/// The power-up widget of the minigame HUD: the drawn power-up's icon and name appear, a bar fills with the share of
/// its duration that has passed, and the widget hides when the power-up stops running. Its visibility with the HUD
/// (the pause menu, the countdown) is separate and follows <see cref="MiniGameUI"/> every frame.
/// </summary>
[ContentType("HUDMiniGamesPowerUp")]
public class HUDMiniGamesPowerUp : BaseBehavior, IUpdatable
{
    /// <summary>The bar's full width in the reference layout.</summary>
    public const float durationBarWidth = 485.53f;

    /// <summary>The seconds a vanished power-up's display stays before it hides.</summary>
    public const float vanishedHold = 2f;

    /// <summary>The widget's own animation: "hit" shows the power-up, "hide" hides it.</summary>
    public Animator? animator;

    /// <summary>The widget's visibility with the HUD: bool "hide".</summary>
    public Animator? animatorHidden;

    /// <summary>What shows the power-up; without an animator it is shown and hidden directly.</summary>
    public SceneObject? panel;

    public Image? powerUpIcon;

    public UIText? powerUpText;

    public Image? powerUpDurationFillBar;

    /// <summary>The visibility last sent to <see cref="animatorHidden"/> (true = hidden).</summary>
    public bool state;

    /// <summary>The power-up shown; null while idle.</summary>
    public BasePowerUpData? powerUpData { get; protected set; }

    /// <summary>A shuffle plays (the shuffle widget only).</summary>
    public bool isAnimating { get; protected set; }

    /// <summary>The panel shows a power-up now ("hit" given and no "hide" since).</summary>
    public bool isShown { get; private set; }

    protected override void OnEnable() => BehaviorManager.Instance?.registerLateUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterLateUpdate(this);

    /// <summary>Shows a drawn power-up at once and follows its duration; a null power-up is ignored.</summary>
    public virtual void showPowerUpFeedback(BasePowerUpData? data)
    {
        if (data is null)
        {
            return;
        }
        powerUpData = data;
        SceneObject.SetActiveCustom(true);
        show();
        setIconAndText();
        setFill(0f);
        startRoutine(_waitForPowerUpToExecute(), RoutineSegment.Update);
    }

    /// <summary>The icon and the name of the power-up shown.</summary>
    public virtual void setIconAndText()
    {
        if (powerUpData is not { } data)
        {
            return;
        }
        setIcon(data);
        if (!string.IsNullOrEmpty(data.localizedName))
        {
            LocalizationManager.Instance?.setTextAndFont(data.localizedName, powerUpText, true);
        }
    }

    /// <summary>Hides at once and forgets the power-up (a minigame reset).</summary>
    public virtual void forceHidePowerUpHUD()
    {
        killRoutines();
        powerUpData = null;
        hide();
    }

    /// <summary>Hidden (true) or shown (false) with the HUD; a change empties the bar until the next frame refills it.</summary>
    public void setState(bool hidden)
    {
        if (hidden == state)
        {
            return;
        }
        state = hidden;
        if (animatorHidden is not null)
        {
            setBool(animatorHidden, StringHelper.hide, hidden);
        }
        else if (rectTransform?.SceneObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = hidden ? 0f : 1f;
        }
        setFill(0f);
    }

    /// <summary>The bar's width for the shown power-up's elapsed share; full when none or without a duration.</summary>
    public float calculateDurationBarSize()
        => powerUpData is { duration: > 0f } data ? data.elapsedDuration / data.duration * durationBarWidth : durationBarWidth;

    /// <summary>Follows the power-up until it stops running (or vanishes), then hides.</summary>
    public virtual IEnumerator _waitForPowerUpToExecute()
    {
        yield return null;
        if (powerUpData is null)
        {
            setFill(0f);
            yield return Wait.Seconds(vanishedHold);
        }
        else
        {
            while (powerUpData is { isPowerUpRunning: true } data)
            {
                if (powerUpDurationFillBar is { SceneObject.ActiveInHierarchy: true } && data.duration > 0f)
                {
                    setFill(data.elapsedDuration / data.duration);
                }
                yield return null;
            }
        }
        powerUpData = null;
        setFill(0f);
        if (animator is not null)
        {
            animator.ResetTrigger(StringHelper.hit);
        }
        hide();
    }

    protected void setIcon(BasePowerUpData data)
    {
        if (powerUpIcon is not null)
        {
            UIKit.setPicture(powerUpIcon, UIPictures.load(data.sprite), UIKit.gold);
        }
    }

    protected void setFill(float amount)
    {
        if (powerUpDurationFillBar is not null)
        {
            powerUpDurationFillBar.FillAmount = amount;
        }
    }

    protected void show()
    {
        isShown = true;
        if (animator is not null)
        {
            animator.ResetTrigger(StringHelper.hide);
            setTrigger(animator, StringHelper.hit);
        }
        else
        {
            panel?.SetActiveCustom(true);
        }
    }

    protected void hide()
    {
        isShown = false;
        if (animator is not null)
        {
            setTrigger(animator, StringHelper.hide);
        }
        else
        {
            panel?.SetActiveCustom(false);
        }
    }

    /// <summary>Lays out a widget of this kind on the HUD canvas: a card with the icon, the name and the bar, hidden.</summary>
    public static T build<T>(RectTransform parent)
        where T : HUDMiniGamesPowerUp, new()
    {
        RectTransform root = UIKit.place(UIKit.rect(parent, "PowerUp"), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(520, 120));
        root.SceneObject.AddComponent<CanvasGroup>();
        T w = root.SceneObject.AddComponent<T>();
        Image card = UIKit.panelImage(root, "Panel", UIKit.panel);
        UIKit.fill(card.RectTransform);
        w.panel = card.SceneObject;
        w.powerUpIcon = UIKit.image(card.RectTransform, "Icon", UIKit.circleSprite, UIKit.gold);
        UIKit.place(w.powerUpIcon.RectTransform, new Vector2(0f, 0.5f), new Vector2(60f, 6f), new Vector2(84, 84));
        w.powerUpText = UIKit.text(card.RectTransform, "Name", 30f, TextAlignment.Left);
        UIKit.place(w.powerUpText.RectTransform, new Vector2(0f, 0.5f), new Vector2(300f, 20f), new Vector2(380, 50));
        Image back = UIKit.image(card.RectTransform, "BarBack", UIKit.panelSprite, UIKit.panelLight, sliced: true);
        UIKit.place(back.RectTransform, new Vector2(0f, 0.5f), new Vector2(300f, -28f), new Vector2(380, 18));
        w.powerUpDurationFillBar = UIKit.image(back.RectTransform, "Fill", UIKit.panelSprite, UIKit.cut);
        UIKit.fill(w.powerUpDurationFillBar.RectTransform);
        w.powerUpDurationFillBar.FillMethod = FillMethod.Horizontal;
        w.powerUpDurationFillBar.FillAmount = 0f;
        card.SceneObject.SetActive(false);
        return w;
    }
}
