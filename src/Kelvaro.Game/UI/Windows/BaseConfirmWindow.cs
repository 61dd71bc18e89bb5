using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Localization;

namespace Kelvaro.Game.UI.Windows;

/// <summary>
/// The yes/no question: a localized title and description, confirm and cancel. It keeps no callbacks: the owner opens
/// it, waits while it is open and then reads <see cref="result"/> (empty when it was closed without an answer). The
/// first answer counts; a second press while the closing animation plays changes nothing.
/// </summary>
[ContentType("BaseConfirmWindow")]
public class BaseConfirmWindow : BaseWindow, IUpdatable
{
    public InputData? inputData;

    public Animator? animatorWindow;

    public Button? cancelButton;

    public Button? confirmButton;

    public TitleLocalized? title;

    public UIText? descriptionText;

    public bool? result { get; private set; }

    /// <summary>
    /// The question gives something up (a deletion, a copy written over): it opens with No focused, so a hurried
    /// confirm press keeps what the player has. Set by the owner before <see cref="open"/>.
    /// </summary>
    public bool startOnCancel { get; set; }

    // The frame the question was put: a press in that frame is the one that asked it (an Enter that chose the
    // action reaches the focused button later in the same frame), never its answer.
    private long _askedFrame = -1;

    public virtual void open(string titleKey, string descriptionKey, params object?[]? descriptionArgs)
    {
        if (title is not null)
        {
            title.localizationID = titleKey;
            if (isOpen)
            {
                title.apply();
            }
        }
        LocalizationManager.Instance?.setTextAndFontWithMask(descriptionKey, descriptionText, false, descriptionArgs);
        _askedFrame = World.Time.FrameCount;
        openWindow();
    }

    /// <summary>A button's answer: ignored in the frame the question was put.</summary>
    private void answer(bool value)
    {
        if (World.Time.FrameCount != _askedFrame)
        {
            setResult(value);
        }
    }

    /// <summary>Answers the question; ignored once answered, so a double press cannot answer twice.</summary>
    public virtual void setResult(bool value)
    {
        if (result.HasValue || !isOpen)
        {
            return;
        }
        result = value;
        AudioManager.Instance?.playButtonPress();
        Animator? a = animatorWindow ?? animator;
        if (a is not null && canAnimate(a))
        {
            setTrigger(a, StringHelper.close);
        }
        else
        {
            closeWindow();
        }
    }

    protected override void setFirstSelectedButton() => UISelection.select(startOnCancel ? cancelButton : confirmButton);

    protected override void onCurrentInputTypeChanged(InputSourceType type) => setFirstSelectedButton();

    protected override IEnumerator _openWindow()
    {
        result = null;
        SceneObject.SetActiveCustom(true);
        Animator? a = animatorWindow ?? animator;
        if (a is not null && a.IsInitialized)
        {
            a.Update(0f);
        }
        yield return null;
        setFirstSelectedButton();
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public virtual void managedUpdate()
    {
        if (!isOpen)
        {
            return;
        }
        if (UISelection.isEmpty())
        {
            setFirstSelectedButton();
        }
        if (inputData is not null && inputData.getCancelDown())
        {
            setResult(false);
        }
    }

    /// <summary>Builds the question window on a canvas: a dimmed screen, a card with the title, the text and two buttons.</summary>
    public static BaseConfirmWindow build(RectTransform canvas, InputData? input, string name = "ConfirmWindow")
    {
        RectTransform root = UIKit.windowRoot(canvas, name);
        UIKit.fill(UIKit.image(root, "Backdrop", null, UIKit.backdrop).RectTransform);
        Image card = UIKit.panelImage(root, "Card", UIKit.panel);
        UIKit.place(card.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(640, 330));
        Image border = UIKit.image(card.RectTransform, "Border", UIKit.frameSprite, UIKit.gold, sliced: true);
        UIKit.fill(border.RectTransform);
        var window = root.SceneObject.AddComponent<BaseConfirmWindow>();
        window.inputData = input;
        window.title = buildTitle(card.RectTransform, new Vector2(0f, -52f), 40f);
        window.descriptionText = UIKit.text(card.RectTransform, "Description", 28f);
        window.descriptionText.WordWrap = true;
        UIKit.place(window.descriptionText.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(560, 120));
        (window.cancelButton, window.confirmButton) = answers(card.RectTransform, ("Cancel", "NO"), ("Confirm", "YES"), new Vector2(220, 64));
        window.cancelButton.OnClick.AddListener(() => window.answer(false));
        window.confirmButton.OnClick.AddListener(() => window.answer(true));
        root.SceneObject.SetActive(false);
        return window;
    }

    /// <summary>Two answers side by side at a card's foot, 40 apart, each the other's left or right neighbour.</summary>
    public static (Button left, Button right) answers(RectTransform card, (string name, string key) left, (string name, string key) right, Vector2 size)
    {
        float offset = (size.X / 2f) + 20f;
        Button l = UIKit.button(card, left.name, left.key, size);
        UIKit.place(l.RectTransform, new Vector2(0.5f, 0f), new Vector2(-offset, 36f), size, new Vector2(0.5f, 0f));
        Button r = UIKit.button(card, right.name, right.key, size);
        UIKit.place(r.RectTransform, new Vector2(0.5f, 0f), new Vector2(offset, 36f), size, new Vector2(0.5f, 0f));
        l.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnRight: r);
        r.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnLeft: l);
        return (l, r);
    }

    /// <summary>A title line with its gold underline and two diamond ornaments that hug the text.</summary>
    public static TitleLocalized buildTitle(RectTransform parent, Vector2 topOffset, float size)
    {
        RectTransform holder = UIKit.place(UIKit.rect(parent, "Title"), new Vector2(0.5f, 1f), topOffset, new Vector2(560, 60), new Vector2(0.5f));
        UIText text = UIKit.text(holder, "Text", size);
        UIKit.fill(text.RectTransform);
        text.Color = UIKit.gold;
        Image line = UIKit.image(holder, "Underline", UIKit.panelSprite, UIKit.gold, sliced: true);
        UIKit.place(line.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -4f), new Vector2(300, 4), new Vector2(0.5f));
        RectTransform left = UIKit.diamond(holder, "LeftDetail", new Vector2(0.5f), Vector2.Zero, 14f);
        RectTransform right = UIKit.diamond(holder, "RightDetail", new Vector2(0.5f), Vector2.Zero, 14f);
        TitleLocalized title = holder.SceneObject.AddComponent<TitleLocalized>();
        title.titleText = text;
        title.titleLine = line.RectTransform;
        title.titleLeftDetail = left;
        title.titleRightDetail = right;
        return title;
    }
}
