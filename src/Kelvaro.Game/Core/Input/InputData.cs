using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Touch;

namespace Kelvaro.Game.Core.Input;

/// <summary>
/// The one place the game asks about input: held and pressed actions of input player 0 (with the QWERTY and AZERTY
/// variants chosen by <see cref="Config.keyboardType"/>), the three on-screen touch zones the touch buttons write,
/// the custom-controller hooks, vibration and the controllers. <see cref="MainManager"/> initialises it when it is
/// created, updates it every frame and detects the input source at the end of every frame.
/// </summary>
[ContentType("InputData")]
public sealed class InputData : DataAsset
{
    /// <summary>Where the action map lives in content.</summary>
    public const string actionMapPath = "Data/Input/Actions";

    public const string actionMapSuffix = ".input.json";

    public float motorVibrationLevel = 0.5f;
    public float motorVibrationDuration = 0.5f;

    private readonly CustomButton _useSkill = new();
    private readonly CustomButton _useItem = new();
    private readonly CustomButton _useHint = new();
    private readonly CustomButton _pause = new();
    private readonly CustomButton _submit = new();
    private readonly CustomButton _cancel = new();
    private readonly CustomButton _delete = new();
    private readonly CustomButton _tabLeft = new();
    private readonly CustomButton _tabRight = new();
    private readonly CustomButton _tabLeftAlt = new();
    private readonly CustomButton _tabRightAlt = new();
    private readonly CustomButton _uiUp = new();
    private readonly CustomButton _uiDown = new();
    private readonly CustomButton _uiRight = new();
    private readonly CustomButton _uiLeft = new();

    private InputSystem? _system;

    /// <summary>Player 0, once <see cref="initialize"/> has run.</summary>
    public InputPlayer? player { get; private set; }

    public bool isInputInitialized => player is not null;

    private InputSourceType _currentInputSource = InputSourceType.None;

    /// <summary>The source the game plays for (touch buttons, cursor, input routing). Setting it marks it as chosen.</summary>
    public InputSourceType currentInputSource
    {
        get => _currentInputSource;
        set
        {
            _currentInputSource = value;
            isDefaultSource = false;
        }
    }

    /// <summary>True while the source is the start-up default, before the player used any device.</summary>
    public bool isDefaultSource { get; private set; }

    /// <summary>
    /// The device the texts and glyphs name: the source once the player used a device, the keyboard before that (a
    /// desktop player has one at hand; the start-up touch default is not a device anyone has used).
    /// </summary>
    public InputSourceType sourceInUse => isDefaultSource ? InputSourceType.Keyboard : _currentInputSource;

    /// <summary>Puts the source back to a start-up default that no device has chosen yet.</summary>
    public void setDefaultSource(InputSourceType source)
    {
        _currentInputSource = source;
        isDefaultSource = true;
    }

    public bool isLeftTouch { get; private set; }

    public bool isRightTouch { get; private set; }

    public bool isForwardTouch { get; private set; }

    /// <summary>The zone whose press <see cref="getTouchDown"/> reported last; no new press is reported while it is held.</summary>
    public TouchDirections pressedTouch { get; private set; }

    /// <summary>The settings the layout variants follow; the run's settings unless a test gives its own.</summary>
    public Config? config { get; set; }

    public InputSystem? system => _system;

    /// <summary>
    /// Takes player 0 of the running world, loads the action map from content when none is loaded yet, applies the
    /// rule set for the kind of keys available and gives player 0 a joystick when it has none. Runs once.
    /// </summary>
    public void initialize()
    {
        if (player is not null)
        {
            return;
        }
        World world = World.Current ?? throw new InvalidOperationException("Input needs a running world.");
        _system = world.Module<InputSystem>();
        if (_system.Actions.Actions.Count == 0)
        {
            _system.Actions = loadActionMap(world);
        }
        player = _system.Player0;
        player.MapEnablerRuleSets.Add(CustomController.isCustomKeysAvailable() ? 1 : 0);
        player.ApplyMapEnablerRules();
        assignJoystick();
    }

