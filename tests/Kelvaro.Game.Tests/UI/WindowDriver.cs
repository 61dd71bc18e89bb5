using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Tests.UI;

/// <summary>The three ways a player works a window.</summary>
public enum WindowInput
{
    Keyboard,
    Pad,
    Pointer,
}

/// <summary>
/// Works a window's buttons the way a player does, through the real devices the interface reads: the keyboard
/// (arrows, Enter, Escape), a pad (d-pad, A, B) and the mouse (to a button's middle as it shows on the screen, press,
/// release). Every press is held for a few frames and let go, so each reaches the interface as one press; the driver
/// steps the host itself. Window tests use one driver for all three ways, as rows of one table.
/// </summary>
internal sealed class WindowDriver
{
    /// <summary>Frames a key, button or mouse press is held, and frames left after it for the window to answer.</summary>
    public const int PressFrames = 2;

    private readonly HeadlessHost _host;
    private readonly ScriptedInputDevice _device;
    private int? _pad;

    public WindowDriver(HeadlessHost host, ScriptedInputDevice device)
    {
        _host = host;
        _device = device;
        host.World.Module<InputSystem>().SetDevice(device);
    }

    /// <summary>The object the interface has selected now (pad and keyboard focus), or null.</summary>
    public SceneObject? selected => EventSystem.Current?.CurrentSelectedGameObject;

    /// <summary>Moves the focus one step (arrow key or d-pad) and answers what is selected after it; the pointer has no focus to move and moves nothing.</summary>
    public SceneObject? navigate(WindowInput way, MoveDirection direction)
    {
        switch (way)
        {
            case WindowInput.Keyboard:
                press(direction switch
                {
                    MoveDirection.Left => Key.Left,
                    MoveDirection.Right => Key.Right,
                    MoveDirection.Up => Key.Up,
                    _ => Key.Down,
                });
                break;
            case WindowInput.Pad:
                press(direction switch
                {
                    MoveDirection.Left => GamepadButton.DPadLeft,
                    MoveDirection.Right => GamepadButton.DPadRight,
                    MoveDirection.Up => GamepadButton.DPadUp,
                    _ => GamepadButton.DPadDown,
                });
                break;
        }
        return selected;
    }

    /// <summary>
    /// Presses <paramref name="button"/>: by keyboard or pad, moves the focus onto it first (up to <paramref name="steps"/>
    /// moves in <paramref name="towards"/>) and submits (Enter, or A); by pointer, clicks its middle. False when the focus
    /// never reached it.
    /// </summary>
    public bool click(WindowInput way, Selectable button, MoveDirection towards = MoveDirection.Down, int steps = 8)
    {
        if (way == WindowInput.Pointer)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            button.RectTransform!.GetWorldCorners(corners);
            Vector3 middle = (corners[0] + corners[2]) / 2f;
            int height = _host.World.Module<Screen>().Height;
            _device.MoveMouse(new Vector2(middle.X, height - middle.Y));
            _host.Step(PressFrames);
            _device.Hold(MouseButton.Left);
            _host.Step(PressFrames);
            _device.Release(MouseButton.Left);
            _host.Step(PressFrames);
            // Away again, so the next row starts with nothing under the pointer.
            _device.MoveMouse(new Vector2(-1000f, -1000f));
            _host.Step(1);
            return true;
        }
        for (int i = 0; i < steps && !ReferenceEquals(selected, button.SceneObject); i++)
        {
            navigate(way, towards);
        }
        if (!ReferenceEquals(selected, button.SceneObject))
        {
            return false;
        }
        if (way == WindowInput.Keyboard)
        {
            press(Key.Enter);
        }
        else
        {
            press(GamepadButton.A);
        }
        return true;
    }

    /// <summary>The cancel input of the way: Escape, or B; the pointer has none (it clicks a close button instead).</summary>
    public void cancel(WindowInput way)
    {
        if (way == WindowInput.Keyboard)
        {
            press(Key.Escape);
        }
        else if (way == WindowInput.Pad)
        {
            press(GamepadButton.B);
        }
    }

    public void press(Key key)
    {
        _device.Hold(key);
        _host.Step(PressFrames);
        _device.Release(key);
        _host.Step(PressFrames);
    }

    public void press(GamepadButton button)
    {
        int pad = _pad ??= _device.ConnectGamepad("Test pad");
        _device.Hold(pad, button);
        _host.Step(PressFrames);
        _device.Release(pad, button);
        _host.Step(PressFrames);
    }
}
