using Kelvaro.Engine.Input;

namespace Kelvaro.Game.Tests.Players;

/// <summary>
/// A bot's steps through the game that write its own input down as they go: every stepped frame's held input becomes
/// a line of recorded input when it differs from the last, and a route played in between is spliced in whole.
/// </summary>
internal sealed class RecordingSteps
{
    /// <summary>Writes a line when the input differs from the last line's state; returns the state now.</summary>
    public delegate string Capture(InputSystem input, long frame, string last, List<string> lines);

    private readonly HeroLevel _level;
    private readonly InputSystem _input;
    private readonly Capture _capture;
    private string _last = string.Empty;

    public RecordingSteps(HeroLevel level, Capture capture)
    {
        _level = level;
        _input = level.world.Module<InputSystem>();
        _capture = capture;
    }

    /// <summary>The recorded input so far, its header first.</summary>
    public List<string> lines { get; } = [InputRecordingFormat.Header];

    public void step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _level.host.Step(1);
            _last = _capture(_input, _level.host.Frame, _last, lines);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds, <paramref name="cap"/> frames at the most; fails with <paramref name="what"/>.</summary>
    public void until(Func<bool> condition, int cap, string what)
    {
        for (int i = 0; i < cap && !condition(); i++)
        {
            step();
        }
        Assert.True(condition(), what);
    }

    /// <summary>Holds a key for three frames, lets everything go and steps <paramref name="after"/> frames more.</summary>
    public void press(Key key, int after)
    {
        _level.hold(key);
        step(3);
        _level.releaseAll();
        step(after);
    }

    /// <summary>Adds the lines of a route played in between (without its header and its end), and starts comparing afresh.</summary>
    public void splice(RouteBot.Outcome route)
    {
        lines.AddRange(route.Lines.Skip(1).SkipLast(1));
        _last = string.Empty;
    }

    /// <summary>The recording's end line, at the frame reached; the lines are then complete.</summary>
    public List<string> end()
    {
        lines.Add($"{{\"end\":{_level.host.Frame}}}");
        return lines;
    }
}
