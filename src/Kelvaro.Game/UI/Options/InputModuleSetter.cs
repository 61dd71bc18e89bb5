using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Input;

namespace Kelvaro.Game.UI.Options;

/// <summary>
/// Points the interface's navigation at the axes of the keyboard layout in the settings (the arrows and the pads move
/// the selection either way; the letters are W A S D on QWERTY and Z Q S D on AZERTY), and follows a change of layout
/// by the end of the frame it was made in.
/// </summary>
[ContentType("InputModuleSetter")]
public sealed class InputModuleSetter : Behaviour
{
    public UIInputModule? inputModule;

    public KeyboardType currentType { get; private set; } = KeyboardType.Qwerty;

    protected override void Awake()
    {
        inputModule ??= GetComponent<UIInputModule>();
        apply(KeyboardType.Qwerty);
    }

    protected override void LateUpdate()
    {
        if (Config.instance.keyboardType != currentType)
        {
            apply(Config.instance.keyboardType);
        }
    }

    private void apply(KeyboardType type)
    {
        currentType = type;
        if (inputModule is null)
        {
            return;
        }
        bool azerty = type == KeyboardType.Azerty;
        inputModule.HorizontalAxis = azerty ? StringHelper.uiHorizontalAzerty : StringHelper.uiHorizontalQwerty;
        inputModule.VerticalAxis = azerty ? StringHelper.uiVerticalAzerty : StringHelper.uiVerticalQwerty;
    }
}
