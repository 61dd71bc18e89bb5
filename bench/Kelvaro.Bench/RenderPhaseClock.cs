using System.Diagnostics;
using Kelvaro.Engine;
using Kelvaro.Engine.Hosting;

namespace Kelvaro.Bench;

/// <summary>
/// The time frames spend in the render phase (headless: the recording renderer collecting and sorting the draw
/// lists), so a benchmark can give the game logic's share of the frame apart: a marker at the end of the destroy
/// phase starts the clock and one at the end of the render phase stops it. The first <c>skip</c> frames (a warm-up)
/// are not counted.
/// </summary>
public sealed class RenderPhaseClock
{
    private readonly int _skip;
    private int _seen;
    private long _started;
    private long _ticks;
    private int _frames;

    public RenderPhaseClock(World world, int skip)
    {
        _skip = skip;
        world.AddSystem(FramePhase.Destroy, "BenchRenderClockStart", Start);
        world.AddSystem(FramePhase.Render, "BenchRenderClockStop", Stop);
    }

    /// <summary>Render time per counted frame.</summary>
    public double MillisecondsPerFrame => _frames == 0 ? 0 : _ticks * 1000.0 / Stopwatch.Frequency / _frames;

    public int Frames => _frames;

    private void Start() => _started = Stopwatch.GetTimestamp();

    private void Stop()
    {
        if (++_seen <= _skip)
        {
            return;
        }
        _ticks += Stopwatch.GetTimestamp() - _started;
        _frames++;
    }
}
