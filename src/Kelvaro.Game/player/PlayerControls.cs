using Kelvaro.Engine.Input;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Player;

/// <summary>
/// The hero's three inputs as the game names them ("Left", "Right", "Forward"), each read in its plain form and its
/// two keyboard-layout forms. Until the game's input data binds the actions, <see cref="ensureBindings"/> gives any
/// action that has no binding yet the standard keys (arrows; A/D/W in the plain and qwerty forms, Q/D/Z in the azerty
/// form) and the gamepad's shoulder buttons and bottom face button.
/// </summary>
public static class PlayerControls
{
    public static readonly string[] Left = [StringHelper.left, StringHelper.leftQwerty, StringHelper.leftAzerty];
    public static readonly string[] Right = [StringHelper.right, StringHelper.rightQwerty, StringHelper.rightAzerty];
    public static readonly string[] Forward = [StringHelper.forward, StringHelper.forwardQwerty, StringHelper.forwardAzerty];

    /// <summary>Whether any form of the action is held.</summary>
    public static bool held(InputPlayer input, string[] forms)
    {
        foreach (string form in forms)
        {
            if (input.GetButton(form))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Adds the standard bindings for the three actions that the map does not have yet.</summary>
    public static void ensureBindings(InputActionMap map)
    {
        add(map, StringHelper.left, InputActionMap.KeyBinding(Key.Left), InputActionMap.KeyBinding(Key.A),
            InputActionMap.ButtonBinding(GamepadButton.LeftBumper), InputActionMap.ButtonBinding(GamepadButton.DPadLeft));
        add(map, StringHelper.leftQwerty, InputActionMap.KeyBinding(Key.A));
        add(map, StringHelper.leftAzerty, InputActionMap.KeyBinding(Key.Q));
        add(map, StringHelper.right, InputActionMap.KeyBinding(Key.Right), InputActionMap.KeyBinding(Key.D),
            InputActionMap.ButtonBinding(GamepadButton.RightBumper), InputActionMap.ButtonBinding(GamepadButton.DPadRight));
        add(map, StringHelper.rightQwerty, InputActionMap.KeyBinding(Key.D));
        add(map, StringHelper.rightAzerty, InputActionMap.KeyBinding(Key.D));
        add(map, StringHelper.forward, InputActionMap.KeyBinding(Key.Up), InputActionMap.KeyBinding(Key.W),
            InputActionMap.KeyBinding(Key.Space), InputActionMap.ButtonBinding(GamepadButton.A));
        add(map, StringHelper.forwardQwerty, InputActionMap.KeyBinding(Key.W));
        add(map, StringHelper.forwardAzerty, InputActionMap.KeyBinding(Key.Z));
    }

    private static void add(InputActionMap map, string name, params InputBinding[] bindings)
    {
        if (map.Find(name) is null)
        {
            map.Add(name, InputActionType.Button, bindings);
        }
    }
}
