using System.Globalization;
using Kelvaro.Desktop.Play;
using Kelvaro.Engine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Raylib;
using Kelvaro.Engine.Raylib.Debug;
using Kelvaro.Engine.Raylib.Input;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Desktop.Commands;

/// <summary><c>kelvaro play [options]</c>: plays the game in the window, or headless with the same game and a stepped clock.</summary>
internal sealed class PlayCommand : ICommand
{
    public string Name => "play";

    public string Summary => "play the game (kelvaro play --help for options)";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        PlayOptions? options = PlayOptionTable.Parse(args, out string? error);
        if (options is null)
        {
            stderr.WriteLine($"kelvaro play: {error}");
            PlayOptionTable.WriteUsage(stderr);
            return ExitCodes.Usage;
        }
        if (options.Help)
        {
            PlayOptionTable.WriteUsage(stdout);
            stdout.WriteLine("scenes: " + string.Join(", ", GameSetup.SceneNames));
            return ExitCodes.Ok;
        }
        if (options.Scene is not null && !GameSetup.SceneExists(options.Scene))
        {
            stderr.WriteLine($"kelvaro play: --scene: no scene named '{options.Scene}' (scenes: {string.Join(", ", GameSetup.SceneNames)})");
            return ExitCodes.Usage;
        }

        var sink = new TextWriterLogSink(stderr);
        Log.AddSink(sink);
        try
        {
            return options.Headless ? RunHeadless(options, stdout, stderr) : RunWindow(options, stdout, stderr);
        }
        finally
        {
            Log.RemoveSink(sink);
            World.Current = null;
        }
    }

    private static int RunWindow(PlayOptions options, TextWriter stdout, TextWriter stderr)
    {
        string? problem = DesktopWindow.DisplayProblem();
        if (problem is not null)
        {
            stderr.WriteLine($"kelvaro play: {problem}");
            return ExitCodes.NoDisplay;
        }
        var world = new World(new RealClock(), options.Seed);
        World.Current = world;
        var windowOptions = new DesktopWindowOptions
        {
            TargetFps = options.Fps,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
        };
        using DesktopWindow? window = DesktopWindow.Open(world, windowOptions, out problem);
        if (window is null)
        {
            stderr.WriteLine($"kelvaro play: {problem}");
            return ExitCodes.NoDisplay;
        }
        window.Passes.Register(new PhysicsDebugPass { Enabled = options.DebugPhysics });
        string? inputError = InputDeviceSetup.Apply(world, new RaylibInputDevice(), options.InputFile, options.RecordFile, out IDisposable? recording);
        if (inputError is not null)
        {
            stderr.WriteLine($"kelvaro play: {inputError}");
            return ExitCodes.Failed;
        }
        using IDisposable? inputRecording = recording;
        Engine.Raylib.UI.RaylibUI.Install(window, world);
        string? startError = GameSetup.Start(world, options);
        if (startError is not null)
        {
            stderr.WriteLine($"kelvaro play: {startError}");
            return ExitCodes.Failed;
        }
        DesktopRunResult result = window.Run();
        if (options.Stats)
        {
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"kelvaro play: {result.Frames} frames in {result.Seconds:0.00} s: {result.MillisecondsPerFrame:0.00} ms a frame ({(result.Seconds > 0 ? result.Frames / result.Seconds : 0):0.0} fps), {result.WorkMillisecondsPerFrame:0.00} ms of it running and drawing; last frame {window.WorldRenderer.LastItems} items in {window.WorldRenderer.LastDrawCalls} draw calls"));
        }
        int code = Finish(world, options, stderr);
        if (options.ScreenshotPath is not null && !result.ScreenshotSaved)
        {
            stderr.WriteLine($"kelvaro play: {result.Error ?? "no screenshot was taken"}");
            code = ExitCodes.Failed;
        }
        return code;
    }

    private static int RunHeadless(PlayOptions options, TextWriter stdout, TextWriter stderr)
    {
        var world = new World(new SteppedClock(1.0 / 60.0), options.Seed);
        World.Current = world;
        world.Module<RecordingRenderer>();
        string? inputError = InputDeviceSetup.Apply(world, new NullInputDevice(), options.InputFile, options.RecordFile, out IDisposable? recording);
        if (inputError is not null)
        {
            stderr.WriteLine($"kelvaro play: {inputError}");
            return ExitCodes.Failed;
        }
        using IDisposable? inputRecording = recording;
        string? startError = GameSetup.Start(world, options);
        if (startError is not null)
        {
            stderr.WriteLine($"kelvaro play: {startError}");
            return ExitCodes.Failed;
        }
        long frames = options.Frames ?? PlayOptions.HeadlessDefaultFrames;
        long run = 0;
        while (run < frames && !world.QuitRequested)
        {
            world.RunFrame();
            run++;
        }
        if (options.Stats)
        {
            stdout.WriteLine($"kelvaro play: {run} headless frames; last frame drew {world.Module<RecordingRenderer>().LastFrame.Count} items");
        }
        return Finish(world, options, stderr);
    }

    /// <summary>Writes the state dump when asked; the exit code of the run.</summary>
    private static int Finish(World world, PlayOptions options, TextWriter stderr)
    {
        if (options.DumpStatePath is not string path)
        {
            return ExitCodes.Ok;
        }
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            File.WriteAllText(full, world.Module<StateDump>().ToJson());
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"kelvaro play: could not write the state dump to {path}: {e.Message}");
            return ExitCodes.Failed;
        }
    }
}
