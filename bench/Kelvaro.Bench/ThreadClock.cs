using System.Runtime.InteropServices;

namespace Kelvaro.Bench;

/// <summary>
/// The calling thread's own processor time: on a machine shared with other work, the wall clock also counts the
/// time the thread waited for a core, while this counts only the time it ran.
/// </summary>
public static class ThreadClock
{
    private const int ClockThreadCpuTimeId = 3;

    /// <summary>Seconds of processor time the calling thread has used; 0 where the clock is not offered.</summary>
    public static double Seconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }
        return ClockGetTime(ClockThreadCpuTimeId, out TimeSpec t) == 0 ? t.Seconds + (t.Nanoseconds * 1e-9) : 0;
    }

#pragma warning disable SYSLIB1054 // A plain import: the benchmarks are built without unsafe code.
    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
#pragma warning restore SYSLIB1054

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
