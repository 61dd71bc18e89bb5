using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;

namespace Kelvaro.Game.Core.Touch;

/// <summary>
/// The three on-screen touch zones of a level (left spin, right spin, forward), side by side. It lays them out from
/// the settings (which direction sits in which slot, each slot's weight, the buttons' opacity), copies their held
/// state into <see cref="InputData"/>'s zones every frame, shows a pressed state on each outline, and shows the group
/// only while the player is on touch. The weights belong to the slot positions, not to the directions.
/// </summary>
[ContentType("TouchInput")]
public sealed class TouchInput : BaseBehavior, IUpdatable
{
    public InputData? inputData;
    public bool skipPositioning;
    public SceneObject? touchInputThreeButtons;
    public Animator? threeButtonsHiddenAnimator;
    public Image[] touchThreeButtonsImage = [];
    public RectTransform? touchThreeButtonsLeft;
    public RectTransform? touchThreeButtonsRight;
    public RectTransform? touchThreeButtonsForward;
    public TouchZoneButton? leftButton;
    public TouchZoneButton? rightButton;
    public TouchZoneButton? forwardButton;
    public RectTransform? leftCircleOutline;
    public RectTransform? rightCircleOutline;
    public RectTransform? fowardCircleOutline;

    private static readonly Vector3 mirroredPressed = new(-0.96f, 0.96f, 0.96f);
    private static readonly Vector3 mirroredReleased = new(-1f, 1f, 1f);
    private static readonly Vector3 pressedScale = new(0.96f, 0.96f, 0.96f);

    private bool _leftButtonPressed;
    private bool _rightButtonPressed;
    private bool _fowardButtonPressed;

    public bool isInitialized { get; private set; }

    public float totalWidth { get; private set; }

    /// <summary>The group is hidden.</summary>
    public bool state { get; private set; }

    /// <summary>The input source the layout was made for.</summary>
    public InputSourceType inputType { get; private set; } = InputSourceType.None;

    /// <summary>The settings the layout follows; the run's settings unless a test gives its own.</summary>
    public Config? config { get; set; }

    private Config? settings => config ?? Config.instance;

    /// <summary>The input facade: the one set in the scene, or the main manager's.</summary>
    private InputData? input => inputData ??= MainManager.Instance?.inputData;

    /// <summary>
    /// The horizontal insets (from the parent's left and right edges) of the three slots, leftmost first. Weights
    /// that cannot be laid out (negative, not numbers, or adding up to nothing) give the default split; a weight below
    /// <see cref="Config.minWeight"/> counts as that minimum, so every button keeps a width a finger can reach.
    /// </summary>
    public static (float left, float right)[] slotInsets(float width, float leftWeight, float rightWeight, float forwardWeight)
    {
        bool usable = float.IsFinite(leftWeight) && float.IsFinite(rightWeight) && float.IsFinite(forwardWeight)
            && leftWeight >= 0f && rightWeight >= 0f && forwardWeight >= 0f && leftWeight + rightWeight + forwardWeight > 0f;
        if (!usable)
        {
            (leftWeight, rightWeight, forwardWeight) = (Config.defaultLeftWeight, Config.defaultRightWeight, Config.defaultForwardWeight);
        }
        leftWeight = Math.Max(leftWeight, Config.minWeight);
        rightWeight = Math.Max(rightWeight, Config.minWeight);
        forwardWeight = Math.Max(forwardWeight, Config.minWeight);
        float s = leftWeight + rightWeight + forwardWeight;
        return
        [
            (0f, width * (rightWeight + forwardWeight) / s),
            (width * leftWeight / s, width * forwardWeight / s),
            (width * (leftWeight + rightWeight) / s, 0f),
        ];
    }

