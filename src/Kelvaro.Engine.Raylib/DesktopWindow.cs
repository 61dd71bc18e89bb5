using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Raylib.Rendering;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Timing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Engine.Raylib;

/// <summary>How the desktop window opens and when its run ends.</summary>
public sealed class DesktopWindowOptions
{
    public int Width { get; set; } = Screen.DefaultWidth;

    public int Height { get; set; } = Screen.DefaultHeight;

    public string Title { get; set; } = "Kelvaro";

    /// <summary>Frames per second the loop paces itself to; 0 runs as fast as it can (for timing runs).</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>End the run after this many frames; null runs until the window closes or the game quits.</summary>
    public long? Frames { get; set; }

    /// <summary>Where to save the picture of the last frame; null saves none.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>With a screenshot path, also save every this many frames, the frame number added to the file name.</summary>
    public long ScreenshotEvery { get; set; }

    /// <summary>Called once, right after the first frame is presented (start-up timing).</summary>
    public Action? FirstFrameShown { get; set; }

    /// <summary>Called once with the frame's number, right after the first frame that drew any of the world is
    /// presented: the first that shows the scene rather than a blank or loading screen (start-up timing).</summary>
    public Action<long>? FirstSceneFrameShown { get; set; }

    /// <summary>
    /// Called after every poll of window and input events. With it set, the window also polls between running a
    /// frame and drawing it, and every couple of milliseconds while it waits for the next frame, so a mouse click
    /// over within one frame is still seen by the input device.
    /// </summary>
    public Action? EventsPolled { get; set; }
}

/// <summary>What a window run did, for the host's exit code and timing printout.</summary>
public sealed record DesktopRunResult(long Frames, double Seconds, double WorkSeconds, bool ScreenshotSaved, string? Error, double AllocatedBytesPerFrame = 0)
{
    public double MillisecondsPerFrame => Frames == 0 ? 0 : Seconds * 1000.0 / Frames;

    /// <summary>Time spent running the world and issuing draws, without the wait for the next frame.</summary>
    public double WorkMillisecondsPerFrame => Frames == 0 ? 0 : WorkSeconds * 1000.0 / Frames;
}

