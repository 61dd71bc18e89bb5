namespace Kelvaro.Game.Core.Input;

/// <summary>
/// The hooks through which a platform-specific controller could supply buttons. None is attached, so every hook
/// answers false and the glyph is empty; the input queries still ask them, so one can be attached here alone.
/// </summary>
public static class CustomController
{
    public static bool isCustomKeysAvailable() => false;

    public static bool getLeft() => false;

    public static bool getRight() => false;

    public static bool getForward() => false;

    public static bool getUseItem() => false;

    public static bool getUseSkill() => false;

    public static bool getPause() => false;

    public static bool getUILeft() => false;

    public static bool getUIRight() => false;

    public static bool getUIUp() => false;

    public static bool getUIDown() => false;

    public static bool getUISubmit() => false;

    public static bool getUICancel() => false;

    public static bool getUIDelete() => false;

    public static bool getUITabLeft() => false;

    public static bool getUITabRight() => false;

    public static bool getUITabLeftAlt() => false;

    public static bool getUITabRightAlt() => false;

    public static bool getAnyInput() => false;

    public static string getInputSymbol(GamepadControls input, bool isPS4) => string.Empty;
}
