using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Touch;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Services;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Options;

/// <summary>
/// The touch layout editor: the opacity and the flask and skill placement of its base, and the order and widths of
/// the three hero buttons (spin left, spin right, forward). The order button steps through the six orders; each
/// slot's width is its weight's share of the preview's width, the same arithmetic the level's touch buttons use, so
/// the preview shows what the level will. The order named on the button is always the one stored.
/// </summary>
[ContentType("Input3ButtonsConfig")]
public sealed class Input3ButtonsConfig : Input2ButtonsConfig
{
    /// <summary>The six orders in the order the button steps through them, first slot first.</summary>
    public static readonly TouchDirections[][] orders =
    [
        [TouchDirections.Left, TouchDirections.Right, TouchDirections.Foward],
        [TouchDirections.Foward, TouchDirections.Left, TouchDirections.Right],
        [TouchDirections.Left, TouchDirections.Foward, TouchDirections.Right],
        [TouchDirections.Right, TouchDirections.Left, TouchDirections.Foward],
        [TouchDirections.Foward, TouchDirections.Right, TouchDirections.Left],
        [TouchDirections.Right, TouchDirections.Foward, TouchDirections.Left],
    ];

    public RectTransform? left;

    public RectTransform? right;

    public RectTransform? forward;

    public UIText? inputButtonOrderText;

    public Slider? leftWeightSlider;

    public UIText? leftWeightText;

    public Slider? rightWeightSlider;

    public UIText? rightWeightText;

    public Slider? forwardWeightSlider;

    public UIText? forwardWeightText;

    public Selectable? firstSelected;

    /// <summary>The preview the three buttons share.</summary>
    public RectTransform? previewRect;

    public float totalWidth;

    public float leftWeight = Config.defaultLeftWeight;

    public float rightWeight = Config.defaultRightWeight;

    public float forwardWeight = Config.defaultForwardWeight;

    /// <summary>The index in <see cref="orders"/> of the order shown and stored.</summary>
    public int touchButtonIndex;

    public bool isInitialized;

    /// <summary>The index of an order in <see cref="orders"/>; an order that is not one of them reads as the first.</summary>
    public static int indexOf(IReadOnlyList<TouchDirections> order)
    {
        for (int i = 0; i < orders.Length; i++)
        {
            if (order.Count == 3 && order[0] == orders[i][0] && order[1] == orders[i][1] && order[2] == orders[i][2])
            {
                return i;
            }
        }
        return 0;
    }

    /// <summary>The order after a press of the order button.</summary>
    public static int nextOrder(int index) => index + 1 >= orders.Length || index < 0 ? 0 : index + 1;

    public override void openWindow()
    {
        AccessPoint.hideAccessPoint();
        base.openWindow();
        UISelection.select(firstSelected);
        initializeButtonLayout();
        isInitialized = true;
    }

    public override void closeWindow()
    {
        AccessPoint.showAccessPoint();
        releaseInterface(this);
        SceneObject.SetActiveCustom(false);
        AudioManager.Instance?.playButtonPress();
        isInitialized = false;
        raiseComplete();
    }

    public override void restoreDefault()
    {
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        Config c = Config.instance;
        c.inputButtonOrder = [.. Config.defaultButtonOrder];
        c.inputLeftWeight = Config.defaultLeftWeight;
        c.inputRightWeight = Config.defaultRightWeight;
        c.inputForwardWeight = Config.defaultForwardWeight;
        initializeButtonLayout();
        base.restoreDefault();
    }

    public void leftWeight_onValueChanged(float value) => weightChanged(value, ref leftWeight, leftWeightText, v => Config.instance.inputLeftWeight = v);

    public void rightWeight_onValueChanged(float value) => weightChanged(value, ref rightWeight, rightWeightText, v => Config.instance.inputRightWeight = v);

    public void forwardWeight_onValueChanged(float value) => weightChanged(value, ref forwardWeight, forwardWeightText, v => Config.instance.inputForwardWeight = v);

    private void weightChanged(float value, ref float field, UIText? text, Action<float> store)
    {
        // The sliders are set while the editor opens; those values are the stored ones already.
        if (!isInitialized)
        {
            return;
        }
        AudioManager.Instance?.playSliderChange();
        store(value);
        field = value;
        text?.setText(percent(value));
        refreshLayout();
    }

    /// <summary>The sliders, fields and texts take the stored weights, the order button names the stored order.</summary>
    public void initializeButtonLayout()
    {
        Config c = Config.instance;
        leftWeight = setWeight(leftWeightSlider, leftWeightText, c.inputLeftWeight);
        rightWeight = setWeight(rightWeightSlider, rightWeightText, c.inputRightWeight);
        forwardWeight = setWeight(forwardWeightSlider, forwardWeightText, c.inputForwardWeight);
        touchButtonIndex = indexOf(c.inputButtonOrder);
        showOrderLabel();
        refreshLayout();
    }

    private static float setWeight(Slider? slider, UIText? text, float value)
    {
        slider?.SetValueWithoutNotify(value);
        text?.setText(percent(value));
        return value;
    }

    /// <summary>The order button: the next of the six orders, stored at once.</summary>
    public void dropdown_onValuedChanged()
    {
        touchButtonIndex = nextOrder(touchButtonIndex);
        AudioManager.Instance?.playButtonPress();
        Config.instance.inputButtonOrder = [.. orders[touchButtonIndex]];
        showOrderLabel();
        refreshLayout();
    }

    private void showOrderLabel()
        => LocalizationManager.Instance?.setTextAndFont(StringHelper.optionsThreeButtonOrder[touchButtonIndex], inputButtonOrderText, false);

    /// <summary>Each slot as wide as its weight's share of the preview, side by side without gaps.</summary>
    public void refreshLayout()
    {
        RectTransform? area = previewRect ?? rectTransform;
        if (area is not null)
        {
            totalWidth = area.Rect.Width;
        }
        (float left, float right)[] insets = TouchInput.slotInsets(totalWidth, leftWeight, rightWeight, forwardWeight);
        List<TouchDirections> order = Config.instance.inputButtonOrder;
        for (int slot = 0; slot < 3 && slot < order.Count; slot++)
        {
            RectTransform? rect = order[slot] switch
            {
                TouchDirections.Left => left,
                TouchDirections.Right => right,
                TouchDirections.Foward => forward,
                _ => null,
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

    protected override void Update()
    {
        if (SceneObject.ActiveInHierarchy && UISelection.isEmpty())
        {
            UISelection.select(firstSelected);
        }
    }
}
