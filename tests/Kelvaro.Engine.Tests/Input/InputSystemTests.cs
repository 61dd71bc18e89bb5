/*
 * Exercises the input system as a game sees it: named actions, players, controllers, vibration,
 * cursor and recordings. Make joins a world, its input system and a scripted device with the map
 * from GameMap. A test then changes the device, runs a frame and reads the results, so a change on
 * the device must come before the RunFrame that is to notice it. The recording tests swap the
 * scripted device for one that records or replays.
 */
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Timing;
using static Kelvaro.Engine.Input.InputActionMap;

namespace Kelvaro.Engine.Tests.Input;

public sealed class InputSystemTests
{
    /// <summary>
    /// Left takes a key or a stick past 0.3, so the replay test can hand over from one to the
    /// other. UIVertical joins two opposed keys and a stick, and Tap joins mouse and touch. Secret
    /// sits in the Debug category, which rule set 0 turns off and rule set 1 turns on.
    /// </summary>
    private static InputActionMap GameMap()
    {
        var map = new InputActionMap();
        map.Add("Left", InputActionType.Button, KeyBinding(Key.A), KeyBinding(Key.Left), AxisBinding(GamepadAxis.LeftX, AxisSide.Negative, 0.3f), ButtonBinding(GamepadButton.DPadLeft));
        map.Add("LeftAzerty", InputActionType.Button, KeyBinding(Key.Q));
        map.Add("UseItem", InputActionType.Button, KeyBinding(Key.Space), ButtonBinding(GamepadButton.A));
        map.Add("UIVertical", InputActionType.Axis, KeyBinding(Key.Up), KeyBinding(Key.Down, AxisSide.Negative), AxisBinding(GamepadAxis.LeftY, deadZone: 0.2f));
        map.Add("Tap", InputActionType.Button, MouseBinding(MouseButton.Left), TouchBinding());
        map.Add("Secret", InputActionType.Button, KeyBinding(Key.F12) with { Map = "Debug" });
        map.RuleSets[0] = [new MapEnablerRule("Debug", false)];
        map.RuleSets[1] = [new MapEnablerRule("Debug", true)];
        return map;
    }

    /// <summary>
    /// No frame has run when this returns, so keys held before a test's first RunFrame count as new
    /// presses in it. Callback errors are rethrown, so a failure inside a frame fails the test
    /// instead of passing unseen.
    /// </summary>
    private static (World World, InputSystem Input, ScriptedInputDevice Device) Make()
    {
        var world = new World(new SteppedClock(0.1)) { RethrowCallbackErrors = true };
        InputSystem input = world.Module<InputSystem>();
        var device = new ScriptedInputDevice();
        input.SetDevice(device);
        input.Actions = GameMap();
        return (world, input, device);
    }

