using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.Services;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Options;

/// <summary>
/// The question before leaving a running game from the options, to the hub or to the main menu. It opens on the
/// cancel button. Confirming runs the caller's action once, closes, and 0.3 s later (unscaled, so also in the pause)
/// asks for the save to be written and opens the scene; the interface stays locked until the scene road frees it.
/// Cancelling hands the selection back to the options row that asked.
/// </summary>
[ContentType("WarningWindow")]
public sealed class WarningWindow : BaseWindow, IUpdatable
{
    /// <summary>The pause between the confirmation and the scene change.</summary>
    public const float exitDelay = 0.3f;

    public Animator? animatorWindow;

    public Button? cancelButton;

    public Button? confirmButton;

    public OptionsWindow? parent;

    public SceneName exitSceneName;

    public Action? onConfirmClicked;

    /// <summary>Set once the confirmation has started the way out.</summary>
    public bool isLeaving { get; private set; }

    public void open(SceneName exitSceneName, Action? confirmAction)
    {
        this.exitSceneName = exitSceneName;
        onConfirmClicked = confirmAction;
        isLeaving = false;
        AudioManager.Instance?.playWindowOpen();
        openWindow();
        if ((animatorWindow ?? animator) is { IsInitialized: true } a)
        {
            a.Update(0f);
        }
        UISelection.select(cancelButton);
    }

    public void setDependency(OptionsWindow options) => parent = options;

    public void cancelClicked()
    {
        if (lockInterface || isLeaving || !isOpen)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        AudioManager.Instance?.playWindowClose();
        closeByAnimation();
        parent?.closeWarning(exitSceneName);
    }

    public void confirmClicked()
    {
        if (lockInterface || isLeaving || !isOpen)
        {
            return;
        }
        isLeaving = true;
        AudioManager.Instance?.playButtonPress();
        onConfirmClicked?.Invoke();
        startRoutine(_exit(), RoutineSegment.LateUpdate);
    }

    public void buttonSelected() => AudioManager.Instance?.playButtonSelect();

    private IEnumerator _exit()
    {
        lockInterface = true;
        AccessPoint.hideAccessPoint();
        closeByAnimation();
        yield return Wait.UnscaledSeconds(exitDelay);
        DataManager.Instance?.saveNow();
        lockInterface = true;
        MainManager.Instance?.openScene(exitSceneName);
    }

    private void closeByAnimation()
    {
        Animator? a = animatorWindow ?? animator;
        if (a is not null && canAnimate(a))
        {
            setTrigger(a, StringHelper.close);
        }
        else
        {
            SceneObject.SetActiveCustom(false);
        }
    }

    protected override void setFirstSelectedButton() => UISelection.select(cancelButton);

    protected override void onCurrentInputTypeChanged(InputSourceType type) => setFirstSelectedButton();

    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public void managedUpdate()
    {
        if (isOpen && !isLeaving && UISelection.isEmpty())
        {
            setFirstSelectedButton();
        }
    }

    /// <summary>The question over the whole screen: a card with the title, the question and the two answers.</summary>
    public static WarningWindow build(RectTransform canvas)
    {
        RectTransform root = UIKit.windowRoot(canvas, "LeaveWarning");
        UIKit.fill(UIKit.image(root, "Backdrop", null, UIKit.backdrop).RectTransform).SceneObject.GetComponent<Image>()!.RaycastTarget = true;
        Image card = UIKit.panelImage(root, "Card", UIKit.panel);
        UIKit.place(card.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(640, 330));
        Image border = UIKit.image(card.RectTransform, "Border", UIKit.frameSprite, UIKit.harm, sliced: true);
        UIKit.fill(border.RectTransform);
        WarningWindow w = root.SceneObject.AddComponent<WarningWindow>();
        TitleLocalized title = BaseConfirmWindow.buildTitle(card.RectTransform, new Vector2(0f, -52f), 40f);
        title.localizationID = "WARNING";
        UIText question = UIKit.text(card.RectTransform, "Description", 28f, key: "OPTIONS_LEAVE_WARNING");
        question.WordWrap = true;
        UIKit.place(question.RectTransform, new Vector2(0.5f), new Vector2(0f, 10f), new Vector2(560, 120));
        (w.cancelButton, w.confirmButton) = BaseConfirmWindow.answers(card.RectTransform, ("Cancel", "NO"), ("Confirm", "YES"), new Vector2(220, 64));
        w.cancelButton.OnClick.AddListener(w.cancelClicked);
        w.confirmButton.OnClick.AddListener(w.confirmClicked);
        root.SceneObject.SetActive(false);
        return w;
    }
}
