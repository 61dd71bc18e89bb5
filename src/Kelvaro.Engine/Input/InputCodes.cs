namespace Kelvaro.Engine.Input;

/// <summary>Keyboard keys, by their place on a US layout (the key, not the character it types).</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equal, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash, Grave,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadEnter,

    /// <summary>How many key codes there are (not a key).</summary>
    Count,
}

/// <summary>Gamepad buttons by position: A is the bottom face button, Y the top one.</summary>
public enum GamepadButton
{
    A = 0,
    B = 1,
    X = 2,
    Y = 3,
    LeftBumper = 4,
    RightBumper = 5,
    Back = 6,
    Start = 7,
    Guide = 8,
    LeftStick = 9,
    RightStick = 10,
    DPadUp = 11,
    DPadDown = 12,
    DPadLeft = 13,
    DPadRight = 14,
    LeftTrigger = 15,
    RightTrigger = 16,

    /// <summary>How many buttons there are (not a button).</summary>
    Count = 17,
}

/// <summary>Gamepad axes; sticks read -1 to 1 with up and right positive, triggers 0 to 1.</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,

    /// <summary>How many axes there are (not an axis).</summary>
    Count = 6,
}

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>The kinds of controller the input system lists.</summary>
public enum ControllerType
{
    Keyboard = 0,
    Mouse = 1,
    Joystick = 2,
}

/// <summary>A point touching the screen, in pixels.</summary>
public readonly record struct TouchPoint(int Id, System.Numerics.Vector2 Position);

/// <summary>An image for the hardware mouse cursor: RGBA pixels, row by row from the top.</summary>
public sealed record CursorImage(string Name, int Width, int Height, byte[] Rgba);
