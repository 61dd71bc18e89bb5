using Kelvaro.Engine.Input;
using Kelvaro.Engine.Raylib.Input;

namespace Kelvaro.Game.Tests.Core;

/// <summary>The desktop window's mouse: a click is a click however quickly its press and release come.</summary>
public sealed class WindowClickTests
{
    [Theory]
    // The window's button events between two frames ('d' press, 'u' release), the state the poll reads after them
    // -> what the frames show ('D' down, '.' up).
    [InlineData("du", false, "D..")]
    [InlineData("dudu", false, "D.D.")]
    [InlineData("d", true, "DDD")]
    [InlineData("", false, "...")]
    public void A_press_and_release_reported_in_one_poll_are_one_click(string events, bool polledDown, string shown)
    {
        var device = new RaylibInputDevice();
        foreach (char c in events)
        {
            device.ButtonEvent(0, c == 'd');
        }
        var seen = new System.Text.StringBuilder();
        for (int frame = 0; frame < shown.Length; frame++)
        {
            var f = new InputFrame();
            device.ApplyButtons(f, [polledDown, false, false]);
            seen.Append(f.MouseButtons[(int)MouseButton.Left] ? 'D' : '.');
            Assert.False(f.MouseButtons[(int)MouseButton.Right]);
        }
        Assert.Equal(shown, seen.ToString());
    }

    [Fact]
    public void The_shipped_library_lets_the_window_report_every_button_change()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        Assert.NotNull(WindowButtonEvents.FindSetter());
    }
}
