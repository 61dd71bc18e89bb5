using System.Numerics;
using Kelvaro.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Engine.Raylib.UI;

/// <summary>
/// The interface's input from the desktop's devices. Navigation names: "Horizontal" and "Vertical" (arrows, WASD, the
/// pad's d-pad and left stick), "Submit" (Enter, Space, the pad's south button) and "Cancel" (Escape, Backspace, the
/// pad's east button); more names can be added, and the input module can be pointed at any of them. The mouse is the
/// pointer; raylib reports the held mouse as a touch on desktops, so fingers are not read separately here.
/// </summary>
public sealed class RaylibUIInput : IUIInputSource
{
    private const float StickDeadZone = 0.35f;
    private const int Pad = 0;

    public RaylibUIInput()
    {
        Axes["Horizontal"] = () => Digital(KeyboardKey.Right, KeyboardKey.D, GamepadButton.LeftFaceRight) - Digital(KeyboardKey.Left, KeyboardKey.A, GamepadButton.LeftFaceLeft) + Stick(GamepadAxis.LeftX);
        Axes["Vertical"] = () => Digital(KeyboardKey.Up, KeyboardKey.W, GamepadButton.LeftFaceUp) - Digital(KeyboardKey.Down, KeyboardKey.S, GamepadButton.LeftFaceDown) - Stick(GamepadAxis.LeftY);
        Buttons["Submit"] = () => RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter) || RL.IsKeyPressed(KeyboardKey.Space) || PadPressed(GamepadButton.RightFaceDown);
        Buttons["Cancel"] = () => RL.IsKeyPressed(KeyboardKey.Escape) || RL.IsKeyPressed(KeyboardKey.Backspace) || PadPressed(GamepadButton.RightFaceRight);
    }

    /// <summary>Named axes, each read when asked (-1 to 1).</summary>
    public Dictionary<string, Func<float>> Axes { get; } = new(StringComparer.Ordinal);

    /// <summary>Named buttons, each true in the frame it went down.</summary>
    public Dictionary<string, Func<bool>> Buttons { get; } = new(StringComparer.Ordinal);

    public bool MousePresent => true;

    public Vector2 MousePosition
    {
        get
        {
            Vector2 p = RL.GetMousePosition();
            return new Vector2(p.X, RL.GetRenderHeight() - p.Y);
        }
    }

    public Vector2 MouseScrollDelta => RL.GetMouseWheelMoveV();

    public IReadOnlyList<UITouch> Touches => [];

    public float GetAxisRaw(string axis) => Axes.TryGetValue(axis, out Func<float>? read) ? Math.Clamp(read(), -1f, 1f) : 0f;

    public bool GetButtonDown(string button) => Buttons.TryGetValue(button, out Func<bool>? read) && read();

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && RL.IsMouseButtonDown((MouseButton)button);

    private static float Digital(KeyboardKey key, KeyboardKey alternate, GamepadButton pad)
        => RL.IsKeyDown(key) || RL.IsKeyDown(alternate) || (RL.IsGamepadAvailable(Pad) && RL.IsGamepadButtonDown(Pad, pad)) ? 1f : 0f;

    private static float Stick(GamepadAxis axis)
    {
        if (!RL.IsGamepadAvailable(Pad))
        {
            return 0f;
        }
        float v = RL.GetGamepadAxisMovement(Pad, axis);
        return MathF.Abs(v) < StickDeadZone ? 0f : v;
    }

    private static bool PadPressed(GamepadButton button) => RL.IsGamepadAvailable(Pad) && RL.IsGamepadButtonPressed(Pad, button);
}

/// <summary>Puts the interface into a desktop window: its draw pass and the devices' input.</summary>
public static class RaylibUI
{
    public static RaylibUIPass Install(DesktopWindow window, World world)
    {
        var pass = new RaylibUIPass();
        window.Passes.Register(pass);
        world.Module<UISystem>().DefaultInputSource = new RaylibUIInput();
        return pass;
    }
}