    /// <summary>The frame's custom-controller buttons and the joystick hand-over; <see cref="MainManager"/> calls it every frame.</summary>
    public void update()
    {
        _useSkill.set(CustomController.getUseSkill());
        _useItem.set(CustomController.getUseItem());
        _useHint.set(CustomController.getUIDelete());
        _pause.set(CustomController.getPause());
        _submit.set(CustomController.getUISubmit());
        _cancel.set(CustomController.getUICancel());
        _delete.set(CustomController.getUIDelete());
        _tabLeft.set(CustomController.getUITabLeft());
        _tabRight.set(CustomController.getUITabRight());
        _tabLeftAlt.set(CustomController.getUITabLeftAlt());
        _tabRightAlt.set(CustomController.getUITabRightAlt());
        _uiUp.set(CustomController.getUIUp());
        _uiDown.set(CustomController.getUIDown());
        _uiRight.set(CustomController.getUIRight());
        _uiLeft.set(CustomController.getUILeft());
        assignJoystick();
    }

    // Gameplay ----------------------------------------------------------------------------------------------------

    public bool getLeft() => isLeftTouch || held(StringHelper.left, StringHelper.leftQwerty, StringHelper.leftAzerty) || CustomController.getLeft();

    public bool getRight() => isRightTouch || held(StringHelper.right, StringHelper.rightQwerty, StringHelper.rightAzerty) || CustomController.getRight();

    public bool getForward() => isForwardTouch || held(StringHelper.forward, StringHelper.forwardQwerty, StringHelper.forwardAzerty) || CustomController.getForward();

    public bool getUseSkill() => down(StringHelper.useSkill) || _useSkill.pressedEdge;

    public bool getUseItem() => down(StringHelper.useItem) || _useItem.pressedEdge;

    public bool getUseHint() => down(StringHelper.useHint) || _useHint.pressedEdge;

    public bool getTogglePause() => down(StringHelper.togglePause) || _pause.pressedEdge || (_system?.GetKeyDown(Key.Escape) ?? false);

    public bool getOpenPause() => down(StringHelper.openPause);

    /// <summary>The left or the right zone is held (the forward zone does not count).</summary>
    public bool getTouch() => isLeftTouch || isRightTouch;

    /// <summary>A one-shot press of a zone: true once when it is held, and no zone reports a press while the latched one stays held.</summary>
    public bool getTouchDown(TouchDirections zone)
    {
        if (pressedTouch != TouchDirections.None && isHeld(pressedTouch))
        {
            return false;
        }
        pressedTouch = TouchDirections.None;
        if (zone is TouchDirections.Left or TouchDirections.Right or TouchDirections.Foward && isHeld(zone))
        {
            pressedTouch = zone;
            return true;
        }
        return false;
    }

    public bool getAnyTouchDown() => getTouchDown(TouchDirections.Left) || getTouchDown(TouchDirections.Right) || (_system?.GetMouseButtonDown(MouseButton.Left) ?? false);

    /// <summary>
    /// A keyboard key is held and the keyboard is player 0's most recently used controller (a pad pressed after the
    /// key wins, so a key kept held under a pad does not flip the source back and forth).
    /// </summary>
    public bool isKeyboardInUse()
        => _system is not null && player is { HasKeyboard: true } p && _system.GetAnyKey() && ReferenceEquals(p.GetLastActiveController(), _system.Keyboard);

    /// <summary>The left mouse button is held or a finger is on the screen.</summary>
    public bool getAnyTouch() => _system is not null && (_system.GetMouseButton(MouseButton.Left) || _system.TouchCount > 0);

    public void resetTouch()
    {
        isLeftTouch = false;
        isRightTouch = false;
        isForwardTouch = false;
    }

    public void setLeftTouch(bool state) => isLeftTouch = state;

    public void setRightTouch(bool state) => isRightTouch = state;

    public void setForwardTouch(bool state) => isForwardTouch = state;

    // Interface ---------------------------------------------------------------------------------------------------

    public bool getSubmitDown() => down(StringHelper.uiSubmit) || _submit.pressedEdge;

    public bool getCancelDown() => down(StringHelper.uiCancel) || _cancel.pressedEdge || (_system?.GetKeyDown(Key.Escape) ?? false);

    public bool getDeleteDown() => down(StringHelper.uiDelete) || _delete.pressedEdge;