/// <summary>
/// The game's desktop window: a resizable raylib window with the world renderer and any other registered passes.
/// One frame: the world runs its frame, then the passes draw in order between BeginDrawing and EndDrawing (which
/// presents, waits for the frame's time slot and polls window and input events for the next frame).
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly World _world;
    private readonly DesktopWindowOptions _options;
    private readonly RaylibWorldRenderer _worldRenderer = new();
    private readonly Rendering.SoftwareCursorPass _cursor = new();
    private bool _open;
    private bool _focused = true;

    private DesktopWindow(World world, DesktopWindowOptions options)
    {
        _world = world;
        _options = options;
        Passes.Register(_worldRenderer);
        Passes.Register(_cursor);
    }

    /// <summary>The passes drawn every frame; the world renderer is registered at <see cref="IRaylibPass.WorldOrder"/>.</summary>
    public RaylibPasses Passes { get; } = new();

    public RaylibWorldRenderer WorldRenderer => _worldRenderer;

    /// <summary>
    /// Why no window can open here, or null when a display is there. Raylib crashes the process when it opens a window
    /// without one, so the host asks first.
    /// </summary>
    public static string? DisplayProblem(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
        {
            return null;
        }
        return "no display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset): run it in a desktop session, "
            + "under xvfb-run -a -s \"-screen 0 1280x720x24\", or with --headless";
    }

    /// <summary>
    /// Opens the window; null and a reason when it cannot. With <paramref name="takeScreen"/> false the world is left
    /// alone while the window opens (its game may be starting on another thread meanwhile): call
    /// <see cref="TakeScreen"/> once the world is this thread's again.
    /// </summary>
    public static DesktopWindow? Open(World world, DesktopWindowOptions options, out string? problem, bool takeScreen = true)
    {
        problem = DisplayProblem();
        if (problem is not null)
        {
            return null;
        }
        NativeHeap.KeepFreedMemory();
        RaylibTrace.ShowWarnings();
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            problem = "the window did not open (the display refused it; see the lines above)";
            return null;
        }
        RL.SetWindowMinSize(320, 180);
        // Escape belongs to the game (pause, back); only the window's close button ends the run.
        RL.SetExitKey(KeyboardKey.Null);
        // The loop paces itself (see Run): raylib's own pacing oversleeps under a loaded or virtual display.
        RL.SetTargetFPS(0);
        var window = new DesktopWindow(world, options) { _open = true };
        if (takeScreen)
        {
            window.UpdateScreen();
        }
        Log.Info("Window", $"Opened {RL.GetRenderWidth()}x{RL.GetRenderHeight()} \"{options.Title}\".");
        return window;
    }

    /// <summary>Runs frames until the window closes, the game quits, or the frame limit is reached.</summary>
    public DesktopRunResult Run()
    {
        var clock = new RealClock();
        double work = 0;
        long frames = 0;
        bool saved = false;
        string? error = null;
        double start = clock.Now;
        double slot = _options.TargetFps > 0 ? 1.0 / _options.TargetFps : 0;
        double deadline = start;
        // Bytes the main thread allocates per frame, from the 120th frame on (start-up and warming caches left out).
        const int SteadyFrom = 120;
        long allocatedAtSteady = 0;
        bool sceneShown = false;
        while (true)
        {
            if (RL.WindowShouldClose())
            {
                Log.Info("Window", "Window closed.");
                _world.Quit();
                break;
            }
            double frameStart = clock.Now;
            if (frames == SteadyFrom)
            {
                allocatedAtSteady = GC.GetAllocatedBytesForCurrentThread();
            }
            UpdateScreen();
            UpdateFocus();
            _world.RunFrame();
            frames++;
            if (_options.EventsPolled is Action polled)
            {
                // One more look at the devices between running the frame and drawing it: a click over within
                // one frame is seen when a poll falls between its press and its release.
                PollDevices(polled);
            }
            bool last = _world.QuitRequested || (_options.Frames is long limit && frames >= limit);

            RL.BeginDrawing();
            Passes.DrawAll(_world);
            if (last && _options.ScreenshotPath is string path)
            {
                saved = SaveScreenshot(path, out error);
            }
            else if (_options.ScreenshotEvery > 0 && frames % _options.ScreenshotEvery == 0 && _options.ScreenshotPath is string series)
            {
                SaveScreenshot(SeriesPath(series, frames), out _);
            }
            work += clock.Now - frameStart;
            RL.EndDrawing();
            _options.EventsPolled?.Invoke();
            if (frames == 1)
            {
                _options.FirstFrameShown?.Invoke();
            }
            if (!sceneShown && _worldRenderer.LastItems > 0)
            {
                sceneShown = true;
                _options.FirstSceneFrameShown?.Invoke(frames);
            }
            if (last)
            {
                break;
            }
            if (slot > 0)
            {
                // Frame slots on a fixed grid: a late wake-up is made up by a shorter wait next frame.
                deadline += slot;
                double wait = deadline - clock.Now;
                if (wait > 0)
                {
                    Wait(clock, deadline);
                }
                else if (wait < -0.25)
                {
                    deadline = clock.Now;
                }
            }
        }
        double perFrame = frames > SteadyFrom ? (GC.GetAllocatedBytesForCurrentThread() - allocatedAtSteady) / (double)(frames - SteadyFrom) : 0;
        return new DesktopRunResult(frames, clock.Now - start, work, saved, error, perFrame);
    }

    // Waits until the deadline; with an event listener, in short slices with an event poll after each.
    private void Wait(RealClock clock, double deadline)
    {
        const double Slice = 0.002;
        if (_options.EventsPolled is not Action polled)
        {
            RL.WaitTime(deadline - clock.Now);
            return;
        }
        for (double left = deadline - clock.Now; left > 0; left = deadline - clock.Now)
        {
            RL.WaitTime(Math.Min(left, Slice));
            PollDevices(polled);
        }
    }

    private static void PollDevices(Action polled)
    {
        RL.PollInputEvents();
        polled();
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        foreach (IRaylibPass pass in Passes.Passes)
        {
            (pass as IDisposable)?.Dispose();
        }
        RL.CloseWindow();
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG; false and a reason when it cannot.</summary>
    /// <summary>"shots/run.png" at frame 120 gives "shots/run-000120.png".</summary>
    public static string SeriesPath(string path, long frame)
        => Path.Combine(Path.GetDirectoryName(path) ?? string.Empty, $"{Path.GetFileNameWithoutExtension(path)}-{frame:000000}{Path.GetExtension(path)}");

    private static bool SaveScreenshot(string path, out string? error)
    {
        error = null;
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            // Draws still queued in raylib's batch belong in the picture.
            Rlgl.DrawRenderBatchActive();
            Image image = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(image, full);
            RL.UnloadImage(image);
            if (!ok)
            {
                error = $"could not write the screenshot to {full}";
            }
            else
            {
                Log.Info("Window", $"Saved a screenshot to {full}.");
            }
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"could not write the screenshot to {path}: {e.Message}";
            return false;
        }
    }

    /// <summary>Gives the world's screen the window's size and density (a window opened without taking the screen).</summary>
    public void TakeScreen() => UpdateScreen();

    private void UpdateScreen()
    {
        Screen screen = _world.Module<Screen>();
        screen.SetSize(RL.GetRenderWidth(), RL.GetRenderHeight());
        float scale = RL.GetWindowScaleDPI().X;
        if (scale > 0f && MathF.Abs((scale * Screen.DefaultDpi) - screen.Dpi) > 0.01f)
        {
            screen.SetDpi(scale * Screen.DefaultDpi);
        }
    }

    private void UpdateFocus()
    {
        bool focused = RL.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _world.SetApplicationFocus(focused);
        }
    }
}
