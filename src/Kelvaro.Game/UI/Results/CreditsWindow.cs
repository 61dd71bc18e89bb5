using System.Collections;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Save;
using Kelvaro.Game.Services;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Results;

/// <summary>
/// The credits, scrolling up at a constant speed. From the options on the main menu it is an ordinary window that a
/// continue press (or the end of the scroll) closes. After the end of the story (<see cref="closeToHub"/>) there is no
/// continue button: a submit or cancel press shows a hold-to-close bar, and holding it to the end, or the scroll
/// reaching its end, records the level as finished and goes on to the closing scene (and from it to the hub).
/// </summary>
[ContentType("CreditsWindow")]
public sealed class CreditsWindow : BaseWindow, IUpdatable
{
    public InputData? inputData;

    public bool closeToHub;

    /// <summary>How long the hold-to-close bar stays up when it is not held.</summary>
    public float timeToHideHoldControls = 5f;

    /// <summary>How long submit must be held to close the end-of-story credits.</summary>
    public float holdDuration = 1f;

    public float topPosition = 3000f;

    public float lowerPosition = -1000f;

    public Vector2 velocity = new(0f, 100f);

    public SceneObject? skipButton;

    public SceneObject? holdToCloseButton;

    public Image? holdFill;

    public RectTransform? creditContainer;

    public bool isScrolling;

    public float timeToHideSkip;

    /// <summary>How long submit has been held on the hold bar.</summary>
    public float heldTime;

    /// <summary>Called once the menu-mode credits have closed (the options take the selection back).</summary>
    public Action? onComplete;

    private bool _closing;

    // Submit went down and has not come up since: the bar is being held.
    private bool _submitHeld;

    private bool isHolding => holdToCloseButton is { ActiveInHierarchy: true } && _submitHeld;

    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public void startScroll() => isScrolling = true;

    public void showHoldToCloseButton()
    {
        if (!closeToHub || holdToCloseButton is null || holdToCloseButton.ActiveSelf)
        {
            return;
        }
        timeToHideSkip = timeToHideHoldControls;
        heldTime = 0f;
        holdToCloseButton.SetActiveCustom(true);
    }

    public override void close()
    {
        if (lockInterface || _closing)
        {
            return;
        }
        _closing = true;
        holdInterface(this);
        AudioManager.Instance?.playButtonPress();
        if (closeToHub)
        {
            DataManager.data?.finishLevel();
            lockInterface = true;
            MainManager.Instance?.openScene(EndGameWindow.closingScene());
            return;
        }
        AccessPoint.showAccessPoint();
        isScrolling = false;
        if (animator is { } a && canAnimate(a))
        {
            setTrigger(a, StringHelper.close);
        }
        else
        {
            closeWindow();
        }
    }

    protected override IEnumerator _closeWindow()
    {
        IEnumerator closing = base._closeWindow();
        while (closing.MoveNext())
        {
            yield return closing.Current;
        }
        onComplete?.Invoke();
    }

    protected override IEnumerator _openWindow()
    {
        holdInterface(this);
        _closing = false;
        isScrolling = false;
        heldTime = 0f;
        if (creditContainer is not null)
        {
            creditContainer.AnchoredPosition = new Vector2(creditContainer.AnchoredPosition.X, lowerPosition);
        }
        skipButton?.SetActiveCustom(false);
        holdToCloseButton?.SetActiveCustom(false);
        SceneObject.SetActiveCustom(true);
        if (animator is { IsInitialized: true } a)
        {
            a.Update(0f);
        }
        announceOpen();
        yield return null;
        foreach (CreditsRole role in SceneObject.GetComponentsInChildren<CreditsRole>(true))
        {
            role.updateTitleDecoration();
        }
        yield return Wait.UnscaledSeconds(0.5);
        skipButton?.SetActiveCustom(!closeToHub);
        // The scroll starts with the opening clip's end; the lock goes with it.
        startScroll();
        releaseInterface(this);
    }

