using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Engine.Raylib;

/// <summary>
/// Raylib's own log level, shared by the window and the sound device, which may open at the same time on two
/// threads: while the device searches (dozens of lines on a machine without sound) only errors are shown, and the
/// window's warnings come back once it is done.
/// </summary>
public static class RaylibTrace
{
    private static readonly object Gate = new();
    private static int _quiet;

    /// <summary>Shows raylib's warnings and errors, now or once no quiet section is open.</summary>
    public static void ShowWarnings()
    {
        lock (Gate)
        {
            if (_quiet == 0)
            {
                RL.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }
    }

    /// <summary>Shows only raylib's errors until the matching <see cref="EndQuiet"/>.</summary>
    public static void BeginQuiet()
    {
        lock (Gate)
        {
            _quiet++;
            RL.SetTraceLogLevel(TraceLogLevel.Error);
        }
    }

    public static void EndQuiet()
    {
        lock (Gate)
        {
            if (--_quiet == 0)
            {
                RL.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }
    }
}
