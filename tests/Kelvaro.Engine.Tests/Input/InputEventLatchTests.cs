/*
 * Pins how a button that changes several times between two frames is shown to the game. The theory
 * drives the latch directly: samples go in as the device sees them, then a frame is filled with
 * the real state and the latch may overwrite it. The fact checks the same behaviour from outside,
 * through a world, its input system and a scripted device.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Input;

public sealed class InputEventLatchTests
{
    /// <summary>
    /// The backlog is bounded: two clicks before one frame come out whole as D.D. but five come out
    /// as D.D... with the last three dropped.
    /// </summary>
    [Theory]
    // What the device saw between frames ('d' down, 'u' up; '|' is a frame reading the button's state now, which is
    // the last sample before it) -> what each frame shows ('D' down, '.' up).
    [InlineData("du||", "D.")]
    [InlineData("du|u|u|", "D..")]
    [InlineData("dudu|u|u|u|", "D.D.")]
    [InlineData("d|d|u|", "DD.")]
    [InlineData("d|ud|d|", "D.D")]
    [InlineData("|du||", ".D.")]
    [InlineData("dududududu|u|u|u|u|u|", "D.D...")]
    [InlineData("dudududud|d|d|d|d|", "D.DDD")]
    public void Every_change_between_frames_shows_for_one_frame_in_order_and_the_latch_ends_on_the_real_state(string samples, string shown)
    {
        var latch = new InputEventLatch();
        var frame = new InputFrame();
        bool down = false;
        var seen = new System.Text.StringBuilder();
        foreach (char c in samples)
        {
            switch (c)
            {
                case 'd':
                case 'u':
                    down = c == 'd';
                    latch.Sample(MouseButton.Left, down);
                    break;
                default:
                    frame.Clear();
                    // The real state goes in first and ApplyTo then corrects it: in "du||" the
                    // first frame holds up here, and the latch turns it to down.
                    frame.MouseButtons[(int)MouseButton.Left] = down;
                    latch.ApplyTo(frame);
                    seen.Append(frame.MouseButtons[(int)MouseButton.Left] ? 'D' : '.');
                    break;
            }
        }
        Assert.Equal(shown, seen.ToString()[..shown.Length]);
        // Whatever was shown on the way, the last frame must agree with the device, or a button
        // would stay stuck.
        Assert.Equal(down, seen[^1] == 'D');
    }

    [Fact]
    public void A_click_over_before_the_frame_is_pressed_in_one_frame_and_released_in_the_next()
    {
        var world = new World(new SteppedClock(0.1)) { RethrowCallbackErrors = true };
        InputSystem input = world.Module<InputSystem>();
        var device = new ScriptedInputDevice();
        input.SetDevice(device);
        world.RunFrame();

        device.Click(MouseButton.Right);
        world.RunFrame();
        Assert.True(input.GetMouseButtonDown(MouseButton.Right));
        Assert.False(input.GetMouseButton(MouseButton.Left));
        Assert.True(input.GetAnyButtonDown());
        world.RunFrame();
        Assert.True(input.GetMouseButtonUp(MouseButton.Right));
        world.RunFrame();
        Assert.False(input.GetMouseButton(MouseButton.Right) || input.GetMouseButtonUp(MouseButton.Right));
    }
}
