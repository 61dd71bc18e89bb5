/*
 * Checks how keys, mouse, touches and gamepads turn into game actions, an input source and a
 * visible or hidden cursor. InputWorld puts a scripted device into a GameWorld; a test holds or
 * releases something on that device, runs frames so that the input system picks it up, and then
 * reads the input data. The changes list records each announced source change, so tests can check
 * how often a change was announced as well as where it ended. InputWorld replaces the static
 * Config.instance, so each one must be disposed.
 */
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Platform;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Checks;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Touch;

namespace Kelvaro.Game.Tests.Core;

/// <summary>A game world with scripted input, the content's action map and settings in a throwaway store.</summary>
internal sealed class InputWorld : IDisposable
{
    /// <summary>
    /// Each instance gets its own folder, so stored settings cannot leak from one test to another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kelvaro-input-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this still catches the config that
    /// was in place before the swap.
    /// </summary>
    private readonly Config _previousConfig = Config.instance;

    public InputWorld()
    {
        config = new Config(new PreferenceStore(Path.Combine(_folder, PreferenceStore.FileName)));
        // The swap comes before the game world is built, so whatever reads Config.instance while
        // the managers start gets the test's settings.
        Config.instance = config;
        game = new GameWorld();
        game.world.Module<InputSystem>().SetDevice(device);
        // GameWorld's main scene has no cursor manager, so it is added here.
        cursor = game.world.CreateObject("Cursor", null, game.mainScene).AddComponent<CursorManager>();
        // The input data holds a config reference of its own, so setting the static instance alone
        // is not enough.
        input.config = config;
        game.main.onCurrentInputTypeChanged += changes.Add;
        // One frame lets the start-up work run. Clearing the list afterwards drops whatever that
        // announced, so each test starts from an empty record.
        game.world.RunFrames(1);
        changes.Clear();
    }

    public GameWorld game { get; }

    public Config config { get; }

    public ScriptedInputDevice device { get; } = new();

    public CursorManager cursor { get; }

    public List<InputSourceType> changes { get; } = [];

    public InputData input => game.main.inputData!;

    public void frame(int n = 1) => game.world.RunFrames(n);

    public void Dispose()
    {
        // The world goes down while the test's config and folder still exist. Only then is the old
        // config put back and the folder deleted.
        game.Dispose();
        Config.instance = _previousConfig;
        Directory.Delete(_folder, recursive: true);
    }
}

