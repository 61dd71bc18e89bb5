using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Engine.UI;

/// <summary>
/// The interface's input read from the engine's input system, so recorded runs replay menus too. A navigation name
/// that the action map defines reads that action of player 0; the four standard names ("Horizontal", "Vertical",
/// "Submit", "Cancel") fall back, while the map lacks them, to the arrows and WASD, Enter / Space / Escape / Backspace,
/// and the pads' d-pad, left stick, A and B. Pointers: the mouse (positions flipped to y up); fingers only when
/// <see cref="ReadTouches"/> is on (desktop backends report the held mouse as a finger too).
/// </summary>
public sealed class InputSystemUISource(World world) : IUIInputSource
{
    private const float StickDeadZone = 0.35f;
    private readonly List<UITouch> _touches = [];

    /// <summary>Read the fingers (on for touch screens).</summary>
    public bool ReadTouches { get; set; }

    public bool MousePresent => true;

    public Vector2 MousePosition => new(Input.MousePosition.X, world.Module<Screen>().Height - Input.MousePosition.Y);

    public Vector2 MouseScrollDelta => new(0f, Input.MouseWheel);

    public IReadOnlyList<UITouch> Touches
    {
        get
        {
            _touches.Clear();
            if (ReadTouches)
            {
                int height = world.Module<Screen>().Height;
                for (int i = 0; i < Input.TouchCount; i++)
                {
                    TouchPoint t = Input.GetTouch(i);
                    _touches.Add(new UITouch(t.Id, new Vector2(t.Position.X, height - t.Position.Y)));
                }
            }
            return _touches;
        }
    }

    private InputSystem Input => world.Module<InputSystem>();

    public float GetAxisRaw(string axis)
    {
        InputSystem input = Input;
        if (input.Actions.Find(axis) is not null)
        {
            return input.Player0.GetAxis(axis);
        }
        return axis switch
        {
            "Horizontal" => Keys(Key.Right, Key.D) - Keys(Key.Left, Key.A) + Pad(GamepadButton.DPadRight) - Pad(GamepadButton.DPadLeft) + Stick(GamepadAxis.LeftX),
            "Vertical" => Keys(Key.Up, Key.W) - Keys(Key.Down, Key.S) + Pad(GamepadButton.DPadUp) - Pad(GamepadButton.DPadDown) + Stick(GamepadAxis.LeftY),
            _ => 0f,
        };
    }

    public bool GetButtonDown(string button)
    {
        InputSystem input = Input;
        if (input.Actions.Find(button) is not null)
        {
            return input.Player0.GetButtonDown(button);
        }
        return button switch
        {
            "Submit" => input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space) || PadDown(GamepadButton.A),
            "Cancel" => input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || PadDown(GamepadButton.B),
            _ => false,
        };
    }

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && Input.GetMouseButton((MouseButton)button);

    private float Keys(Key a, Key b) => Input.GetKey(a) || Input.GetKey(b) ? 1f : 0f;

    private float Pad(GamepadButton button)
    {
        foreach (Controller c in Input.Player0.Joysticks)
        {
            if (c.GetButton(button))
            {
                return 1f;
            }
        }
        return 0f;
    }

    private bool PadDown(GamepadButton button)
    {
        foreach (Controller c in Input.Player0.Joysticks)
        {
            if (c.GetButtonDown(button))
            {
                return true;
            }
        }
        return false;
    }

    private float Stick(GamepadAxis axis)
    {
        float best = 0f;
        foreach (Controller c in Input.Player0.Joysticks)
        {
            float v = c.GetAxis(axis);
            if (MathF.Abs(v) > MathF.Abs(best))
            {
                best = v;
            }
        }
        return MathF.Abs(best) < StickDeadZone ? 0f : best;
    }
}
