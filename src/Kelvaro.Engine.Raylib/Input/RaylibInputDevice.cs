using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Input;
using Rl = Raylib_cs;

namespace Kelvaro.Engine.Raylib.Input;

/// <summary>
/// The desktop build's input device: keyboard, mouse, touch and up to four gamepads read from the Raylib window each
/// frame (after the window has polled its events), rumble through Raylib's gamepad vibration, and the cursor shown
/// or hidden. Raylib has no custom cursor images, so a cursor image is refused (the input system logs it once).
/// Stick Y axes are turned so that up reads positive. The window polls events more often than it runs frames (see
/// <see cref="SampleEvents"/>), so a mouse click that is over before the next frame still shows as a press.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private const int MaxGamepads = 4;

    private static readonly (Key Key, Rl.KeyboardKey Raylib)[] KeyTable = BuildKeyTable();

    private static readonly (GamepadButton Button, Rl.GamepadButton Raylib)[] ButtonTable =
    [
        (GamepadButton.A, Rl.GamepadButton.RightFaceDown),
        (GamepadButton.B, Rl.GamepadButton.RightFaceRight),
        (GamepadButton.X, Rl.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, Rl.GamepadButton.RightFaceUp),
        (GamepadButton.LeftBumper, Rl.GamepadButton.LeftTrigger1),
        (GamepadButton.RightBumper, Rl.GamepadButton.RightTrigger1),
        (GamepadButton.LeftTrigger, Rl.GamepadButton.LeftTrigger2),
        (GamepadButton.RightTrigger, Rl.GamepadButton.RightTrigger2),
        (GamepadButton.Back, Rl.GamepadButton.MiddleLeft),
        (GamepadButton.Guide, Rl.GamepadButton.Middle),
        (GamepadButton.Start, Rl.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, Rl.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, Rl.GamepadButton.RightThumb),
        (GamepadButton.DPadUp, Rl.GamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, Rl.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Rl.GamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, Rl.GamepadButton.LeftFaceRight),
    ];

    private static readonly Rl.MouseButton[] MouseTable = [Rl.MouseButton.Left, Rl.MouseButton.Right, Rl.MouseButton.Middle];

    private readonly string?[] _names = new string?[MaxGamepads];
    private readonly InputEventLatch _latch = new();
    private float _wheel;
    private int _samples;
    private bool _cursorVisible = true;
    private bool _held;
    private bool _eventsTried;

    /// <summary>
    /// A device for the window's thread. <paramref name="held"/> is for a host that starts its game on another thread
    /// while the window opens: until <see cref="Release"/> (on the window's thread, once the game has started) nothing
    /// reaches raylib; the cursor's last asked-for state is kept and shown then, and rumble answers that it cannot.
    /// </summary>
    public RaylibInputDevice(bool held = false)
    {
        _held = held;
    }

    /// <summary>Ends the hold: the window is open and the game started; the kept cursor state is shown.</summary>
    public void Release()
    {
        if (!_held)
        {
            return;
        }
        _held = false;
        if (!_cursorVisible && Rl.Raylib.IsWindowReady())
        {
            // The window opened with the system cursor showing.
            Rl.Raylib.HideCursor();
        }
    }

    /// <summary>
    /// Reads what the window's last event poll brought (mouse buttons, the wheel); called after every poll, also the
    /// ones between frames, so presses and wheel turns between frames are kept for the next <see cref="Poll"/>.
    /// </summary>
    public void SampleEvents()
    {
        if (!Rl.Raylib.IsWindowReady())
        {
            return;
        }
        if (!_eventsTried)
        {
            _eventsTried = true;
            WindowButtonEvents.Hook(ButtonEvent);
        }
        for (int b = 0; b < MouseTable.Length; b++)
        {
            _latch.Sample((MouseButton)b, Rl.Raylib.IsMouseButtonDown(MouseTable[b]));
        }
        _wheel += Rl.Raylib.GetMouseWheelMove();
        _samples++;
    }

    /// <summary>
    /// One press or release of a mouse button as the window reports it (GLFW's button numbers: 0 left, 1 right,
    /// 2 middle), so that a press and a release within one event poll still make a click.
    /// </summary>
    public void ButtonEvent(int button, bool down)
    {
        if (button >= 0 && button < MouseTable.Length)
        {
            _latch.Sample((MouseButton)button, down);
        }
    }

    /// <summary>Writes the buttons' polled state to the frame, corrected by the changes seen since the last frame.</summary>
    public void ApplyButtons(InputFrame frame, ReadOnlySpan<bool> polledDown)
    {
        for (int b = 0; b < MouseTable.Length && b < polledDown.Length; b++)
        {
            frame.MouseButtons[b] = polledDown[b];
        }
        _latch.ApplyTo(frame);
    }

    public void Poll(InputFrame frame)
    {
        if (!Rl.Raylib.IsWindowReady())
        {
            return;
        }
        foreach ((Key key, Rl.KeyboardKey raylib) in KeyTable)
        {
            frame.Keys[(int)key] = Rl.Raylib.IsKeyDown(raylib);
        }
        frame.MousePosition = Rl.Raylib.GetMousePosition();
        // Without samples (a host that never calls SampleEvents) the last poll's wheel turn is all there is.
        frame.MouseWheel = _samples > 0 ? _wheel : Rl.Raylib.GetMouseWheelMove();
        _wheel = 0f;
        _samples = 0;
        Span<bool> polled = stackalloc bool[MouseTable.Length];
        for (int b = 0; b < MouseTable.Length; b++)
        {
            polled[b] = Rl.Raylib.IsMouseButtonDown(MouseTable[b]);
        }
        ApplyButtons(frame, polled);
        int touches = Rl.Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            frame.Touches.Add(new TouchPoint(Rl.Raylib.GetTouchPointId(i), Rl.Raylib.GetTouchPosition(i)));
        }
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Rl.Raylib.IsGamepadAvailable(pad))
            {
                _names[pad] = null;
                continue;
            }
            // The name is read once per connection; reading it every frame would allocate a string a frame.
            _names[pad] ??= Rl.Raylib.GetGamepadName_(pad) ?? $"Gamepad {pad}";
            GamepadState g = frame.AddGamepad(pad, _names[pad]!);
            foreach ((GamepadButton button, Rl.GamepadButton raylib) in ButtonTable)
            {
                g.Buttons[(int)button] = Rl.Raylib.IsGamepadButtonDown(pad, raylib);
            }
            g.Axes[(int)GamepadAxis.LeftX] = Rl.Raylib.GetGamepadAxisMovement(pad, Rl.GamepadAxis.LeftX);
            g.Axes[(int)GamepadAxis.LeftY] = -Rl.Raylib.GetGamepadAxisMovement(pad, Rl.GamepadAxis.LeftY);
            g.Axes[(int)GamepadAxis.RightX] = Rl.Raylib.GetGamepadAxisMovement(pad, Rl.GamepadAxis.RightX);
            g.Axes[(int)GamepadAxis.RightY] = -Rl.Raylib.GetGamepadAxisMovement(pad, Rl.GamepadAxis.RightY);
            // Raylib reports triggers from -1 (released) to 1 (pulled).
            g.Axes[(int)GamepadAxis.LeftTrigger] = (Rl.Raylib.GetGamepadAxisMovement(pad, Rl.GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            g.Axes[(int)GamepadAxis.RightTrigger] = (Rl.Raylib.GetGamepadAxisMovement(pad, Rl.GamepadAxis.RightTrigger) + 1f) * 0.5f;
        }
    }

    public bool SetVibration(int gamepadId, float leftMotor, float rightMotor, float seconds)
    {
        if (_held || gamepadId is < 0 or >= MaxGamepads || !Rl.Raylib.IsGamepadAvailable(gamepadId))
        {
            return false;
        }
        Rl.Raylib.SetGamepadVibration(gamepadId, leftMotor, rightMotor, seconds);
        return true;
    }

    public void SetCursorVisible(bool visible)
    {
        if (_held || !Rl.Raylib.IsWindowReady() || visible == _cursorVisible)
        {
            _cursorVisible = visible;
            return;
        }
        _cursorVisible = visible;
        if (visible)
        {
            Rl.Raylib.ShowCursor();
        }
        else
        {
            Rl.Raylib.HideCursor();
        }
    }

    public bool SetCursorImage(CursorImage? image, Vector2 hotSpot)
    {
        if (image is null)
        {
            // A held window still shows the system arrow when it opens.
            if (!_held && Rl.Raylib.IsWindowReady())
            {
                Rl.Raylib.SetMouseCursor(Rl.MouseCursor.Default);
            }
            return true;
        }
        Log.Debug("Input", $"Cursor image {image.Name} asked for; the desktop window keeps the system cursor.");
        return false;
    }

    private static (Key, Rl.KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, Rl.KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            table.Add((Key.A + i, Rl.KeyboardKey.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            table.Add((Key.Digit0 + i, Rl.KeyboardKey.Zero + i));
            table.Add((Key.Keypad0 + i, Rl.KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++)
        {
            table.Add((Key.F1 + i, Rl.KeyboardKey.F1 + i));
        }
        table.AddRange(
        [
            (Key.Space, Rl.KeyboardKey.Space), (Key.Enter, Rl.KeyboardKey.Enter), (Key.Escape, Rl.KeyboardKey.Escape),
            (Key.Backspace, Rl.KeyboardKey.Backspace), (Key.Tab, Rl.KeyboardKey.Tab), (Key.Delete, Rl.KeyboardKey.Delete),
            (Key.Insert, Rl.KeyboardKey.Insert), (Key.Home, Rl.KeyboardKey.Home), (Key.End, Rl.KeyboardKey.End),
            (Key.PageUp, Rl.KeyboardKey.PageUp), (Key.PageDown, Rl.KeyboardKey.PageDown),
            (Key.Left, Rl.KeyboardKey.Left), (Key.Right, Rl.KeyboardKey.Right), (Key.Up, Rl.KeyboardKey.Up), (Key.Down, Rl.KeyboardKey.Down),
            (Key.LeftShift, Rl.KeyboardKey.LeftShift), (Key.RightShift, Rl.KeyboardKey.RightShift),
            (Key.LeftControl, Rl.KeyboardKey.LeftControl), (Key.RightControl, Rl.KeyboardKey.RightControl),
            (Key.LeftAlt, Rl.KeyboardKey.LeftAlt), (Key.RightAlt, Rl.KeyboardKey.RightAlt),
            (Key.Minus, Rl.KeyboardKey.Minus), (Key.Equal, Rl.KeyboardKey.Equal), (Key.LeftBracket, Rl.KeyboardKey.LeftBracket),
            (Key.RightBracket, Rl.KeyboardKey.RightBracket), (Key.Backslash, Rl.KeyboardKey.Backslash), (Key.Semicolon, Rl.KeyboardKey.Semicolon),
            (Key.Apostrophe, Rl.KeyboardKey.Apostrophe), (Key.Comma, Rl.KeyboardKey.Comma), (Key.Period, Rl.KeyboardKey.Period),
            (Key.Slash, Rl.KeyboardKey.Slash), (Key.Grave, Rl.KeyboardKey.Grave), (Key.KeypadEnter, Rl.KeyboardKey.KpEnter),
        ]);
        return [.. table];
    }
}