    /// <summary>Lays the group out for the current input source; the options call it again when they change.</summary>
    public void initializeInputs()
    {
        totalWidth = rectTransform?.Rect.Width ?? 0f;
        if (!(totalWidth > 0f))
        {
            isInitialized = false;
            return;
        }
        resetTouch();
        if (input is not null && input.currentInputSource == InputSourceType.None)
        {
            MainManager.Instance?.resetInput();
        }
        inputType = input?.currentInputSource ?? InputSourceType.None;
        if (inputType == InputSourceType.Touch)
        {
            if (touchInputThreeButtons is not null && !touchInputThreeButtons.ActiveInHierarchy)
            {
                touchInputThreeButtons.SetActiveCustom(true);
                threeButtonsHiddenAnimator?.Update(0f);
            }
            touchThreeButtonsImage.setAlpha(settings?.inputAlpha ?? 1f);
            if (!skipPositioning)
            {
                layOut();
            }
            threeButtonsHiddenAnimator?.SetBool(StringHelper.hide, state);
        }
        else
        {
            touchInputThreeButtons.SetActiveCustom(false);
        }
        isInitialized = true;
    }

    /// <summary>Hides or shows the group (the interface root calls it every frame once laid out).</summary>
    public void setState(bool hidden)
    {
        if (hidden != state && isInitialized)
        {
            state = hidden;
            threeButtonsHiddenAnimator?.SetBool(StringHelper.hide, state);
        }
    }

    /// <summary>Lets go of every zone, so none stays held across a layout or a conversation.</summary>
    public void resetTouch()
    {
        leftButton?.reset();
        rightButton?.reset();
        forwardButton?.reset();
        input?.resetTouch();
    }

    public void managedUpdate()
    {
        if (!isInitialized || input is not InputData data)
        {
            return;
        }
        data.setForwardTouch(forwardButton?.isPressed ?? false);
        data.setLeftTouch(leftButton?.isPressed ?? false);
        data.setRightTouch(rightButton?.isPressed ?? false);
    }

    public void managedLateUpdate()
    {
        if (!isInitialized)
        {
            if (settings is not null)
            {
                initializeInputs();
            }
            if (!isInitialized)
            {
                return;
            }
        }
        if (inputType != (input?.currentInputSource ?? InputSourceType.None))
        {
            initializeInputs();
        }
        showPressed(leftButton, ref _leftButtonPressed, leftCircleOutline, mirrored: true);
        showPressed(forwardButton, ref _fowardButtonPressed, fowardCircleOutline, mirrored: true);
        showPressed(rightButton, ref _rightButtonPressed, rightCircleOutline, mirrored: false);
    }

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerUpdate(this);
        BehaviorManager.Instance?.registerLateUpdate(this);
        state = true;
        threeButtonsHiddenAnimator?.Update(0f);
        threeButtonsHiddenAnimator?.SetBool(StringHelper.hide, state);
        _leftButtonPressed = false;
        _rightButtonPressed = false;
        _fowardButtonPressed = false;
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterUpdate(this);
        BehaviorManager.Instance?.unregisterLateUpdate(this);
    }

    private static void showPressed(TouchZoneButton? button, ref bool shown, RectTransform? outline, bool mirrored)
    {
        bool pressed = button?.isPressed ?? false;
        if (pressed == shown)
        {
            return;
        }
        shown = pressed;
        if (outline is not null)
        {
            outline.LocalScale = mirrored ? (pressed ? mirroredPressed : mirroredReleased) : (pressed ? pressedScale : Vector3.One);
        }
    }

    private void layOut()
    {
        Config? c = settings;
        List<TouchDirections> order = c?.inputButtonOrder ?? [.. Config.defaultButtonOrder];
        if (!Config.isCompleteOrder(order))
        {
            order = [.. Config.defaultButtonOrder];
        }
        (float l, float r, float f) = c?.touchWeights ?? (Config.defaultLeftWeight, Config.defaultRightWeight, Config.defaultForwardWeight);
        (float left, float right)[] insets = slotInsets(totalWidth, l, r, f);
        for (int slot = 0; slot < 3; slot++)
        {
            RectTransform? rect = order[slot] switch
            {
                TouchDirections.Left => touchThreeButtonsLeft,
                TouchDirections.Right => touchThreeButtonsRight,
                _ => touchThreeButtonsForward,
            };
            if (rect is null)
            {
                continue;
            }
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = new Vector2(insets[slot].left, 0f);
            rect.OffsetMax = new Vector2(-insets[slot].right, 0f);
        }
    }
}