    public void managedUpdate()
    {
        if (!isOpen)
        {
            return;
        }
        float dt = World.Time.UnscaledDeltaTime;
        if (inputData is not null)
        {
            if (inputData.getSubmitDown())
            {
                _submitHeld = true;
            }
            else if (inputData.getSubmitUp())
            {
                _submitHeld = false;
            }
        }
        if (isScrolling)
        {
            if (creditContainer is not null && creditContainer.AnchoredPosition.Y < topPosition)
            {
                creditContainer.AnchoredPosition += velocity * dt;
            }
            else
            {
                isScrolling = false;
                close();
            }
            if (inputData is not null)
            {
                if (closeToHub || !(skipButton?.ActiveInHierarchy ?? false))
                {
                    if (inputData.getSubmitDown() || inputData.getCancelDown())
                    {
                        showHoldToCloseButton();
                    }
                }
                else if (inputData.getSubmitDown())
                {
                    close();
                }
            }
        }
        if (holdToCloseButton is null || !holdToCloseButton.ActiveSelf)
        {
            return;
        }
        if (isHolding)
        {
            heldTime += dt;
            if (heldTime >= holdDuration)
            {
                close();
            }
        }
        else
        {
            heldTime = 0f;
            timeToHideSkip -= dt;
            if (timeToHideSkip <= 0f)
            {
                holdToCloseButton.SetActiveCustom(false);
            }
        }
        if (holdFill is not null)
        {
            holdFill.FillAmount = holdDuration > 0f ? Math.Clamp(heldTime / holdDuration, 0f, 1f) : 1f;
        }
    }

    /// <summary>The sections of the credits: a title key and the lines under it.</summary>
    public static readonly (string role, string[] lines)[] sections =
    [
        ("CREDITS_ROLE_GAME", ["CREDITS_LINE_STUDIO"]),
        ("CREDITS_ROLE_DESIGN", ["CREDITS_LINE_TEAM"]),
        ("CREDITS_ROLE_PROGRAMMING", ["CREDITS_LINE_TEAM"]),
        ("CREDITS_ROLE_ART", ["CREDITS_LINE_TEAM"]),
        ("CREDITS_ROLE_SOUND", ["CREDITS_LINE_TEAM"]),
        ("CREDITS_ROLE_LOCALIZATION", ["CREDITS_LINE_TRANSLATORS"]),
        ("CREDITS_ROLE_TESTING", ["CREDITS_LINE_PLAYERS"]),
        ("CREDITS_ROLE_THANKS", ["CREDITS_LINE_THANKS"]),
    ];

    /// <summary>The credits over the whole screen: a dark backdrop, the scrolling sections and the two close controls.</summary>
    public static CreditsWindow build(RectTransform canvas, InputData? input, bool closeToHub)
    {
        RectTransform root = UIKit.windowRoot(canvas, "Credits");
        Image dim = UIKit.image(root, "Backdrop", null, new Engine.Mathematics.Color(0.02f, 0.03f, 0.06f, 0.97f));
        UIKit.fill(dim.RectTransform);
        dim.RaycastTarget = true;
        CreditsWindow w = root.SceneObject.AddComponent<CreditsWindow>();
        w.inputData = input;
        w.closeToHub = closeToHub;
        const float sectionHeight = 190f;
        RectTransform container = UIKit.place(UIKit.rect(root, "Container"), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(900, sections.Length * sectionHeight), new Vector2(0.5f, 1f));
        w.creditContainer = container;
        for (int i = 0; i < sections.Length; i++)
        {
            (string role, string[] lines) = sections[i];
            CreditsRole title = CreditsRole.build(container, "Role" + i, role, new Vector2(0f, -30f - (i * sectionHeight)));
            for (int j = 0; j < lines.Length; j++)
            {
                UIText line = UIKit.text(container, "Line" + i + "_" + j, 30f, key: lines[j]);
                UIKit.place(line.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -100f - (i * sectionHeight) - (j * 40f)), new Vector2(860, 40));
            }
            _ = title;
        }
        // The scroll runs from below the screen until the last section has left at the top.
        w.lowerPosition = 0f;
        w.topPosition = (sections.Length * sectionHeight) + 720f;
        Button skip = UIKit.button(root, "Continue", "CONTINUE", new Vector2(240, 60), 28f);
        UIKit.place(skip.RectTransform, new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(240, 60), new Vector2(1f, 0f));
        skip.OnClick.AddListener(w.close);
        w.skipButton = skip.SceneObject;
        Image hold = UIKit.panelImage(root, "HoldToClose", UIKit.panel);
        UIKit.place(hold.RectTransform, new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(320, 60), new Vector2(1f, 0f));
        Image fill = UIKit.image(hold.RectTransform, "Fill", UIKit.panelSprite, UIKit.gold);
        UIKit.fill(fill.RectTransform, 4f);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        w.holdFill = fill;
        UIText holdLabel = UIKit.overWorld(UIKit.text(hold.RectTransform, "Label", 24f, key: "CREDITS_HOLD_TO_CLOSE"));
        UIKit.fill(holdLabel.RectTransform, 6f);
        w.holdToCloseButton = hold.SceneObject;
        hold.SceneObject.SetActive(false);
        root.SceneObject.SetActive(false);
        return w;
    }
}
