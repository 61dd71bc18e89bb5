using System.Runtime.InteropServices;
using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Raylib.Rendering;

/// <summary>
/// Clears only the depth buffer, for a camera drawn over another (raylib clears colour and depth together). Calls
/// the GL library of the window's context; where it cannot be reached the camera draws without the clear, logged once.
/// </summary>
internal static partial class GlDepth
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool _failed;

    public static void Clear()
    {
        if (_failed)
        {
            return;
        }
        try
        {
            // Queued raylib draws belong before the clear.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            GlClear(DepthBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _failed = true;
            Log.Warning("Renderer", $"Cannot clear depth between cameras ({e.Message}); overlay cameras draw without it.");
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);
}
