/*
 * Turns raw device state into per-frame input that game code can query. Once per frame Poll swaps
 * two frame buffers, fills the current one from the device, matches the joystick list to the
 * gamepads found there, refreshes each controller's activity and finally lets the players
 * evaluate. Down and up queries compare the two buffers, so their answers hold until the next
 * Poll. Controllers and players live in lists owned here, and a joystick is added to or removed
 * from its lists during Poll. A device that fails is replaced by one that reports nothing, which
 * keeps the frame loop running.
 */
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;

namespace Kelvaro.Engine.Input;

/// <summary>
/// The world's input: polls its device at the start of every frame (<see cref="FramePhase.Input"/>), keeps this
/// frame's and last frame's state, lists the controllers (keyboard, mouse, joysticks) with their activity, and
/// evaluates the actions of each player. Joysticks that connect are given to player 0 unless
/// <see cref="AutoAssignJoysticks"/> is off; in <see cref="KeyboardOnly"/> mode joysticks are ignored.
/// </summary>
public sealed class InputSystem : IWorldModule<InputSystem>
{
    private readonly World _world;
    /// <summary>
    /// Each entry is also in _controllers; SyncJoysticks adds and removes in both lists together,
    /// and a change to one must be made to the other.
    /// </summary>
    private readonly List<Controller> _joysticks = [];
    private readonly List<Controller> _controllers = [];
    /// <summary>
    /// A player's id is its index here. The constructor adds player 0, so Player0 can index without
    /// a check.
    /// </summary>
    private readonly List<InputPlayer> _players = [];
    /// <summary>
    /// Keys of warnings already logged by this instance; see WarnOnce.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// The two frames are reused for the whole run and trade places in Poll, so a reference kept
    /// from CurrentFrame will hold last frame's data after the next poll.
    /// </summary>
    private InputFrame _current = new();
    private InputFrame _previous = new();
    /// <summary>
    /// Grows by one per activation, giving controllers a strict order even when several become
    /// active in the same frame and share the same time.
    /// </summary>
    private long _activationCounter;
    private bool _cursorVisible = true;

    private InputSystem(World world)
    {
        _world = world;
        Keyboard = new Controller(0, ControllerType.Keyboard, "Keyboard");
        Mouse = new Controller(0, ControllerType.Mouse, "Mouse");
        _controllers.Add(Keyboard);
        _controllers.Add(Mouse);
        _players.Add(new InputPlayer(this, 0));
        // From here the world drives Poll in its input phase.
        world.AddSystem(FramePhase.Input, "Input", Poll);
    }

    public static InputSystem Create(World world) => new(world);

    public IInputDevice Device { get; private set; } = new NullInputDevice();

    public InputActionMap Actions { get; set; } = new();

    /// <summary>Ignore joysticks entirely: only the keyboard, mouse and touch count.</summary>
    public bool KeyboardOnly { get; set; }

    public bool AutoAssignJoysticks { get; set; } = true;

    /// <summary>How far a stick must move for its joystick to count as used.</summary>
    public float ActivityThreshold { get; set; } = 0.5f;

    /// <summary>How far an axis action must read for its positive or negative button to be held.</summary>
    public float AxisButtonThreshold { get; set; } = 0.5f;

    /// <summary>Pixels the mouse must move in a frame for the mouse to count as used.</summary>
    public float MouseMoveThreshold { get; set; } = 2f;

    public Controller Keyboard { get; }

    public Controller Mouse { get; }

    /// <summary>The connected joysticks, in the order they connected.</summary>
    public IReadOnlyList<Controller> Joysticks => _joysticks;

    /// <summary>Keyboard, mouse and the connected joysticks.</summary>
    public IReadOnlyList<Controller> Controllers => _controllers;

    /// <summary>The controller whose input last moved past its threshold (a press, a stick pushed out); null before any.</summary>
    public Controller? LastActiveController { get; private set; }

    public InputPlayer Player0 => _players[0];

    internal InputFrame CurrentFrame => _current;

    public event Action<Controller>? JoystickConnected;

    public event Action<Controller>? JoystickDisconnected;

    public void SetDevice(IInputDevice device)
    {
        Device = device;
        // The new device has not heard earlier CursorVisible settings, so the remembered value is
        // passed on at once.
        Device.SetCursorVisible(_cursorVisible);
    }

    /// <summary>
    /// Creates players on demand and fills any gap, so that ids keep matching list positions: with
    /// just player 0 present, asking for 2 creates 1 and 2. A negative id skips the loop and throws
    /// at the indexer.
    /// </summary>
    public InputPlayer GetPlayer(int id)
    {
        while (_players.Count <= id)
        {
            _players.Add(new InputPlayer(this, _players.Count));
        }
        return _players[id];
    }

    // Keyboard, mouse, touch ------------------------------------------------------------------------------------

    public bool GetKey(Key key) => _current.Keys[(int)key];

    /// <summary>
    /// True for the one frame in which the key goes from up to down. A key held for three polls
    /// gives true, false, false, while GetKey gives true for each of them.
    /// </summary>
    public bool GetKeyDown(Key key) => _current.Keys[(int)key] && !_previous.Keys[(int)key];

