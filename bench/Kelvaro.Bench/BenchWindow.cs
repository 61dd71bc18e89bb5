using Kelvaro.Engine.Raylib;
using Kelvaro.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Bench;

/// <summary>The window the drawing benchmarks time in: the game's size, no frame cap, the heap as the game keeps it.</summary>
public static class BenchWindow
{
    /// <summary>Opens it; false (with the reason written) when there is no display or it did not open. Sets
    /// <paramref name="heapKept"/> to whether the C heap keeps freed memory, as the game's window has it.</summary>
    public static bool Open(string bench, out bool heapKept)
    {
        heapKept = false;
        if (DesktopWindow.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine($"{bench}: {problem}");
            return false;
        }
        // What the game's window does at start-up, so every side runs on the same heap.
        heapKept = NativeHeap.KeepFreedMemory();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(Screen.DefaultWidth, Screen.DefaultHeight, "Kelvaro " + bench);
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine($"{bench}: the window did not open");
            return false;
        }
        RL.SetTargetFPS(0);
        return true;
    }
}
