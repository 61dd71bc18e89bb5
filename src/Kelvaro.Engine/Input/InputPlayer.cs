using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Input;

/// <summary>
/// A player of the input system (the game has one, player 0): the controllers it owns, the map categories its rule
/// sets leave on, and the state of every action this frame. Actions are read by name; a name the map does not have
/// reads as idle and is logged once.
/// </summary>
public sealed class InputPlayer
{
    private readonly InputSystem _system;
    private readonly List<Controller> _joysticks = [];
    private readonly List<int> _ruleSets = [];
    private readonly HashSet<string> _disabledMaps = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ActionState> _states = new(StringComparer.Ordinal);
    private InputActionMap? _evaluatedMap;

    internal InputPlayer(InputSystem system, int id)
    {
        _system = system;
        Id = id;
    }

    public int Id { get; }

    /// <summary>The player takes input from the keyboard (and the mouse and touch screen, which every player has).</summary>
    public bool HasKeyboard { get; set; } = true;

    public IReadOnlyList<Controller> Joysticks => _joysticks;

    public int JoystickCount => _joysticks.Count;

    /// <summary>The ids of the rule sets <see cref="ApplyMapEnablerRules"/> applies, in order.</summary>
    public List<int> MapEnablerRuleSets => _ruleSets;

    public bool IsMapEnabled(string map) => !_disabledMaps.Contains(map);

    // Controllers -----------------------------------------------------------------------------------------------

    public bool OwnsJoystick(Controller joystick) => _joysticks.Contains(joystick);

    /// <summary>Gives a joystick to this player, optionally taking it from whoever had it.</summary>
    public void AddController(Controller joystick, bool removeFromOtherPlayers = true)
    {
        if (joystick.Type != ControllerType.Joystick)
        {
            if (joystick.Type == ControllerType.Keyboard)
            {
                HasKeyboard = true;
            }
            return;
        }
        if (removeFromOtherPlayers)
        {
            _system.TakeFromOthers(joystick, this);
        }
        if (!_joysticks.Contains(joystick))
        {
            _joysticks.Add(joystick);
        }
    }

    public void RemoveController(Controller joystick)
    {
        if (joystick.Type == ControllerType.Keyboard)
        {
            HasKeyboard = false;
        }
        _joysticks.Remove(joystick);
    }

    public void RemoveAllJoysticks() => _joysticks.Clear();

    /// <summary>The controller of this player that was last used (joysticks it owns, or the keyboard).</summary>
    public Controller? GetLastActiveController()
    {
        Controller? best = HasKeyboard && _system.Keyboard.LastActiveTime >= 0 ? _system.Keyboard : null;
        long bestOrder = best is null ? long.MinValue : _system.ActivationOrder(best);
        foreach (Controller j in _joysticks)
        {
            long order = _system.ActivationOrder(j);
            if (order > bestOrder && j.LastActiveTime >= 0)
            {
                best = j;
                bestOrder = order;
            }
        }
        return best;
    }

    /// <summary>Recomputes which map categories are on from the player's rule sets; unknown ids are logged once.</summary>
    public void ApplyMapEnablerRules()
    {
        _disabledMaps.Clear();
        foreach (int id in _ruleSets)
        {
            if (!_system.Actions.RuleSets.TryGetValue(id, out List<MapEnablerRule>? rules))
            {
                WarnOnce($"ruleset:{id}", $"No input rule set has id {id}; it changes nothing.");
                continue;
            }
            foreach (MapEnablerRule r in rules)
            {
                if (r.Enabled)
                {
                    _disabledMaps.Remove(r.Map);
                }
                else
                {
                    _disabledMaps.Add(r.Map);
                }
            }
        }
    }

    /// <summary>Rumbles the player's joysticks: one motor (0 left, 1 right) at a level for some seconds; false when nothing can rumble.</summary>
    public bool SetVibration(int motorIndex, float level, float seconds)
    {
        level = Math.Clamp(level, 0f, 1f);
        bool any = false;
        foreach (Controller j in _joysticks)
        {
            if (_system.KeyboardOnly || !j.IsConnected)
            {
                continue;
            }
            if (_system.Device.SetVibration(j.Id, motorIndex == 0 ? level : 0f, motorIndex == 1 ? level : 0f, seconds))
            {
                any = true;
            }
            else
            {
                WarnOnce("vibration", $"{j.Name} cannot vibrate here; vibration is skipped.");
            }
        }
        return any;
    }

    // Actions ---------------------------------------------------------------------------------------------------

    /// <summary>The action is held (for an axis action: its positive side).</summary>
    public bool GetButton(string action) => State(action).Positive;

    public bool GetButtonDown(string action)
    {
        ActionState s = State(action);
        return s.Positive && !s.WasPositive;
    }

    public bool GetButtonUp(string action)
    {
        ActionState s = State(action);
        return !s.Positive && s.WasPositive;
    }

    public bool GetPositiveButton(string action) => GetButton(action);

    public bool GetPositiveButtonDown(string action) => GetButtonDown(action);

    public bool GetNegativeButton(string action) => State(action).Negative;

