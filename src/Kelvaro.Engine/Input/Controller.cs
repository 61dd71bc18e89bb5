namespace Kelvaro.Engine.Input;

/// <summary>
/// A controller the input system knows: the keyboard, the mouse, or a joystick (gamepad). Its activity is tracked so
/// the game can tell which one the player is using.
/// </summary>
public sealed class Controller
{
    internal Controller(int id, ControllerType type, string name)
    {
        Id = id;
        Type = type;
        Name = name;
    }

    /// <summary>0 for the keyboard and the mouse; the device slot for joysticks.</summary>
    public int Id { get; }

    public ControllerType Type { get; }

    public string Name { get; internal set; }

    public bool IsConnected { get; internal set; } = true;

    /// <summary>Unscaled time of the last frame any of its buttons was held (or, for joysticks, an axis was past the threshold); -1 before any.</summary>
    public double LastActiveTime { get; internal set; } = -1;

    /// <summary>Unscaled time of the last frame one of its axes was past the threshold; -1 before any.</summary>
    public double AxisLastActiveTime { get; internal set; } = -1;

    internal GamepadState? State { get; set; }

    internal GamepadState? Previous { get; set; }

    internal bool AnyHeld { get; set; }

    internal long ActivationOrderValue { get; set; }

    internal bool AnyPressed { get; set; }

    public bool GetAnyButton() => AnyHeld;

    public bool GetAnyButtonDown() => AnyPressed;

    public bool GetButton(GamepadButton button) => State?.Buttons[(int)button] ?? false;

    public bool GetButtonDown(GamepadButton button) => GetButton(button) && !(Previous?.Buttons[(int)button] ?? false);

    public float GetAxis(GamepadAxis axis) => State?.Axes[(int)axis] ?? 0f;

    public override string ToString() => $"{Type} {Id} ({Name})";
}
