using System.Numerics;

namespace Kelvaro.Engine.Input;

/// <summary>The state of one connected gamepad in one frame.</summary>
public sealed class GamepadState
{
    public GamepadState(int id, string name)
    {
        Id = id;
        Name = name;
    }

    /// <summary>The device's slot, stable while it stays connected.</summary>
    public int Id { get; internal set; }

    public string Name { get; internal set; }

    public bool[] Buttons { get; } = new bool[(int)GamepadButton.Count];

    public float[] Axes { get; } = new float[(int)GamepadAxis.Count];

    internal void CopyFrom(GamepadState other)
    {
        Id = other.Id;
        Name = other.Name;
        Array.Copy(other.Buttons, Buttons, Buttons.Length);
        Array.Copy(other.Axes, Axes, Axes.Length);
    }

    internal bool SameAs(GamepadState other)
        => Id == other.Id && string.Equals(Name, other.Name, StringComparison.Ordinal) && Buttons.AsSpan().SequenceEqual(other.Buttons) && Axes.AsSpan().SequenceEqual(other.Axes);
}

/// <summary>
/// Everything the input devices report for one frame: keys held, the mouse, touches and connected gamepads. A device
/// fills one each frame; the input system keeps this frame's and last frame's to find presses and releases.
/// </summary>
public sealed class InputFrame
{
    private readonly List<GamepadState> _spare = [];

    public bool[] Keys { get; } = new bool[(int)Key.Count];

    public Vector2 MousePosition { get; set; }

    public float MouseWheel { get; set; }

    public bool[] MouseButtons { get; } = new bool[3];

    public List<TouchPoint> Touches { get; } = [];

    /// <summary>Connected gamepads, in slot order.</summary>
    public List<GamepadState> Gamepads { get; } = [];

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        MouseWheel = 0f;
        Touches.Clear();
        foreach (GamepadState g in Gamepads)
        {
            _spare.Add(g);
        }
        Gamepads.Clear();
    }

    /// <summary>Adds a connected gamepad (reusing a spare state, so polling allocates nothing).</summary>
    public GamepadState AddGamepad(int id, string name)
    {
        GamepadState g;
        if (_spare.Count > 0)
        {
            g = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
            g.Id = id;
            g.Name = name;
            Array.Clear(g.Buttons);
            Array.Clear(g.Axes);
        }
        else
        {
            g = new GamepadState(id, name);
        }
        Gamepads.Add(g);
        return g;
    }

    public GamepadState? FindGamepad(int id)
    {
        foreach (GamepadState g in Gamepads)
        {
            if (g.Id == id)
            {
                return g;
            }
        }
        return null;
    }

    public void CopyFrom(InputFrame other)
    {
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtons.Length);
        MousePosition = other.MousePosition;
        MouseWheel = other.MouseWheel;
        Touches.Clear();
        Touches.AddRange(other.Touches);
        foreach (GamepadState g in Gamepads)
        {
            _spare.Add(g);
        }
        Gamepads.Clear();
        foreach (GamepadState g in other.Gamepads)
        {
            AddGamepad(g.Id, g.Name).CopyFrom(g);
        }
    }

    public bool SameAs(InputFrame other)
    {
        if (!Keys.AsSpan().SequenceEqual(other.Keys) || !MouseButtons.AsSpan().SequenceEqual(other.MouseButtons)
            || MousePosition != other.MousePosition || MouseWheel != other.MouseWheel
            || !System.Linq.Enumerable.SequenceEqual(Touches, other.Touches) || Gamepads.Count != other.Gamepads.Count)
        {
            return false;
        }
        for (int i = 0; i < Gamepads.Count; i++)
        {
            if (!Gamepads[i].SameAs(other.Gamepads[i]))
            {
                return false;
            }
        }
        return true;
    }
}

/// <summary>
/// Where the input system gets its input and sends its output (rumble, cursor). The desktop build uses the Raylib
/// devices; tests use <see cref="ScriptedInputDevice"/>; replays use <see cref="ReplayInputDevice"/>.
/// </summary>
public interface IInputDevice
{
    /// <summary>Fills <paramref name="frame"/> (already cleared) with the state of this frame.</summary>
    void Poll(InputFrame frame);

    /// <summary>Rumbles a gamepad; false when the device cannot (nothing happens then).</summary>
    bool SetVibration(int gamepadId, float leftMotor, float rightMotor, float seconds);

    void SetCursorVisible(bool visible);

    /// <summary>Sets the hardware cursor's image (null for the system arrow); false when the device cannot.</summary>
    bool SetCursorImage(CursorImage? image, Vector2 hotSpot);
}