public sealed class InputTests
{
    [Fact]
    public void The_action_map_check_names_every_action_missing_or_unbound()
    {
        // Left is defined and bound, LeftQwerty is defined with no binding, and every other action
        // the game reads is absent.
        InputActionMap map = InputActionMap.Parse("""
            { "actions": [ { "name": "Left", "type": "button", "bindings": [ { "key": "Left" } ] },
                           { "name": "LeftQwerty", "type": "button", "bindings": [] } ] }
            """, "Actions.input.json");
        List<string> problems = [.. InputActionsCheck.missingActions("Actions.input.json", map)];

        // Each expected name except Left gives exactly one problem, whether it is unbound or
        // missing, hence the length minus one.
        Assert.Equal(StringHelper.inputActionNames.Length - 1, problems.Count);
        Assert.Contains("Actions.input.json: the input action \"LeftQwerty\" has no binding.", problems);
        Assert.Contains("Actions.input.json: the game reads the input action \"UIDelete\", which the map does not define.", problems);
        Assert.DoesNotContain(problems, p => p.Contains("\"Left\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The arrow key drives forward whatever the layout, W only with Qwerty and Z only with Azerty.
    /// The cast value 2 matches neither layout, so both letters go dead while the arrow still
    /// works.
    /// </summary>
    [Theory]
    [InlineData(KeyboardType.Qwerty, Key.W, true)]
    [InlineData(KeyboardType.Qwerty, Key.Z, false)]
    [InlineData(KeyboardType.Azerty, Key.Z, true)]
    [InlineData(KeyboardType.Azerty, Key.W, false)]
    [InlineData(KeyboardType.Qwerty, Key.Up, true)]
    [InlineData(KeyboardType.Azerty, Key.Up, true)]
    [InlineData((KeyboardType)2, Key.W, false)]
    [InlineData((KeyboardType)2, Key.Z, false)]
    [InlineData((KeyboardType)2, Key.Up, true)]
    public void The_keyboard_layout_decides_which_keys_drive_forward(KeyboardType layout, Key key, bool forward)
    {
        using var w = new InputWorld();
        w.config.keyboardType = layout;
        w.device.Hold(key);
        w.frame();
        Assert.Equal(forward, w.input.getForward());
    }

    [Fact]
    public void Switching_from_qwerty_to_azerty_moves_left_from_A_to_Q_and_is_announced_once()
    {
        using var w = new InputWorld();
        w.device.Hold(Key.A);
        w.frame();
        Assert.True(w.input.getLeft());

        // A stays held while the layout changes, so left has to drop without any key being moved.
        // Three frames run to show that the layout change is not announced again on later frames.
        w.config.keyboardType = KeyboardType.Azerty;
        w.frame(3);
        Assert.False(w.input.getLeft());
        // The key made the keyboard the source; the layout change is announced once more.
        Assert.Equal([InputSourceType.Keyboard, InputSourceType.Keyboard], w.changes);
        w.device.Release(Key.A);
        w.device.Hold(Key.Q);
        w.frame();
        Assert.True(w.input.getLeft());
    }

    [Fact]
    public void The_source_switches_to_a_pad_and_back_to_touch_announcing_each_change_once()
    {
        using var w = new InputWorld();
        Assert.Equal(InputSourceType.Touch, w.input.currentInputSource);
        int pad = w.device.ConnectGamepad("Xbox Wireless Controller");
        w.device.Hold(pad, GamepadButton.A);
        // The button stays down for three frames, yet the list must hold a single entry: holding
        // does not announce the source again.
        w.frame(3);
        Assert.Equal(InputSourceType.Gamepad, w.input.currentInputSource);
        Assert.Equal([InputSourceType.Gamepad], w.changes);

        w.device.Release(pad, GamepadButton.A);
        w.device.Touch(0, new Vector2(100, 100));
        w.frame(3);
        Assert.Equal(InputSourceType.Touch, w.input.currentInputSource);
        Assert.Equal([InputSourceType.Gamepad, InputSourceType.Touch], w.changes);

        // Touch stays the source while the pad lies idle; using it again switches back.
        w.device.EndTouch(0);
        w.frame(3);
        Assert.Equal(InputSourceType.Touch, w.input.currentInputSource);
        w.device.Hold(pad, GamepadButton.B);
        w.frame(2);
        Assert.Equal(InputSourceType.Gamepad, w.input.currentInputSource);
        // The pad stayed assigned to the player while touch was the source, so using it again does
        // not add it twice.
        Assert.Equal(1, w.input.player!.JoystickCount);
        Assert.Equal([InputSourceType.Gamepad, InputSourceType.Touch, InputSourceType.Gamepad], w.changes);
    }

    /// <summary>
    /// The first four names differ in wording and letter case but all give PS4. A name that matches
    /// none of the known words falls back to Gamepad.
    /// </summary>
    [Theory]
    [InlineData("DualSense Wireless Controller", InputSourceType.PS4)]
    [InlineData("SONY interactive pad", InputSourceType.PS4)]
    [InlineData("PS4 DUALSHOCK 4", InputSourceType.PS4)]
    [InlineData("PlayStation(R)3 Controller", InputSourceType.PS4)]
    [InlineData("8BitDo Pro 2", InputSourceType.Gamepad)]
    public void A_pad_is_told_apart_by_its_name_and_hides_the_cursor(string name, InputSourceType expected)
    {
        using var w = new InputWorld();
        // The cursor is shown first, so finding it hidden at the end is the effect of the pad and
        // not the starting state.
        w.cursor.show();
        int pad = w.device.ConnectGamepad(name);
        w.device.Hold(pad, GamepadButton.X);
        w.frame(2);
        Assert.Equal(expected, w.input.currentInputSource);
        Assert.False(w.cursor.isVisible);
    }

    [Fact]
    public void A_second_pad_that_player_zero_does_not_own_is_taken_over_when_used()
    {
        using var w = new InputWorld();
        // Automatic assignment is turned off before either pad connects. The player still ends up
        // with the first pad, but the second stays unowned until it is used.
        w.game.world.Module<InputSystem>().AutoAssignJoysticks = false;
        int first = w.device.ConnectGamepad("Xbox Controller");
        int second = w.device.ConnectGamepad("DualSense Wireless Controller");
        w.frame(2);
        InputPlayer player = w.input.player!;
        Assert.Equal(1, player.JoystickCount);
        Assert.Equal(first, player.Joysticks[0].Id);

        w.device.Hold(second, GamepadButton.Y);
        w.frame(2);
        Assert.Equal(InputSourceType.PS4, w.input.currentInputSource);
        // The check asks only that the second pad is now among the player's pads; it does not
        // settle whether the first one stays.
        Assert.Contains(player.Joysticks, j => j.Id == second);
        Assert.Equal([InputSourceType.PS4], w.changes);
    }

    /// <summary>One use of a device for the source table.</summary>
    public enum DeviceUse
    {
        Nothing,
        Key,
        PadButton,
        DualSenseButton,
        MouseClick,
        /// <summary>
        /// Moving the mouse keeps the current source, unlike a click, which counts as touch.
        /// </summary>
        MouseMove,
        Finger,
    }

    [Theory]
    // source before, what the player uses -> source after (announced when it differs)
    [InlineData(InputSourceType.Touch, DeviceUse.Key, InputSourceType.Keyboard)]
    [InlineData(InputSourceType.Gamepad, DeviceUse.Key, InputSourceType.Keyboard)]
    [InlineData(InputSourceType.PS4, DeviceUse.Key, InputSourceType.Keyboard)]
    [InlineData(InputSourceType.Keyboard, DeviceUse.Key, InputSourceType.Keyboard)]
    [InlineData(InputSourceType.Keyboard, DeviceUse.PadButton, InputSourceType.Gamepad)]
    [InlineData(InputSourceType.Keyboard, DeviceUse.DualSenseButton, InputSourceType.PS4)]
    [InlineData(InputSourceType.Touch, DeviceUse.PadButton, InputSourceType.Gamepad)]
    [InlineData(InputSourceType.Gamepad, DeviceUse.DualSenseButton, InputSourceType.PS4)]
    [InlineData(InputSourceType.Keyboard, DeviceUse.MouseClick, InputSourceType.Touch)]
    [InlineData(InputSourceType.Gamepad, DeviceUse.MouseClick, InputSourceType.Touch)]
    [InlineData(InputSourceType.Keyboard, DeviceUse.Finger, InputSourceType.Touch)]
    [InlineData(InputSourceType.PS4, DeviceUse.Finger, InputSourceType.Touch)]
    [InlineData(InputSourceType.Keyboard, DeviceUse.MouseMove, InputSourceType.Keyboard)]
    [InlineData(InputSourceType.Gamepad, DeviceUse.MouseMove, InputSourceType.Gamepad)]
    [InlineData(InputSourceType.Keyboard, DeviceUse.Nothing, InputSourceType.Keyboard)]
    [InlineData(InputSourceType.Gamepad, DeviceUse.Nothing, InputSourceType.Gamepad)]
    public void Each_device_s_use_decides_the_source(InputSourceType before, DeviceUse use, InputSourceType after)
    {
        using var w = new InputWorld();
        int pad = w.device.ConnectGamepad("Xbox Wireless Controller");
        int dualSense = w.device.ConnectGamepad("DualSense Wireless Controller");
        w.frame();
        // The starting source is forced once both pads are connected. The frame after it lets that
        // change be announced, and the clear removes it, so only the use under test is left in the
        // record.
        w.input.currentInputSource = before;
        w.frame();
        w.changes.Clear();

        switch (use)
        {
            case DeviceUse.Key:
                w.device.Hold(Key.Enter);
                break;
            case DeviceUse.PadButton:
                w.device.Hold(pad, GamepadButton.A);
                break;
            case DeviceUse.DualSenseButton:
                // This is the same button as in the case above but on the other pad, so the pad's
                // name alone makes the difference between Gamepad and PS4.
                w.device.Hold(dualSense, GamepadButton.A);
                break;
            case DeviceUse.MouseClick:
                w.device.Hold(MouseButton.Left);
                break;
            case DeviceUse.MouseMove:
                w.device.MoveMouse(new Vector2(300, 200));
                break;
            case DeviceUse.Finger:
                w.device.Touch(0, new Vector2(100, 100));
                break;
        }
        // Further frames with the input still held would reveal a change that is announced more
        // than once.
        w.frame(3);

        Assert.Equal(after, w.input.currentInputSource);
        // The main manager keeps a source of its own, which has to agree with the input data.
        Assert.Equal(after, w.game.main.inputSourceType);
        // A use that leaves the source as it was must announce nothing. A key pressed while the
        // keyboard is already the source gives an empty list, for example.
        Assert.Equal(before == after ? [] : [after], w.changes);
    }

    [Fact]
    public void A_key_kept_held_under_a_pad_does_not_flip_the_source_back_and_forth()
    {
        using var w = new InputWorld();
        w.cursor.show();
        int pad = w.device.ConnectGamepad("Xbox Wireless Controller");
        // W is never released in this test, so from here on the keyboard has a key down in every
        // frame.
        w.device.Hold(Key.W);
        w.frame(2);
        Assert.Equal(InputSourceType.Keyboard, w.input.currentInputSource);
        Assert.True(w.cursor.isVisible, "a key press hid the mouse cursor");

        w.device.Hold(pad, GamepadButton.A);
        // The new pad press beats the key that is still down, and five frames give that key the
        // chance to take the source back wrongly. Only a fresh press may switch it, not a held
        // one.
        w.frame(5);
        Assert.Equal(InputSourceType.Gamepad, w.input.currentInputSource);

        // A new key press while both are held takes it back, once.
        w.device.Hold(Key.Space);
        w.frame(5);
        Assert.Equal(InputSourceType.Keyboard, w.input.currentInputSource);
        // Three entries mean one announcement for each real switch. If held inputs counted, the
        // source would alternate and the list would grow with the frames.
        Assert.Equal([InputSourceType.Keyboard, InputSourceType.Gamepad, InputSourceType.Keyboard], w.changes);
    }

    [Fact]
    public void A_zone_press_is_reported_once_and_blocks_the_others_while_held()
    {
        using var w = new InputWorld();
        InputData input = w.input;
        // No frames run in this test: the zones are set directly on the input data, and it is
        // reading a press that uses it up.
        input.setLeftTouch(true);
        Assert.True(input.getTouchDown(TouchDirections.Left));
        Assert.False(input.getTouchDown(TouchDirections.Left));

        // Left is still held, so the press on the right is refused. The refused read does not use
        // it up, which is why it is reported after left is let go.
        input.setRightTouch(true);
        Assert.False(input.getTouchDown(TouchDirections.Right));

        input.setLeftTouch(false);
        Assert.True(input.getTouchDown(TouchDirections.Right));
        Assert.False(input.getTouchDown(TouchDirections.None));

        // The right zone is still held here, so getTouch is true until the reset.
        Assert.True(input.getTouch());
        input.resetTouch();
        Assert.False(input.getTouch());
        // The forward zone drives getForward but does not count for getTouch.
        input.setForwardTouch(true);
        Assert.False(input.getTouch());
        Assert.True(input.getForward());
    }

    [Fact]
    public void Vibration_follows_the_setting_and_goes_to_the_pad_when_there_is_one()
    {
        using var w = new InputWorld();
        // With the setting off, tryVibrate returns false and the pad receives nothing, although
        // one is connected.
        w.config.isVibrationEnabled = false;
        int pad = w.device.ConnectGamepad("Pad");
        w.frame();
        Assert.False(w.input.tryVibrate());
        Assert.Empty(w.device.Vibrations);

        w.config.isVibrationEnabled = true;
        Assert.True(w.input.tryVibrate());
        (int id, float left, _, float seconds) = Assert.Single(w.device.Vibrations);
        // The one recorded call goes to the connected pad, at a left strength of 0.5 for half a
        // second. The third value is discarded and so goes unchecked.
        Assert.Equal(pad, id);
        Assert.Equal(0.5f, left);
        Assert.Equal(0.5f, seconds);
    }

    [Fact]
    public void Pressed_actions_are_true_for_one_frame_and_tabs_act_on_release()
    {
        using var w = new InputWorld();
        // C stands for an action that fires on the press and E for one that fires on release.
        // After the first frame only the item action is true; in the second, C is still down but
        // its press is over; the tab action comes true only once E is let go.
        w.device.Hold(Key.C);
        w.device.Hold(Key.E);
        w.frame();
        Assert.True(w.input.getUseItem());
        Assert.False(w.input.getTabRight());
        w.frame();
        Assert.False(w.input.getUseItem());
        w.device.Release(Key.E);
        w.frame();
        Assert.True(w.input.getTabRight());
    }

    [Theory]
    [InlineData(Key.Up, UIDirections.Up)]
    [InlineData(Key.Down, UIDirections.Down)]
    [InlineData(Key.Left, UIDirections.Left)]
    [InlineData(Key.Right, UIDirections.Right)]
    [InlineData(Key.W, UIDirections.Up)]
    [InlineData(Key.S, UIDirections.Down)]
    [InlineData(Key.A, UIDirections.Left)]
    [InlineData(Key.D, UIDirections.Right)]
    public void Menu_directions_come_from_the_axes_and_their_layout_variants(Key key, UIDirections direction)
    {
        using var w = new InputWorld();
        w.device.Hold(key);
        w.frame();
        // The Down form is true only in the frame of the press, while the plain form reports the
        // held direction. The key is still held when the second frame runs, so the last check
        // tells the two apart.
        Assert.True(w.input.getUIDirectionDown(direction));
        Assert.True(w.input.getUIDirection(direction));
        // Each of the other directions must be false, so a key cannot drive two directions at
        // once.
        Assert.All(Enum.GetValues<UIDirections>().Where(d => d != direction), d => Assert.False(w.input.getUIDirection(d)));
        w.frame();
        Assert.False(w.input.getUIDirectionDown(direction));
    }

    [Fact]
    public void The_cursor_hides_two_seconds_after_the_mouse_stops_unless_a_button_is_held()
    {
        using var w = new InputWorld();
        Assert.False(w.cursor.isVisible);
        w.device.MoveMouse(new Vector2(50, 50));
        w.frame();
        Assert.True(w.cursor.isVisible);

        // At 1/60 s a frame, 115 frames after the move are about 1.92 seconds, just short of the
        // limit. The next 10 bring it to about 2.08 seconds, just past it.
        w.frame(60 * 2 - 5);
        Assert.True(w.cursor.isVisible);
        w.frame(10);
        Assert.False(w.cursor.isVisible);

        w.device.MoveMouse(new Vector2(60, 50));
        w.frame();
        w.device.Hold(MouseButton.Right);
        // Five seconds without movement are well over the limit, so only the held button can be
        // keeping the cursor visible.
        w.frame(60 * 5);
        Assert.True(w.cursor.isVisible);
        w.device.Release(MouseButton.Right);
        // After the release the cursor must be gone within 125 frames, a little over two seconds.
        w.frame(60 * 2 + 5);
        Assert.False(w.cursor.isVisible);
    }
}
