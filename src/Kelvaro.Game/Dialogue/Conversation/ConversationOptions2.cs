/*
 * Draws a two-way choice and passes taps on to the conversation window. build creates both
 * balloons through option, wires their buttons to touchLeft and touchRight, and returns an
 * inactive root that its caller has to activate. displayOptions then resets the look and fills in
 * the texts, after which setToLeftOption or setToRightOption marks an answer and showButtons opens
 * it to taps. The current index lives in the window: the touch methods read it and ask the window
 * to move or choose, while the highlight methods only draw.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI.Windows;
using Color = Kelvaro.Engine.Mathematics.Color;

namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>
/// The two answers of a choice, as two balloons side by side: the highlighted one rises, turns gold and gets the
/// pointer. A tap on an answer highlights it; a second tap on the same answer chooses it.
/// </summary>
[ContentType("ConversationOptions2")]
public sealed class ConversationOptions2 : BaseBehavior
{
    public Image? balloonLeft;

    public Image? balloonRight;

    public UIText? textLeft;

    public UIText? textRight;

    public SceneObject? buttonLeft;

    public SceneObject? buttonRight;

    public SceneObject? outlineLeft;

    public SceneObject? outlineRight;

    public RectTransform? cursor;

    public float defaultSize = 34f;

    public float emojiSize = 60f;

    public Color selected = new(0.96f, 0.76f, 0.3f);

    public Color deselected = new(1f, 0.98f, 0.93f);

    /// <summary>
    /// Resting height, restored by display and, for the answer that is not highlighted, by
    /// highlight. option places new balloons at a literal 250, so change both together to keep them
    /// level.
    /// </summary>
    public float balloonLowY = 250f;

    public float balloonHighY = 300f;

    /// <summary>The window whose choice the touch buttons drive.</summary>
    public ConversationUI? window;

    /// <summary>How many options the last set had.</summary>
    public int optionCount { get; private set; }

    private RectTransform? balloonLeftRectTrans => balloonLeft?.RectTransform;

    private RectTransform? balloonRightRectTrans => balloonRight?.RectTransform;

    /// <summary>Builds the pair under the window's root, hidden.</summary>
    public static ConversationOptions2 build(RectTransform parent, ConversationUI window)
    {
        RectTransform root = UIKit.fill(UIKit.rect(parent, "Options"));
        ConversationOptions2 o = root.SceneObject.AddComponent<ConversationOptions2>();
        o.window = window;
        (o.balloonLeft, o.textLeft, o.outlineLeft, o.buttonLeft) = option(root, "Left", -250f, o.touchLeft);
        (o.balloonRight, o.textRight, o.outlineRight, o.buttonRight) = option(root, "Right", 250f, o.touchRight);
        o.cursor = UIKit.place(UIKit.rect(root, "Cursor"), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(34f, 34f), new Vector2(0.5f));
        // The pointer bobs towards the answer inside the cursor, which the highlight moves.
        Image pointer = UIKit.image(o.cursor, "Arrow", UIKit.panelSprite, UIKit.gold, sliced: true);
        UIKit.place(pointer.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(34f, 34f), new Vector2(0.5f));
        pointer.RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        // AnimateArrows rewrites its rectangle's anchored position every late update, relative to
        // where it first stood. It therefore gets this child; on the cursor itself it would
        // overwrite the tween that highlight runs.
        pointer.SceneObject.AddComponent<AnimateArrows>().rectTrans = pointer.RectTransform;
        o.cursor.SceneObject.SetActive(false);
        root.SceneObject.SetActive(false);
        return o;
    }

    /// <summary>Shows the texts of an option set. Only a set of two is shown; another size is reported and changes nothing.</summary>
    public void displayOptions(IReadOnlyList<string> options) => startRoutine(display(options), RoutineSegment.LateUpdate);

    public void setToLeftOption() => highlight(left: true);

    public void setToRightOption() => highlight(left: false);

    /// <summary>The left button: highlights the left answer, or chooses it when it is highlighted already.</summary>
    public void touchLeft()
    {
        if (window is null)
        {
            return;
        }
        // Index 0 is the left answer. When the right one is current, the tap goes through
        // previousOption, so the index changes only in the window.
        if (window.currentOption == 0)
        {
            window.chooseOption();
        }
        else
        {
            window.previousOption();
        }
    }

    public void touchRight()
    {
        if (window is null)
        {
            return;
        }
        // Index 1 is the right answer; from index 0 the first tap moves there with nextOption and
        // the second one chooses.
        if (window.currentOption == 1)
        {
            window.chooseOption();
        }
        else
        {
            window.nextOption();
        }
    }

    /// <summary>Shows or hides the two touch buttons.</summary>
    public void showButtons(bool show)
    {
        buttonLeft?.SetActive(show);
        // The right button also needs a second option, so display must have set optionCount first:
        // with a count of 1, showing the buttons turns on the left one alone.
        buttonRight?.SetActive(show && optionCount > 1);
    }

    private IEnumerator display(IReadOnlyList<string> options)
    {
        // Capped at the two balloons there are: three options count as 2, an empty list as 0.
        optionCount = Math.Min(2, options.Count);
        if (options.Count != 2)
        {
            Engine.Diagnostics.Log.Warning("Dialogue", "wrong number of options (" + options.Count + "). should be 2");
        }
        foreach (Image? b in new[] { balloonLeft, balloonRight })
        {
            if (b is not null)
            {
                b.Color = deselected;
                b.RectTransform.AnchoredPosition = new Vector2(b.RectTransform.AnchoredPosition.X, balloonLowY);
            }
        }
        outlineLeft?.SetActive(false);
        outlineRight?.SetActive(false);
        cursor?.SceneObject.SetActive(false);
        // Taps stay off for the new set until showButtons is called with true.
        showButtons(false);
        // With one option only the left balloon shows; three or more show the first two, so the choice stays one of
        // the answers the script offers.
        balloonRight?.SceneObject.SetActive(options.Count >= 2);
        // Puts the balloons and the cursor in the same sibling order for each new set, whichever
        // answer the last highlight moved to the end.
        balloonLeft?.RectTransform.SetAsLastSibling();
        LocalizationManager? l = LocalizationManager.Instance;
        l?.setFont(textLeft, false, false);
        l?.setFont(textRight, false, false);
        if (textLeft is not null)
        {
            // An empty list puts the notFound text here instead of indexing past its end.
            textLeft.Text = options.Count > 0 ? options[0] : StringHelper.notFound;
        }
        if (textRight is not null)
        {
            textRight.Text = options.Count > 1 ? options[1] : StringHelper.notFound;
        }
        yield return null;
        fitSize(textLeft);
        fitSize(textRight);
    }

    private void fitSize(UIText? text)
    {
        if (text is null)
        {
            return;
        }
        string t = text.Text;
        // Only a sprite tag at the very start, in upper or lower case, selects emojiSize; a text
        // with words before its tag keeps defaultSize.
        bool startsWithSprite = t.StartsWith("<sprite", StringComparison.OrdinalIgnoreCase);
        text.FontSize = startsWithSprite ? emojiSize : defaultSize;
    }

    private void highlight(bool left)
    {
        RectTransform? on = left ? balloonLeftRectTrans : balloonRightRectTrans;
        RectTransform? off = left ? balloonRightRectTrans : balloonLeftRectTrans;
        if (balloonLeft is not null)
        {
            balloonLeft.Color = left ? selected : deselected;
        }
        if (balloonRight is not null)
        {
            balloonRight.Color = left ? deselected : selected;
        }
        outlineLeft?.SetActive(left);
        outlineRight?.SetActive(!left);
        // The movement needs both balloons; with one missing, the colours and outlines set above
        // still apply.
        if (on is null || off is null)
        {
            return;
        }
        TweenManager tweens = World.Tweens();
        // Both old tweens must end first: a rise still running on the answer that just lost the
        // highlight would keep lifting it after the drop to balloonLowY below.
        tweens.Kill(on);
        tweens.Kill(off);
        on.SetAsLastSibling();
        off.AnchoredPosition = new Vector2(off.AnchoredPosition.X, balloonLowY);
        on.TweenAnchoredPosition(new Vector2(on.AnchoredPosition.X, balloonHighY), 0.42f).SetEase(Ease.OutCubic).SetUpdate(true);
        if (cursor is not null)
        {
            cursor.SceneObject.SetActive(true);
            tweens.Kill(cursor);
            cursor.SetAsLastSibling();
            Vector2 size = on.SizeDelta;
            // The cursor shares the balloons' bottom-centre anchor, so their coordinates carry
            // over. The height works out as balloonHighY plus a fifth of the balloon's height: for
            // the right balloon at x 250, sized 440 by 150, the target is 250 + 176 = 426 across
            // and 300 - 120 + 150 = 330 up. It uses the final height because the balloon is still
            // rising.
            cursor.TweenAnchoredPosition(new Vector2(on.AnchoredPosition.X + (0.4f * size.X), balloonHighY - (0.8f * size.Y) + size.Y), 0.42f).SetEase(Ease.OutElastic).SetUpdate(true);
        }
    }

    private static (Image Balloon, UIText Text, SceneObject Outline, SceneObject Button) option(RectTransform root, string side, float x, Action touch)
    {
        Image outline = UIKit.image(root, "Outline" + side, UIKit.frameSprite, UIKit.gold, sliced: true);
        Image balloon = UIKit.image(root, "Balloon" + side, UIKit.panelSprite, Color.White, sliced: true);
        // The pivot is at the bottom centre, so x of -250 and 250 makes the balloons span -470 to
        // -30 and 30 to 470, with a gap of 60 between them.
        UIKit.place(balloon.RectTransform, new Vector2(0.5f, 0f), new Vector2(x, 250f), new Vector2(440f, 150f), new Vector2(0.5f, 0f));
        UIText text = UIKit.text(balloon.RectTransform, "Text", 34f, shadow: false);
        text.Color = new Color(0.12f, 0.12f, 0.16f);
        UIKit.fill(text.RectTransform, 22f);
        outline.RectTransform.SetParent(balloon.RectTransform, false);
        // The negative padding makes the frame stand out 8 units past the balloon on each side; as
        // the balloon's child it also rises with it.
        UIKit.fill(outline.RectTransform, -8f);
        outline.SceneObject.SetActive(false);
        // A fully transparent image over the whole balloon serves as the touch area. It needs
        // RaycastTarget to receive taps, and as a child of the balloon it moves and hides with it.
        Image hit = UIKit.image(balloon.RectTransform, "Button" + side, null, new Color(1f, 1f, 1f, 0f));
        UIKit.fill(hit.RectTransform);
        hit.RaycastTarget = true;
        Button button = hit.SceneObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.OnClick.AddListener(touch);
        hit.SceneObject.SetActive(false);
        return (balloon, text, outline.SceneObject, hit.SceneObject);
    }
}
