using System.Runtime.InteropServices;

namespace Kelvaro.Engine.Raylib;

/// <summary>
/// The C heap under raylib and the GL driver. Every frame the driver allocates and frees buffers for the instanced
/// draws; with glibc's default trim threshold (128 KB) the freed top of the heap goes back to the system each frame
/// and is faulted in and zeroed again the next, which costs the window about as much as the drawing. Keeping freed
/// memory (up to 256 MB) for reuse removes that churn. Set from inside the program, so every way of starting the game
/// gets it, not only the launcher.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>glibc's <c>M_TRIM_THRESHOLD</c>.</summary>
    private const int TrimThresholdOption = -1;

    /// <summary>Free memory at the top of the heap kept for reuse before any is handed back.</summary>
    public const int TrimThreshold = 256 * 1024 * 1024;

    private static int s_tuned;

    /// <summary>Raises the heap's trim threshold once per process; true when the C library took it (glibc on Linux).</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        if (Interlocked.Exchange(ref s_tuned, 1) == 1)
        {
            return true;
        }
        try
        {
            return Mallopt(TrimThresholdOption, TrimThreshold) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no such setting): the default heap behaviour stays.
            return false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int option, int value);
}
