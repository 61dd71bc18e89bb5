/*
 * Drives menu navigation, submit and the mouse through the world's InputSystem, fed by a
 * ScriptedInputDevice. Each step sets the device, runs frames through UiFixture, then reads the
 * event system's selection or a click counter. The selection carries over from one step to the
 * next, so their order matters.
 */
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.UI;

public sealed class InputSourceTests
{
    [Fact]
    public void Menus_read_the_input_system_with_standard_keys_until_the_map_names_the_actions()
    {
        var ui = new UiFixture();
        var device = new ScriptedInputDevice();
        ui.World.Module<InputSystem>().SetDevice(device);
        // The fixture installs its own scripted source; with null here, the input set on the
        // device is what moves the selection.
        ui.Module.Source = null;
        Button a = ui.Control<Button>("a", 100, 300, 100, 50);
        Button b = ui.Control<Button>("b", 300, 300, 100, 50);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        ui.Ui.RebuildLayouts();
        a.Select();

        device.Hold(Key.Right);
        ui.Frame();
        device.Release(Key.Right);
        Assert.Same(b.SceneObject, ui.EventSystem.CurrentSelectedGameObject);
        device.Hold(Key.Enter);
        ui.Frame();
        // Enter is still held in this second frame, yet the count stays at 1: holding the key
        // submits once.
        ui.Frame();
        device.Release(Key.Enter);
        Assert.Equal(1, clicks);

        // A pad's stick moves too; a mapped action replaces the built-in keys.
        int pad = device.ConnectGamepad("pad");
        ui.Frame();
        device.SetAxis(pad, GamepadAxis.LeftX, -0.9f);
        ui.Frame();
        device.SetAxis(pad, GamepadAxis.LeftX, 0f);
        ui.Frame();
        Assert.Same(a.SceneObject, ui.EventSystem.CurrentSelectedGameObject);
        ui.World.Module<InputSystem>().Actions.Add("Horizontal", InputActionType.Axis, InputActionMap.KeyBinding(Key.L), InputActionMap.KeyBinding(Key.J, AxisSide.Negative));
        device.Hold(Key.Right);
        ui.Frame();
        device.Release(Key.Right);
        ui.Frame();
        Assert.Same(a.SceneObject, ui.EventSystem.CurrentSelectedGameObject);
        device.Hold(Key.L);
        ui.Frame();
        Assert.Same(b.SceneObject, ui.EventSystem.CurrentSelectedGameObject);

        // The mouse, y flipped: the backend's top-left pixel is the interface's top.
        device.Release(Key.L);
        // Button a spans x 100 to 200 and y 300 to 350 from the bottom, so (150, 325) is its
        // centre.
        device.MoveMouse(new Vector2(150, 720 - 325));
        device.Hold(MouseButton.Left);
        ui.Frame();
        device.Release(MouseButton.Left);
        ui.Frame();
        Assert.Same(a.SceneObject, ui.EventSystem.CurrentSelectedGameObject);
    }
}
