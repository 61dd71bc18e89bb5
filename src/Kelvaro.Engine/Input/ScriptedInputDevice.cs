/*
 * Keeps a hand-edited input state and copies it into the caller's frame at each poll. Most calls
 * simply edit that state, which persists between polls, apart from the wheel, which is reset once
 * read. Mouse buttons also go through a latch that is applied on top of the copy, because a press
 * and release between two polls would leave no trace in the state itself.
 */
using System.Numerics;

namespace Kelvaro.Engine.Input;

/// <summary>
/// An input device a test drives by hand: hold and release keys and buttons, move sticks, the mouse and touches,
/// connect and remove gamepads. What it holds is reported at every poll until changed. It records rumble and cursor
/// calls for assertions.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly InputFrame _state = new();
    /// <summary>
    /// Told of each mouse button change made here, so it must be kept in step with
    /// _state.MouseButtons.
    /// </summary>
    private readonly InputEventLatch _latch = new();

    public List<(int Gamepad, float Left, float Right, float Seconds)> Vibrations { get; } = [];

    /// <summary>Whether the gamepads of this device can rumble.</summary>
    public bool SupportsVibration { get; set; } = true;

    public bool CursorVisible { get; private set; } = true;

    public CursorImage? Cursor { get; private set; }

    public Vector2 CursorHotSpot { get; private set; }

    public void Hold(Key key) => _state.Keys[(int)key] = true;

    public void Release(Key key) => _state.Keys[(int)key] = false;

    public void ReleaseAll()
    {
        Array.Clear(_state.Keys);
        Array.Clear(_state.MouseButtons);
        for (int b = 0; b < _state.MouseButtons.Length; b++)
        {
            // Clearing the array bypasses Release, so the latch is told separately that each
            // button is up.
            _latch.Sample((MouseButton)b, false);
        }
        _state.Touches.Clear();
        foreach (GamepadState g in _state.Gamepads)
        {
            Array.Clear(g.Buttons);
            Array.Clear(g.Axes);
        }
    }

    /// <summary>
    /// Returns the lowest free id: with pads 0 and 2 connected, the new one gets 1. The list is
    /// then sorted, so pads are reported by id, not by order of connection.
    /// </summary>
    public int ConnectGamepad(string name)
    {
        int id = 0;
        while (_state.FindGamepad(id) is not null)
        {
            id++;
        }
        _state.AddGamepad(id, name);
        _state.Gamepads.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return id;
    }

    public void DisconnectGamepad(int id) => _state.Gamepads.RemoveAll(g => g.Id == id);

    public void Hold(int gamepad, GamepadButton button) => Pad(gamepad).Buttons[(int)button] = true;

    public void Release(int gamepad, GamepadButton button) => Pad(gamepad).Buttons[(int)button] = false;

    /// <summary>
    /// Values outside -1 to 1 are clamped, so 1.5 is stored as 1. Throws if the gamepad is not
    /// connected, as do the button calls.
    /// </summary>
    public void SetAxis(int gamepad, GamepadAxis axis, float value) => Pad(gamepad).Axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    public void MoveMouse(Vector2 position) => _state.MousePosition = position;

    public void Hold(MouseButton button)
    {
        _state.MouseButtons[(int)button] = true;
        _latch.Sample(button, true);
    }

    public void Release(MouseButton button)
    {
        _state.MouseButtons[(int)button] = false;
        _latch.Sample(button, false);
    }

    /// <summary>A press and release of a mouse button, both before the next frame reads the device.</summary>
    public void Click(MouseButton button)
    {
        Hold(button);
        Release(button);
    }

    /// <summary>
    /// Sets the amount and does not add to it: Scroll(1) then Scroll(2) before a poll reports 2.
    /// </summary>
    public void Scroll(float wheel) => _state.MouseWheel = wheel;

    public void Touch(int id, Vector2 position)
    {
        // Removing first keeps ids unique and makes this call serve for moving a touch too. The
        // touch goes to the end of the list, so its index may change: with touches 1 and 2, moving
        // 1 gives the order 2, 1.
        _state.Touches.RemoveAll(t => t.Id == id);
        _state.Touches.Add(new TouchPoint(id, position));
    }

    public void EndTouch(int id) => _state.Touches.RemoveAll(t => t.Id == id);

    public void Poll(InputFrame frame)
    {
        frame.CopyFrom(_state);
        // Applied after the copy, which would otherwise overwrite what the latch adds.
        _latch.ApplyTo(frame);
        _state.MouseWheel = 0f;
    }

    public bool SetVibration(int gamepadId, float leftMotor, float rightMotor, float seconds)
    {
        if (!SupportsVibration)
        {
            return false;
        }
        // Recorded only when rumble is supported; a refused call leaves no entry.
        Vibrations.Add((gamepadId, leftMotor, rightMotor, seconds));
        return true;
    }

    public void SetCursorVisible(bool visible) => CursorVisible = visible;

    public bool SetCursorImage(CursorImage? image, Vector2 hotSpot)
    {
        Cursor = image;
        CursorHotSpot = hotSpot;
        return true;
    }

    private GamepadState Pad(int id) => _state.FindGamepad(id) ?? throw new InvalidOperationException($"No gamepad {id} is connected.");
}
