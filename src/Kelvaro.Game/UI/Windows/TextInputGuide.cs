using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;

namespace Kelvaro.Game.UI.Windows;

/// <summary>
/// A text naming the control to press on the device in use: the keyboard's and touch's own texts, the pad's Y and
/// the PlayStation's triangle glyphs; nothing before any device is known. It follows every change of device.
/// </summary>
[ContentType("TextInputGuide")]
public sealed class TextInputGuide : BaseBehavior
{
    public InputData? inputData;

    public string touchInput = string.Empty;

    public string keyboardInput = string.Empty;

    public UIText? text;

    private MainManager? _main;

    /// <summary>The text for a device.</summary>
    public string textFor(InputSourceType source) => source switch
    {
        InputSourceType.Keyboard => keyboardInput,
        InputSourceType.Gamepad => StringHelper.gamepad_btn_Y,
        InputSourceType.PS4 => StringHelper.ps4_btn_tri,
        InputSourceType.Touch => touchInput,
        _ => string.Empty,
    };

    protected override void OnEnable()
    {
        _main = MainManager.Instance;
        if (_main is not null)
        {
            _main.onCurrentInputTypeChanged -= updateTextInput;
            _main.onCurrentInputTypeChanged += updateTextInput;
        }
        updateTextInput();
    }

    protected override void OnDisable()
    {
        if (_main is not null)
        {
            _main.onCurrentInputTypeChanged -= updateTextInput;
        }
        _main = null;
    }

    public void updateTextInput() => updateTextInput(inputData?.currentInputSource is { } s and not InputSourceType.None ? s : BaseWindow.currentInputType);

    private void updateTextInput(InputSourceType source) => text.setText(textFor(source));
}
