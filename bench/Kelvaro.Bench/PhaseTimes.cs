using System.Diagnostics;
using Kelvaro.Engine;
using Kelvaro.Engine.Hosting;

namespace Kelvaro.Bench;

/// <summary>
/// Wall time and bytes allocated per frame phase: a marker system at the end of every phase reads the clock (and a
/// <see cref="PhaseBytes"/> beside it the allocation count), so each phase is charged with what ran since the marker
/// before it (its behaviour callbacks, routines and systems; the frame loop's own work between frames goes to the
/// first phase). The render phase is the headless recording renderer, which draws nothing; every other phase is the
/// game's logic. The bytes are counted over the same frames as the time, so they add up to the measured window's
/// bytes a frame.
/// </summary>
public sealed class PhaseTimes
{
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();
    private readonly long[] _ticks = new long[Phases.Length];
    private readonly PhaseBytes _bytes;
    private long _last;
    private bool _running;
    private bool _skipFirst;

    public PhaseTimes(World world)
    {
        _bytes = new PhaseBytes(world);
        foreach (FramePhase phase in Phases)
        {
            world.AddSystem(phase, "BenchPhaseTimes", () => Mark(phase));
        }
    }

    /// <summary>
    /// Counts from the next frame on. For the time, the first phase of that frame is left out (its start is unknown);
    /// the bytes are counted from this call.
    /// </summary>
    public void Start()
    {
        Array.Clear(_ticks);
        _running = true;
        _skipFirst = true;
        _bytes.Reset();
    }

    public void Stop()
    {
        _running = false;
        _bytes.Stop();
    }

    /// <summary>Milliseconds a frame spent in <paramref name="phase"/>, over <paramref name="frames"/> frames.</summary>
    public double Milliseconds(FramePhase phase, int frames) => _ticks[(int)phase] * 1000.0 / Stopwatch.Frequency / frames;

    /// <summary>Bytes a frame allocated in <paramref name="phase"/>, over <paramref name="frames"/> frames.</summary>
    public double Bytes(FramePhase phase, int frames) => _bytes.Bytes(phase, frames);

    /// <summary>Milliseconds a frame of the game's logic: every phase but the recording renderer's.</summary>
    public double LogicMilliseconds(int frames)
    {
        double sum = 0;
        foreach (FramePhase phase in Phases)
        {
            if (phase != FramePhase.Render)
            {
                sum += Milliseconds(phase, frames);
            }
        }
        return sum;
    }

    /// <summary>Prints the logic and render figures, then every phase that took a measurable share of time or bytes.</summary>
    public void Print(int frames)
    {
        Console.WriteLine($"  game logic:          {LogicMilliseconds(frames):F4} ms a frame (every phase but the recording renderer)");
        Console.WriteLine($"  recording renderer:  {Milliseconds(FramePhase.Render, frames):F4} ms a frame");
        Console.WriteLine("  by phase (the measured frames):");
        foreach (FramePhase phase in Phases)
        {
            double ms = Milliseconds(phase, frames);
            double bytes = Bytes(phase, frames);
            if (ms >= 0.0005 || bytes > 0)
            {
                Console.WriteLine($"    {phase,-16} {ms,8:F4} ms {bytes,8:F1} B a frame");
            }
        }
    }

    private void Mark(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        if (_running)
        {
            if (_skipFirst && phase == Phases[0])
            {
                _skipFirst = false;
            }
            else if (!_skipFirst)
            {
                _ticks[(int)phase] += now - _last;
            }
        }
        _last = now;
    }
}
