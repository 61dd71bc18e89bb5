using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvaro.Engine.Raylib.Audio;

/// <summary>
/// The ALSA library's own error printing, which writes straight to the terminal (about 35 lines while the sound
/// device is looked for on a machine without a sound card). Switched off while the device opens.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    private const string Library = "libasound.so.2";

    /// <summary>Sends ALSA's messages nowhere; false when there is no ALSA library (nothing would print then).</summary>
    public static bool Silence()
    {
        try
        {
            return SetHandler(&Ignore) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Gives ALSA its own printing back.</summary>
    public static void Restore() => SetHandler(null);

    [LibraryImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // The C handler also takes the message's format arguments; they follow these in registers and on the stack,
    // where a handler that does not read them leaves them be.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
