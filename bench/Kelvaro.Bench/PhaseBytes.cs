using Kelvaro.Engine;
using Kelvaro.Engine.Hosting;

namespace Kelvaro.Bench;

/// <summary>
/// Bytes allocated per frame phase: a marker system at the end of every phase reads the thread's allocation count,
/// so each phase is charged with what ran since the marker before it (its behaviour callbacks, routines and systems).
/// </summary>
public sealed class PhaseBytes
{
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();
    private readonly long[] _bytes = new long[Phases.Length];
    private long _last;
    private bool _stopped;

    public PhaseBytes(World world)
    {
        foreach (FramePhase phase in Phases)
        {
            world.AddSystem(phase, "BenchPhaseBytes", () => Mark(phase));
        }
    }

    /// <summary>Starts counting afresh; the first phase of the next frame is charged from here.</summary>
    public void Reset()
    {
        Array.Clear(_bytes);
        _stopped = false;
        _last = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Stops counting until the next <see cref="Reset"/>.</summary>
    public void Stop() => _stopped = true;

    /// <summary>Bytes a frame allocated in <paramref name="phase"/>, over <paramref name="frames"/> frames.</summary>
    public double Bytes(FramePhase phase, int frames) => (double)_bytes[(int)phase] / frames;

    /// <summary>Prints every phase that allocated, per frame over <paramref name="frames"/>.</summary>
    public void Print(int frames)
    {
        for (int i = 0; i < Phases.Length; i++)
        {
            if (_bytes[i] > 0)
            {
                Console.WriteLine($"    {Phases[i],-16} {(double)_bytes[i] / frames,8:F1} B a frame");
            }
        }
    }

    private void Mark(FramePhase phase)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (!_stopped)
        {
            _bytes[(int)phase] += now - _last;
        }
        _last = now;
    }
}