    public bool getSubmitUp() => up(StringHelper.uiSubmit) || _submit.releasedEdge;

    public bool getCancelUp() => up(StringHelper.uiCancel) || _cancel.releasedEdge;

    // Tabs act when the key or button is let go.
    public bool getTabLeft() => released(StringHelper.uiTabLeft, StringHelper.uiTabLeftQwerty, StringHelper.uiTabLeftAzerty) || _tabLeft.pressedEdge;

    public bool getTabRight() => released(StringHelper.uiTabRight, StringHelper.uiTabRightQwerty, StringHelper.uiTabRightAzerty) || _tabRight.pressedEdge;

    public bool getTabLeftAlt() => released(StringHelper.uiTabLeftAlt, StringHelper.uiTabLeftAltQwerty, StringHelper.uiTabLeftAltAzerty) || _tabLeftAlt.pressedEdge;

    public bool getTabRightAlt() => released(StringHelper.uiTabRightAlt, StringHelper.uiTabRightAltQwerty, StringHelper.uiTabRightAltAzerty) || _tabRightAlt.pressedEdge;

    /// <summary>The menu direction is held: the custom hook, the plain axis, then the keyboard layout's variant.</summary>
    public bool getUIDirection(UIDirections direction) => direction switch
    {
        UIDirections.Up => CustomController.getUIUp() || axisSide(StringHelper.uiVertical, StringHelper.uiVerticalQwerty, StringHelper.uiVerticalAzerty, positive: true, pressed: false),
        UIDirections.Down => CustomController.getUIDown() || axisSide(StringHelper.uiVertical, StringHelper.uiVerticalQwerty, StringHelper.uiVerticalAzerty, positive: false, pressed: false),
        UIDirections.Right => CustomController.getUIRight() || axisSide(StringHelper.uiHorizontal, StringHelper.uiHorizontalQwerty, StringHelper.uiHorizontalAzerty, positive: true, pressed: false),
        UIDirections.Left => CustomController.getUILeft() || axisSide(StringHelper.uiHorizontal, StringHelper.uiHorizontalQwerty, StringHelper.uiHorizontalAzerty, positive: false, pressed: false),
        _ => false,
    };

    /// <summary>The menu direction was pressed this frame.</summary>
    public bool getUIDirectionDown(UIDirections direction) => direction switch
    {
        UIDirections.Up => _uiUp.pressedEdge || axisSide(StringHelper.uiVertical, StringHelper.uiVerticalQwerty, StringHelper.uiVerticalAzerty, positive: true, pressed: true),
        UIDirections.Down => _uiDown.pressedEdge || axisSide(StringHelper.uiVertical, StringHelper.uiVerticalQwerty, StringHelper.uiVerticalAzerty, positive: false, pressed: true),
        UIDirections.Right => _uiRight.pressedEdge || axisSide(StringHelper.uiHorizontal, StringHelper.uiHorizontalQwerty, StringHelper.uiHorizontalAzerty, positive: true, pressed: true),
        UIDirections.Left => _uiLeft.pressedEdge || axisSide(StringHelper.uiHorizontal, StringHelper.uiHorizontalQwerty, StringHelper.uiHorizontalAzerty, positive: false, pressed: true),
        _ => false,
    };

    // Devices -----------------------------------------------------------------------------------------------------

    public bool hasGamepad()
    {
        initialize();
        return player!.JoystickCount > 0;
    }

    /// <summary>
    /// Rumbles the gamepad (motor 0 at <see cref="motorVibrationLevel"/> for <see cref="motorVibrationDuration"/>), or
    /// without one the device's own vibration. With vibration switched off in the settings, nothing and false.
    /// </summary>
    public bool tryVibrate()
    {
        if (!(settings?.isVibrationEnabled ?? true))
        {
            return false;
        }
        if (hasGamepad())
        {
            player!.SetVibration(0, motorVibrationLevel, motorVibrationDuration);
        }
        else
        {
            World.Current?.Module<PlatformServices>().Vibration.Vibrate();
        }
        return true;
    }

