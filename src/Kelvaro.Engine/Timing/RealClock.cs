using System.Diagnostics;

namespace Kelvaro.Engine.Timing;

/// <summary>The monotonic clock of the machine, for the desktop host. Not affected by wall-clock changes.</summary>
public sealed class RealClock : IClock
{
#pragma warning disable RS0030 // the one place that reads the machine's monotonic timer
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - _start) / (double)Stopwatch.Frequency;
#pragma warning restore RS0030
}