    public bool GetNegativeButtonDown(string action)
    {
        ActionState s = State(action);
        return s.Negative && !s.WasNegative;
    }

    public bool GetNegativeButtonUp(string action)
    {
        ActionState s = State(action);
        return !s.Negative && s.WasNegative;
    }

    /// <summary>The action's value, -1 to 1 (0 or 1 for button actions).</summary>
    public float GetAxis(string action) => State(action).Value;

    public float GetAxisPrevious(string action) => State(action).PreviousValue;

    /// <summary>Any action of the player is held on its positive side.</summary>
    public bool GetAnyButton()
    {
        foreach (ActionState s in _states.Values)
        {
            if (s.Positive)
            {
                return true;
            }
        }
        return false;
    }

    public bool GetAnyButtonDown()
    {
        foreach (ActionState s in _states.Values)
        {
            if (s.Positive && !s.WasPositive)
            {
                return true;
            }
        }
        return false;
    }

    public bool GetAnyNegativeButton()
    {
        foreach (ActionState s in _states.Values)
        {
            if (s.Negative)
            {
                return true;
            }
        }
        return false;
    }

    internal void Evaluate()
    {
        if (!ReferenceEquals(_evaluatedMap, _system.Actions))
        {
            // A new map: the old actions' states go, so nothing stays held from a map no longer in use.
            _states.Clear();
            _evaluatedMap = _system.Actions;
        }
        InputFrame frame = _system.CurrentFrame;
        float threshold = _system.AxisButtonThreshold;
        foreach (InputAction action in _system.Actions.Actions)
        {
            if (!_states.TryGetValue(action.Name, out ActionState? s))
            {
                s = new ActionState();
                _states[action.Name] = s;
            }
            s.WasPositive = s.Positive;
            s.WasNegative = s.Negative;
            s.PreviousValue = s.Value;
            float positive = 0f;
            float negative = 0f;
            foreach (InputBinding b in action.Bindings)
            {
                if (!IsMapEnabled(b.Map))
                {
                    continue;
                }
                float v = Read(b, frame);
                if (v == 0f)
                {
                    continue;
                }
                AxisSide contribution = action.Type == InputActionType.Button ? AxisSide.Positive : b.Contribution;
                float signed = contribution switch
                {
                    AxisSide.Negative => -MathF.Abs(v),
                    AxisSide.Positive => MathF.Abs(v),
                    _ => v,
                };
                if (signed > 0f)
                {
                    positive = MathF.Max(positive, signed);
                }
                else
                {
                    negative = MathF.Max(negative, -signed);
                }
            }
            s.Value = Math.Clamp(positive - negative, -1f, 1f);
            s.Positive = positive >= threshold && s.Value > 0f;
            s.Negative = negative >= threshold && s.Value < 0f;
        }
    }

    private float Read(InputBinding b, InputFrame frame)
    {
        switch (b.Source)
        {
            case BindingSource.Key:
                return HasKeyboard && frame.Keys[(int)b.Key] ? 1f : 0f;
            case BindingSource.MouseButton:
                return frame.MouseButtons[(int)b.MouseButton] ? 1f : 0f;
            case BindingSource.Touch:
                return frame.Touches.Count > 0 ? 1f : 0f;
        }
        if (_system.KeyboardOnly)
        {
            return 0f;
        }
        float best = 0f;
        foreach (Controller j in _joysticks)
        {
            GamepadState? pad = j.State;
            if (pad is null)
            {
                continue;
            }
            float v;
            if (b.Source == BindingSource.GamepadButton)
            {
                v = pad.Buttons[(int)b.Button] ? 1f : 0f;
            }
            else
            {
                v = ApplyDeadZone(pad.Axes[(int)b.Axis], b.DeadZone);
                v = b.AxisSide switch
                {
                    AxisSide.Positive => MathF.Max(v, 0f),
                    AxisSide.Negative => MathF.Max(-v, 0f),
                    _ => v,
                };
            }
            if (MathF.Abs(v) > MathF.Abs(best))
            {
                best = v;
            }
        }
        return best;
    }

    /// <summary>0 inside the dead zone; outside it, rescaled so the edge of the zone reads 0 and full travel reads 1.</summary>
    public static float ApplyDeadZone(float value, float deadZone)
    {
        float a = MathF.Abs(value);
        if (a <= deadZone)
        {
            return 0f;
        }
        return MathF.CopySign(MathF.Min((a - deadZone) / (1f - deadZone), 1f), value);
    }

    private ActionState State(string action)
    {
        if (_states.TryGetValue(action, out ActionState? s))
        {
            return s;
        }
        if (_system.Actions.Find(action) is null)
        {
            WarnOnce(action, $"The input map has no action '{action}'; it reads as idle.");
        }
        return ActionState.Idle;
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key))
        {
            Log.Warning("Input", message);
        }
    }

    private sealed class ActionState
    {
        public static readonly ActionState Idle = new();

        public float Value;
        public float PreviousValue;
        public bool Positive;
        public bool WasPositive;
        public bool Negative;
        public bool WasNegative;
    }
}