    /// <summary>A PlayStation pad, by its name in any letter case.</summary>
    public static bool isPS4(Controller? controller)
    {
        if (controller is null)
        {
            return false;
        }
        string name = controller.Name.ToLowerInvariant();
        return name.Contains("sony", StringComparison.Ordinal) || name.Contains("dualshock", StringComparison.Ordinal)
            || name.Contains("dualsense", StringComparison.Ordinal) || name.Contains("playstation", StringComparison.Ordinal);
    }

    /// <summary>
    /// The first joystick player 0 does not own that is being used this frame; else, when any controller has a
    /// button held, the system's last active controller when player 0 does not own it; else null.
    /// </summary>
    public Controller? getUnassignedInput()
    {
        if (_system is null || player is null)
        {
            return null;
        }
        double now = World.Current?.Time.UnscaledTime ?? 0;
        for (int i = 0; i < _system.Joysticks.Count; i++)
        {
            Controller j = _system.Joysticks[i];
            if (!player.OwnsJoystick(j) && (j.AxisLastActiveTime >= now || j.GetAnyButton()))
            {
                return j;
            }
        }
        if (_system.GetAnyButton() && _system.LastActiveController is Controller last && last.Type == ControllerType.Joystick && !player.OwnsJoystick(last))
        {
            return last;
        }
        return null;
    }

    internal static InputActionMap loadActionMap(World world)
    {
        string? root = world.Module<ContentManager>().Root;
        if (root is null)
        {
            Log.Error("Input", "No content folder, so no input action is bound.");
            return new InputActionMap();
        }
        return InputActionMap.LoadOrEmpty(world.Module<ContentManager>().FullPath(actionMapPath, actionMapSuffix));
    }

    private Config? settings => config ?? Config.instance;

    private KeyboardType? layout
    {
        get
        {
            Config? c = settings;
            return c is null ? null : c.keyboardType;
        }
    }

    private bool isHeld(TouchDirections zone) => zone switch
    {
        TouchDirections.Left => isLeftTouch,
        TouchDirections.Right => isRightTouch,
        TouchDirections.Foward => isForwardTouch,
        _ => false,
    };

    private bool held(string plain, string qwerty, string azerty)
    {
        if (player is null)
        {
            return false;
        }
        return player.GetButton(plain) || layout switch
        {
            KeyboardType.Qwerty => player.GetButton(qwerty),
            KeyboardType.Azerty => player.GetButton(azerty),
            _ => false,
        };
    }

    private bool released(string plain, string qwerty, string azerty)
    {
        if (player is null)
        {
            return false;
        }
        return player.GetButtonUp(plain) || layout switch
        {
            KeyboardType.Qwerty => player.GetButtonUp(qwerty),
            KeyboardType.Azerty => player.GetButtonUp(azerty),
            _ => false,
        };
    }

    private bool down(string action) => player?.GetButtonDown(action) ?? false;

    private bool up(string action) => player?.GetButtonUp(action) ?? false;

    private bool axisSide(string plain, string qwerty, string azerty, bool positive, bool pressed)
    {
        if (player is null)
        {
            return false;
        }
        if (side(plain, positive, pressed))
        {
            return true;
        }
        return layout switch
        {
            KeyboardType.Qwerty => side(qwerty, positive, pressed),
            KeyboardType.Azerty => side(azerty, positive, pressed),
            _ => false,
        };
    }

    private bool side(string action, bool positive, bool pressed) => (positive, pressed) switch
    {
        (true, false) => player!.GetPositiveButton(action),
        (true, true) => player!.GetPositiveButtonDown(action),
        (false, false) => player!.GetNegativeButton(action),
        _ => player!.GetNegativeButtonDown(action),
    };

    private void assignJoystick()
    {
        if (_system is null || player is null || CustomController.isCustomKeysAvailable())
        {
            return;
        }
        if (player.JoystickCount == 0 && _system.Joysticks.Count > 0)
        {
            Log.Info("Input", "Adding Controller");
            player.AddController(_system.Joysticks[0], removeFromOtherPlayers: true);
        }
    }

    /// <summary>One custom-controller button: this frame's state and whether it changed since the last frame.</summary>
    private sealed class CustomButton
    {
        public bool pressed;
        public bool changed;

        public bool pressedEdge => changed && pressed;

        public bool releasedEdge => changed && !pressed;

        public void set(bool now)
        {
            changed = now != pressed;
            pressed = now;
        }
    }
}