    [Fact]
    public void An_action_held_for_three_frames_reads_pressed_first_held_throughout_and_released_after()
    {
        (World world, InputSystem input, ScriptedInputDevice device) = Make();
        InputPlayer p = input.Player0;
        var seen = new List<(bool Down, bool Held, bool Up)>();
        device.Hold(Key.Space);
        for (int frame = 0; frame < 5; frame++)
        {
            // The release comes before the fourth frame runs: frames 0 to 2 see the key held and
            // frame 3 sees it up, so Down is true in frame 0 alone and Up in frame 3 alone.
            if (frame == 3)
            {
                device.Release(Key.Space);
            }
            world.RunFrame();
            seen.Add((p.GetButtonDown("UseItem"), p.GetButton("UseItem"), p.GetButtonUp("UseItem")));
        }
        Assert.Equal([(true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);

        // Swapping the map while a key is held leaves nothing of the old map held.
        device.Hold(Key.Space);
        world.RunFrame();
        Assert.True(p.GetAnyButton());
        // Space stays held on the device; only its binding goes. UseItem is from here on an action
        // the map lacks, which also reads false.
        input.Actions = new InputActionMap();
        world.RunFrame();
        Assert.False(p.GetAnyButton());
        Assert.False(p.GetButton("UseItem"));
    }

    /// <summary>
    /// Past the dead zone the reading is rescaled so that the axis still reaches 1: 0.6 gives (0.6
    /// - 0.2) / (1 - 0.2) = 0.5, and a reading of just -0.2 gives 0. One frame is run, so a
    /// negative button that is held is also newly down, and both are compared with the same flag.
    /// </summary>
    [Theory]
    // stick reading, expected value of the axis action (dead zone 0.2), negative button held
    [InlineData(0.1f, 0f, false)]
    [InlineData(-0.2f, 0f, false)]
    [InlineData(-0.6f, -0.5f, true)]
    [InlineData(0.6f, 0.5f, false)]
    [InlineData(-1f, -1f, true)]
    public void Axis_actions_read_sticks_through_their_dead_zone(float stick, float expected, bool negativeHeld)
    {
        (World world, InputSystem input, ScriptedInputDevice device) = Make();
        int pad = device.ConnectGamepad("Pad");
        device.SetAxis(pad, GamepadAxis.LeftY, stick);
        world.RunFrame();
        Assert.Equal(expected, input.Player0.GetAxis("UIVertical"), 4);
        Assert.Equal(negativeHeld, input.Player0.GetNegativeButton("UIVertical"));
        Assert.Equal(negativeHeld, input.Player0.GetNegativeButtonDown("UIVertical"));
    }

    [Fact]
    public void Keys_drive_the_positive_and_negative_buttons_of_an_axis_and_layout_variants_are_their_own_actions()
    {
        (World world, InputSystem input, ScriptedInputDevice device) = Make();
        InputPlayer p = input.Player0;
        device.Hold(Key.Down);
        device.Hold(Key.Q);
        world.RunFrame();
        Assert.Equal(-1f, p.GetAxis("UIVertical"));
        Assert.True(p.GetNegativeButtonDown("UIVertical"));
        Assert.False(p.GetPositiveButton("UIVertical"));
        // Q is bound to LeftAzerty alone, so Left, which listens to A, stays idle.
        Assert.True(p.GetButton("LeftAzerty"));
        Assert.False(p.GetButton("Left"));
        // Both keys now count, and +1 and -1 cancel to 0. The negative button goes up although
        // Down is still held, because it follows the value of the axis and not the key.
        device.Hold(Key.Up);
        world.RunFrame();
        Assert.Equal(0f, p.GetAxis("UIVertical"));
        Assert.True(p.GetNegativeButtonUp("UIVertical"));
    }

    [Fact]
    public void The_last_active_controller_switches_from_keyboard_to_gamepad_when_a_stick_moves_past_its_threshold()
    {
        (World world, InputSystem input, ScriptedInputDevice device) = Make();
        int pad = device.ConnectGamepad("Wireless Controller");
        device.Hold(Key.A);
        world.RunFrame();
        Assert.Same(input.Keyboard, input.LastActiveController);
        Assert.Same(input.Keyboard, input.Player0.GetLastActiveController());

        // A stick resting near the middle is not use, even while the key stays held.
        device.SetAxis(pad, GamepadAxis.RightX, 0.3f);
        world.RunFrames(2);
        Assert.Same(input.Keyboard, input.LastActiveController);

        // The threshold lies somewhere between the 0.3 ignored above and the 0.7 used here.
        device.SetAxis(pad, GamepadAxis.RightX, 0.7f);
        world.RunFrame();
        Controller joystick = Assert.Single(input.Joysticks);
        Assert.Same(joystick, input.LastActiveController);
        Assert.Same(joystick, input.Player0.GetLastActiveController());
        Assert.Equal(ControllerType.Joystick, joystick.Type);
        Assert.Equal("Wireless Controller", joystick.Name);
        Assert.Equal(world.Time.UnscaledTime, joystick.AxisLastActiveTime);

        // Pressing a new key takes it back.
        device.Hold(Key.Space);
        world.RunFrame();
        Assert.Same(input.Keyboard, input.LastActiveController);
    }

    [Fact]
    public void Joysticks_join_player_zero_when_connected_and_leave_when_removed_and_keyboard_only_mode_ignores_them()
    {
        (World world, InputSystem input, ScriptedInputDevice device) = Make();
        int pad = device.ConnectGamepad("Pad");
        device.Hold(pad, GamepadButton.A);
        world.RunFrame();
        Assert.Equal(1, input.Player0.JoystickCount);
        Assert.True(input.Player0.GetButtonDown("UseItem"));
        Assert.True(input.GetAnyButton());
        // The three are the keyboard, the mouse and the pad.
        Assert.Equal(3, input.Controllers.Count);

        // The pad's button stays held on the device, so the false readings below come from the
        // mode alone.
        input.KeyboardOnly = true;
        world.RunFrame();
        Assert.False(input.Player0.GetButton("UseItem"));
        Assert.False(input.GetAnyButton());
        // The mode is undone before the pad goes, or the last check could pass because of the mode
        // and not because of the removal.
        input.KeyboardOnly = false;

        device.DisconnectGamepad(pad);
        world.RunFrame();
        Assert.Equal(0, input.Player0.JoystickCount);
        Assert.Empty(input.Joysticks);
        Assert.False(input.Player0.GetButton("UseItem"));
    }

    [Fact]
    public void Rule_sets_switch_map_categories_and_an_unknown_id_changes_nothing()
    {
        (World world, InputSystem input, ScriptedInputDevice device) = Make();
        InputPlayer p = input.Player0;
        device.Hold(Key.F12);
        p.MapEnablerRuleSets.Add(0);
        p.ApplyMapEnablerRules();
        world.RunFrame();
        Assert.False(p.GetButton("Secret"));
        // Set 0 is still in the list, which now reads 0, 1, 7. Secret coming on shows that the
        // later set overrides the earlier one, and that 7, which RuleSets lacks, doesn't undo what
        // set 1 did.
        p.MapEnablerRuleSets.Add(1);
        p.MapEnablerRuleSets.Add(7);
        p.ApplyMapEnablerRules();
        world.RunFrame();
        Assert.True(p.GetButton("Secret"));
    }

    [Fact]
    public void Vibration_reaches_the_gamepad_where_it_can_and_is_skipped_and_logged_once_where_it_cannot()
    {
        var log = new RecordingLogSink();
        Log.AddSink(log);
        try
        {
            (World world, InputSystem input, ScriptedInputDevice device) = Make();
            // No pad is connected yet, so there is nothing to vibrate and the call reports false.
            Assert.False(input.Player0.SetVibration(0, 0.5f, 0.5f));
            int pad = device.ConnectGamepad("Pad");
            world.RunFrame();
            Assert.True(input.Player0.SetVibration(0, 0.5f, 0.5f));
            Assert.Equal([(pad, 0.5f, 0f, 0.5f)], device.Vibrations);

            device.SupportsVibration = false;
            // Both calls report false, but they may leave only one message between them, so a game
            // that vibrates often doesn't flood its log.
            Assert.False(input.Player0.SetVibration(1, 2f, 0.5f));
            Assert.False(input.Player0.SetVibration(1, 2f, 0.5f));
            Assert.Equal(1, log.Count(e => e.Message.Contains("cannot vibrate", StringComparison.Ordinal)));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void Mouse_touch_and_cursor_are_reported()
    {
        (World world, InputSystem input, ScriptedInputDevice device) = Make();
        device.MoveMouse(new Vector2(100, 50));
        // This frame sets the starting position: the delta checked below is (110, 50) less (100,
        // 50).
        world.RunFrame();
        device.MoveMouse(new Vector2(110, 50));
        device.Hold(MouseButton.Left);
        world.RunFrame();
        Assert.Equal(new Vector2(10, 0), input.MouseDelta);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(input.Player0.GetButtonDown("Tap"));
        Assert.Same(input.Mouse, input.LastActiveController);

        // Mouse up and finger down fall into the same frame, and Tap stays held because its touch
        // binding takes over from the mouse binding.
        device.Release(MouseButton.Left);
        device.Touch(3, new Vector2(20, 30));
        world.RunFrame();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(new TouchPoint(3, new Vector2(20, 30)), input.GetTouch(0));
        Assert.True(input.Player0.GetButton("Tap"));

        // Sixteen bytes are four for each of the 2 x 2 pixels. The cursor settings reach the
        // device at once, with no frame in between, and the hot spot goes through unchanged
        // although it lies outside the image.
        var image = new CursorImage("Hand", 2, 2, new byte[16]);
        input.SetCursor(image, new Vector2(9, 9));
        input.CursorVisible = false;
        Assert.Same(image, device.Cursor);
        Assert.Equal(new Vector2(9, 9), device.CursorHotSpot);
        Assert.False(device.CursorVisible);
    }

    [Fact]
    public void An_action_the_map_lacks_reads_idle_and_is_logged_once()
    {
        var log = new RecordingLogSink();
        Log.AddSink(log);
        try
        {
            (World world, InputSystem input, _) = Make();
            world.RunFrame();
            // Three reads of the same missing name, as a button and as an axis, may leave one
            // message between them.
            Assert.False(input.Player0.GetButton("Jump"));
            Assert.False(input.Player0.GetButtonDown("Jump"));
            Assert.Equal(0f, input.Player0.GetAxis("Jump"));
            Assert.Equal(1, log.Count(e => e.Message.Contains("no action 'Jump'", StringComparison.Ordinal)));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_recorded_input_file_replays_to_the_same_actions_frame_by_frame()
    {
        // Flattens what a game could notice in a frame into one string, so the two runs can be
        // compared as lists and a difference shows up as readable text.
        static string Snapshot(InputSystem input)
        {
            InputPlayer p = input.Player0;
            return $"{p.GetButtonDown("Left")}{p.GetButton("Left")}{p.GetButtonUp("Left")} {p.GetButtonDown("UseItem")}{p.GetButton("UseItem")} "
                + $"{p.GetAxis("UIVertical"):0.000} {p.GetButton("Tap")} {input.LastActiveController?.Type} {input.MousePosition}";
        }

        // Record: a scripted session through a recording device.
        (World world, InputSystem input, ScriptedInputDevice device) = Make();
        var file = new StringWriter();
        // The recorder wraps the scripted device: the script goes on changing the inner device
        // while the input system polls the recorder. Attaching the inner device directly would
        // leave the file without frames.
        var recorder = new RecordingInputDevice(device, file);
        input.SetDevice(recorder);
        var recorded = new List<string>();
        int pad = device.ConnectGamepad("Pad");
        for (int frame = 0; frame < 40; frame++)
        {
            if (frame == 2) { device.Hold(Key.A); }
            // The stick at -0.9 takes over from the A key within one frame, so Left stays held
            // while the last active controller changes.
            if (frame == 5) { device.Release(Key.A); device.SetAxis(pad, GamepadAxis.LeftX, -0.9f); }
            if (frame == 7) { device.Hold(pad, GamepadButton.A); device.SetAxis(pad, GamepadAxis.LeftY, 0.55f); }
            if (frame == 9) { device.ReleaseAll(); device.MoveMouse(new Vector2(300.5f, 200.25f)); }
            if (frame == 12) { device.Touch(1, new Vector2(5, 5)); }
            if (frame == 13) { device.EndTouch(1); device.Hold(Key.Down); }
            if (frame == 30) { device.Release(Key.Down); }
            world.RunFrame();
            recorded.Add(Snapshot(input));
        }
        // The recorder is closed before its text is read, so that the replay below gets a finished
        // recording.
        recorder.Dispose();

        // Replay into a fresh world; and after the recording ends, nothing stays held.
        (World replayWorld, InputSystem replayInput, _) = Make();
        var replay = new ReplayInputDevice(new StringReader(file.ToString()), "session.input");
        replayInput.SetDevice(replay);
        var replayed = new List<string>();
        for (int frame = 0; frame < 40; frame++)
        {
            replayWorld.RunFrame();
            replayed.Add(Snapshot(replayInput));
        }
        Assert.Equal(recorded, replayed);
        Assert.True(replay.Finished);
        // Forty frames fit in fewer than 20 lines because unchanged frames are not written. The
        // script touches the device before 8 of them, counting the pad connected before the first,
        // and a line's state holds until the next one.
        Assert.True(file.ToString().Split('\n').Length < 20);
    }

    [Fact]
    public void A_bad_line_in_a_recording_ends_the_replay_there_and_a_foreign_file_is_refused()
    {
        string text = InputRecordingFormat.Header + "\n"
            + "{\"frame\":1,\"keys\":[\"Space\"],\"mouse\":[0,0],\"buttons\":[],\"wheel\":0,\"touches\":[],\"pads\":[]}\n"
            + "{\"frame\":3,\"keys\":[\"Bogus\"],\"mouse\":[0,0],\"buttons\":[],\"wheel\":0,\"touches\":[],\"pads\":[]}\n";
        (World world, InputSystem input, _) = Make();
        input.SetDevice(new ReplayInputDevice(new StringReader(text), "bad.input"));
        world.RunFrame();
        Assert.True(input.Player0.GetButton("UseItem"));
        // The next line is for frame 3, yet Space is already up in frame 2. A good line there
        // would have let the state of frame 1 hold until then; a bad one ends the replay early and
        // releases the keys.
        world.RunFrame();
        Assert.False(input.Player0.GetButton("UseItem"));
        // A wrong first line is caught in the constructor, so no device comes into being that
        // could be attached.
        Assert.Throws<Kelvaro.Engine.Serialization.ContentException>(() => new ReplayInputDevice(new StringReader("hello\n"), "other.txt"));
    }
}