    public bool GetKeyUp(Key key) => !_current.Keys[(int)key] && _previous.Keys[(int)key];

    public bool GetAnyKey() => Array.IndexOf(_current.Keys, true) >= 0;

    public Vector2 MousePosition => _current.MousePosition;

    /// <summary>
    /// Movement between the last two polls, not since the last call; reading it repeatedly within a
    /// frame gives the same value.
    /// </summary>
    public Vector2 MouseDelta => _current.MousePosition - _previous.MousePosition;

    public float MouseWheel => _current.MouseWheel;

    public bool GetMouseButton(MouseButton button) => _current.MouseButtons[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => _current.MouseButtons[(int)button] && !_previous.MouseButtons[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => !_current.MouseButtons[(int)button] && _previous.MouseButtons[(int)button];

    public int TouchCount => _current.Touches.Count;

    public TouchPoint GetTouch(int index) => _current.Touches[index];

    public bool CursorVisible
    {
        get => _cursorVisible;
        set
        {
            // Stored as well as sent, so that SetDevice can apply it to a later device.
            _cursorVisible = value;
            Device.SetCursorVisible(value);
        }
    }

    /// <summary>Sets the hardware cursor's image and hot spot (null restores the system arrow).</summary>
    public void SetCursor(CursorImage? image, Vector2 hotSpot)
    {
        if (!Device.SetCursorImage(image, hotSpot))
        {
            WarnOnce("cursor", "This device cannot show a custom cursor image; the system cursor stays.");
        }
    }

    // Any-button queries ----------------------------------------------------------------------------------------

    /// <summary>Any key, mouse button or joystick button is held (joysticks not in keyboard-only mode).</summary>
    public bool GetAnyButton()
    {
        // For joysticks AnyHeld covers buttons alone, so a pushed stick does not count here;
        // UpdateJoystick sees to that.
        foreach (Controller c in _controllers)
        {
            if (c.AnyHeld)
            {
                return true;
            }
        }
        return false;
    }

    public bool GetAnyButtonDown()
    {
        foreach (Controller c in _controllers)
        {
            if (c.AnyPressed)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A higher number means more recently activated, which allows two controllers to be compared
    /// without comparing times.
    /// </summary>
    internal long ActivationOrder(Controller c) => c.ActivationOrderValue;

    /// <summary>
    /// Removes the joystick from every player but the keeper, so that one joystick does not drive
    /// two players. It does not add it to the keeper.
    /// </summary>
    internal void TakeFromOthers(Controller joystick, InputPlayer keeper)
    {
        foreach (InputPlayer p in _players)
        {
            if (!ReferenceEquals(p, keeper))
            {
                p.RemoveController(joystick);
            }
        }
    }

    // The frame -------------------------------------------------------------------------------------------------

    /// <summary>Reads the device and updates controllers and actions (the frame loop does this first thing each frame).</summary>
    public void Poll()
    {
        (_previous, _current) = (_current, _previous);
        // After the swap this buffer still holds the frame from two polls ago, so it is emptied
        // before the device writes to it.
        _current.Clear();
        try
        {
            // The listed exception types count as a device failure; others pass through to the
            // caller.
            Device.Poll(_current);
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidOperationException)
        {
            WarnOnce("device", $"The input device failed ({e.Message}); input reads as idle from here.");
            // The device may have thrown halfway through filling the frame, so the partial state
            // is dropped. The rest of Poll then runs as usual on the empty frame.
            _current.Clear();
            Device = new NullInputDevice();
        }
        // Must come before the updates below, since it gives each joystick the State and Previous
        // they read. Players go last because they evaluate against the finished controllers.
        SyncJoysticks();
        double now = _world.Time.UnscaledTime;
        UpdateKeyboardAndMouse(now);
        foreach (Controller j in _joysticks)
        {
            UpdateJoystick(j, now);
        }
        foreach (InputPlayer p in _players)
        {
            p.Evaluate();
        }
    }

    private void SyncJoysticks()
    {
        // Runs backwards because RemoveAt shifts later entries down; a forward loop would skip the
        // one after each removal.
        for (int i = _joysticks.Count - 1; i >= 0; i--)
        {
            Controller j = _joysticks[i];
            GamepadState? state = _current.FindGamepad(j.Id);
            // A changed name under the same id counts as a different joystick: the old controller
            // is removed here, and the loop below creates a new one in the same poll.
            if (state is null || !string.Equals(state.Name, j.Name, StringComparison.Ordinal))
            {
                j.IsConnected = false;
                j.State = null;
                j.Previous = null;
                _joysticks.RemoveAt(i);
                _controllers.Remove(j);
                foreach (InputPlayer p in _players)
                {
                    p.RemoveController(j);
                }
                if (ReferenceEquals(LastActiveController, j))
                {
                    LastActiveController = null;
                }
                Log.Info("Input", $"Joystick {j.Id} ({j.Name}) disconnected.");
                // Raised last, when the controller is already gone from the lists and players and
                // its State is null.
                JoystickDisconnected?.Invoke(j);
            }
        }
        foreach (GamepadState g in _current.Gamepads)
        {
            Controller? j = FindJoystick(g.Id);
            if (j is null)
            {
                j = new Controller(g.Id, ControllerType.Joystick, g.Name);
                _joysticks.Add(j);
                _controllers.Add(j);
                Log.Info("Input", $"Joystick {j.Id} ({j.Name}) connected.");
                if (AutoAssignJoysticks)
                {
                    Player0.AddController(j);
                }
                // Handlers run after the automatic assignment, but before State and Previous are
                // set below.
                JoystickConnected?.Invoke(j);
            }
            // Null when the id was absent last frame, which UpdateJoystick treats as nothing
            // having been held.
            j.Previous = _previous.FindGamepad(g.Id);
            j.State = g;
        }
    }

    private Controller? FindJoystick(int id)
    {
        foreach (Controller j in _joysticks)
        {
            if (j.Id == id)
            {
                return j;
            }
        }
        return null;
    }

    private void UpdateKeyboardAndMouse(double now)
    {
        bool held = false;
        bool pressed = false;
        // Starts at 1, so the entry at index 0 does not make the keyboard active.
        for (int k = 1; k < _current.Keys.Length; k++)
        {
            if (_current.Keys[k])
            {
                held = true;
                if (!_previous.Keys[k])
                {
                    pressed = true;
                }
            }
        }
        Mark(Keyboard, held, pressed, now);

        bool mouseHeld = false;
        bool mousePressed = false;
        for (int b = 0; b < _current.MouseButtons.Length; b++)
        {
            if (_current.MouseButtons[b])
            {
                mouseHeld = true;
                mousePressed |= !_previous.MouseButtons[b];
            }
        }
        // The threshold is inclusive: with the default of 2, a move of exactly 2 pixels counts.
        // The frame count check keeps the jump from the initial position to the first real one
        // from counting as use.
        bool moved = Vector2.Distance(_current.MousePosition, _previous.MousePosition) >= MouseMoveThreshold && _world.Time.FrameCount > 1;
        // Movement is handled separately below so that AnyHeld and AnyPressed reflect mouse
        // buttons alone. Unlike a held button, which activates once, a moving mouse activates
        // again in each frame it moves far enough.
        Mark(Mouse, mouseHeld, mousePressed, now);
        if (moved)
        {
            Mouse.LastActiveTime = now;
            Activate(Mouse);
        }
    }

    private void UpdateJoystick(Controller j, double now)
    {
        // In keyboard-only mode joysticks stay listed and keep receiving state, but the flags are
        // cleared so that values from before the switch do not linger.
        if (KeyboardOnly || j.State is null)
        {
            j.AnyHeld = false;
            j.AnyPressed = false;
            return;
        }
        GamepadState s = j.State;
        GamepadState? p = j.Previous;
        bool held = false;
        bool pressed = false;
        for (int b = 0; b < s.Buttons.Length; b++)
        {
            if (s.Buttons[b])
            {
                held = true;
                pressed |= p is null || !p.Buttons[b];
            }
        }
        bool axisActive = false;
        bool axisCrossed = false;
        for (int a = 0; a < s.Axes.Length; a++)
        {
            if (MathF.Abs(s.Axes[a]) >= ActivityThreshold)
            {
                axisActive = true;
                // Only the crossing counts as a start. With a threshold of 0.5, going from 0.3 to
                // 0.6 starts activity and 0.6 to 0.7 merely continues it. Magnitudes are compared,
                // so a flick from -0.6 to 0.6 between two polls is no new start.
                axisCrossed |= p is null || MathF.Abs(p.Axes[a]) < ActivityThreshold;
            }
        }
        if (axisActive)
        {
            j.AxisLastActiveTime = now;
        }
        // Sticks count towards the last active time and activation, so Mark gets the combined
        // flags. It also stores them in AnyHeld and AnyPressed, which is why those two are
        // overwritten afterwards with the button results; the order matters.
        Mark(j, held || axisActive, pressed || axisCrossed, now);
        j.AnyHeld = held;
        j.AnyPressed = pressed;
    }

    private void Mark(Controller c, bool active, bool started, double now)
    {
        c.AnyHeld = active;
        c.AnyPressed = started;
        if (active)
        {
            c.LastActiveTime = now;
        }
        if (started)
        {
            Activate(c);
        }
    }

    private void Activate(Controller c)
    {
        // Incremented before use, so the first activation gets 1.
        c.ActivationOrderValue = ++_activationCounter;
        LastActiveController = c;
    }

    private void WarnOnce(string key, string message)
    {
        // Add returns false for a key already present, so each key logs once, with the message of
        // its first call.
        if (_warned.Add(key))
        {
            Log.Warning("Input", message);
        }
    }
}

/// <summary>A device with nothing attached: no input, no rumble, no cursor.</summary>
public sealed class NullInputDevice : IInputDevice
{
    public void Poll(InputFrame frame)
    {
    }

    public bool SetVibration(int gamepadId, float leftMotor, float rightMotor, float seconds) => false;

    public void SetCursorVisible(bool visible)
    {
    }

    public bool SetCursorImage(CursorImage? image, Vector2 hotSpot) => false;
}
