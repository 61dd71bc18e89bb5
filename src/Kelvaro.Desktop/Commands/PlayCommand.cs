using System.Globalization;
using Kelvaro.Desktop.Play;
using Kelvaro.Engine;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Raylib;
using Kelvaro.Engine.Raylib.Input;
using Kelvaro.Engine.Rendering.Pictures;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Desktop.Commands;

/// <summary><c>kelvaro play [options]</c>: plays the game in the window, or headless with the same game and a stepped clock.</summary>
internal sealed class PlayCommand : ICommand
{
    public string Name => "play";

    /// <summary>How long after the first frame the sounds wait for a scene to show before they are made anyway.</summary>
    private static readonly TimeSpan ClipMakingFallback = TimeSpan.FromSeconds(1.5);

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
            Scenes.SceneCatalog catalog = Scenes.SceneCatalog.Read(new World().Module<Engine.Content.SceneManager>().Content);
            stdout.WriteLine("scenes: " + string.Join(", ", catalog.GameScenes));
            stdout.WriteLine("developer scenes: " + string.Join(", ", catalog.DeveloperScenes));
            return ExitCodes.Ok;
        }

        LogLevel previousLevel = Log.MinimumLevel;
        Log.MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info;
        var sink = new TextWriterLogSink(stderr);
        Log.AddSink(sink);
        var errors = new ErrorCounter();
        Log.AddSink(errors);
        StreamWriter? logFile = null;
        TextWriterLogSink? fileSink = null;
        try
        {
            if (options.LogPath is not null)
            {
                logFile = OpenLog(options.LogPath, stderr);
                if (logFile is null)
                {
                    return ExitCodes.Failed;
                }
                fileSink = new TextWriterLogSink(logFile);
                Log.AddSink(fileSink);
            }
            int code = options.Headless ? RunHeadless(options, stdout, stderr) : RunWindow(options, stdout, stderr);
            if (code == ExitCodes.Ok && errors.Count > 0)
            {
                // A scene that failed to load, a callback that threw: the run went on, but it did not go right.
                stderr.WriteLine($"kelvaro play: {errors.Count} error(s) were logged during the run (see above)");
                code = ExitCodes.Failed;
            }
            return code;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Game", $"The game stopped on an error: {e}");
            stderr.WriteLine($"kelvaro play: the game stopped on an error: {e.GetType().Name}: {e.Message}");
            return ExitCodes.Failed;
        }
        finally
        {
            // A run that ended before its first frame keeps what its start recorded too.
            StartupProfile.Finish();
            GameSetup.RemoveTemporaryDataFolder(options);
            Log.MinimumLevel = previousLevel;
            Log.RemoveSink(sink);
            Log.RemoveSink(errors);
            if (fileSink is not null)
            {
                Log.RemoveSink(fileSink);
            }
            logFile?.Dispose();
            World.Current = null;
        }
    }

    private static StreamWriter? OpenLog(string path, TextWriter stderr)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            return new StreamWriter(full, append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"kelvaro play: could not open the log file {path}: {e.Message}");
            return null;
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
        StartupProfile.Begin();
        // The sound content is read from the start, beside everything below; the game's objects wake once it is in.
        AudioContentRead audioContent = GameSetup.BeginWindowAudioContent(options);
        GameSetup.BeginContentTypes();
        // The world is set up while the window opens (below); a bad flag or input file is told before any window.
        if (GameSetup.FlagProblem(options) is string flagProblem)
        {
            stderr.WriteLine($"kelvaro play: {flagProblem}");
            return ExitCodes.Usage;
        }
        // Held while the game starts beside the opening window: nothing reaches raylib from that thread.
        var liveInput = new RaylibInputDevice(held: true);
        string? inputError = InputDeviceSetup.Prepare(liveInput, options.InputFile, options.RecordFile, out IInputDevice input, out IDisposable? recording);
        if (inputError is not null)
        {
            stderr.WriteLine($"kelvaro play: {inputError}");
            return ExitCodes.Failed;
        }
        using IDisposable? inputRecording = recording;
        IClock clock = options.SteppedClock ? new SteppedClock(1.0 / 60.0) : new RealClock();
        var world = new World(clock, options.Seed);
        World.Current = world;
        var windowOptions = new DesktopWindowOptions
        {
            TargetFps = options.Fps,
            Width = options.Size?.Width ?? Engine.Rendering.Screen.DefaultWidth,
            Height = options.Size?.Height ?? Engine.Rendering.Screen.DefaultHeight,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotEvery = options.ScreenshotEvery,
            EventsPolled = liveInput.SampleEvents,
            FirstFrameShown = () =>
            {
                // The sounds are made once the scene shows, so that its load has the cores; a scene that never draws
                // any of the world (a menu of windows only) gets them a moment after its first frame.
                AudioSystem audio = world.Module<AudioSystem>();
                // What the last such start drew is drawn again ahead of the scene's build, on the cores the sounds
                // leave (from the first frame on, so the window's opening keeps them).
                StartupPictures.Begin(PictureLibrary.For(world.Module<ContentManager>()), options.Scene);
                _ = Task.Delay(ClipMakingFallback).ContinueWith(_ => audio.ReleaseClipMaking(), TaskScheduler.Default);
                if (options.Stats)
                {
                    // The start-up benchmark times the process up to this line.
                    stdout.WriteLine("kelvaro play: first frame shown");
                    stdout.Flush();
                }
                StartupProfile.Finish();
            },
            FirstSceneFrameShown = frame =>
            {
                world.Module<AudioSystem>().ReleaseClipMaking();
                StartupPictures.Keep(PictureLibrary.For(world.Module<ContentManager>()), options.Scene);
                if (options.Stats)
                {
                    // The start-up benchmark times the process up to this line and reads the start's bytes from it:
                    // every thread's, and the collections made on the way.
                    stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"kelvaro play: first scene frame {frame} shown; {GC.GetTotalAllocatedBytes() / 1048576.0:0.0} MB allocated, collections {GC.CollectionCount(0)} / {GC.CollectionCount(1)} / {GC.CollectionCount(2)}"));
                    stdout.Flush();
                }
            },
        };
        // The world's set-up, in the order it has always had, then the game's start: on a thread of their own while
        // the window opens. The main scene is read and built meanwhile, and its objects wake once the sound content is in.
        (int Code, string? Error) SetUp()
        {
            string? setupError = GameSetup.ConfigureWorld(world, options);
            if (setupError is not null)
            {
                return (ExitCodes.Usage, setupError);
            }
            // The sound clips are made once the scene is on the screen: until then every core goes to the start.
            world.Module<AudioSystem>().HoldClipMaking();
            if (options.SteppedClock)
            {
                // On the stepped clock the save writer holds on that clock too, as it does headless, so a recorded run
                // waits the same frames for a save in the window as in the test that recorded it.
                PlatformServices platform = world.Module<PlatformServices>();
                platform.Worker = new InlineWorker(platform.Dispatcher);
            }
            world.Module<InputSystem>().SetDevice(input);
            // The sound modules are made here, as they always were, so the frame's systems keep their order.
            world.Module<AudioToolkit>();
            GameSetup.PrepareInterface();
            // The world sees the window's size from the start.
            world.Module<Engine.Rendering.Screen>().SetSize(windowOptions.Width, windowOptions.Height);
            return (ExitCodes.Ok, null);
        }
        void SoundReady()
        {
            audioContent.Apply(world);
            GameSetup.FinishWindowAudio(world);
        }
        BackgroundBoot boot = BackgroundBoot.Begin(world, options, SoundReady, SetUp);
        using DesktopWindow? window = DesktopWindow.Open(world, windowOptions, out problem, takeScreen: false);
        (int startCode, string? startError) = boot.Finish();
        if (boot.WasSetUp)
        {
            // Both done already when the main scene woke; a start that never got there waits for them here.
            SoundReady();
        }
        if (window is null)
        {
            stderr.WriteLine($"kelvaro play: {problem}");
            return ExitCodes.NoDisplay;
        }
        window.TakeScreen();
        liveInput.Release();
        if (startError is not null)
        {
            stderr.WriteLine($"kelvaro play: {startError}");
            return startCode;
        }
        GameSetup.ConfigureWindow(world, window, options);
        DesktopRunResult result = window.Run();
        if (options.Stats)
        {
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"kelvaro play: {result.Frames} frames in {result.Seconds:0.00} s: {result.MillisecondsPerFrame:0.00} ms a frame ({(result.Seconds > 0 ? result.Frames / result.Seconds : 0):0.0} fps), {result.WorkMillisecondsPerFrame:0.00} ms of it running and drawing; last frame {window.WorldRenderer.LastItems} items in {window.WorldRenderer.LastDrawCalls} draw calls, {world.Module<Engine.Rendering.Particles.ParticleSystemManager>().LiveParticles} live particles; {result.AllocatedBytesPerFrame:0} bytes allocated a frame"));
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
        // The engine's headless host: stepped clock, recording renderer, and preferences and data in temporary
        // folders, so a headless run never touches the player's own files.
        string? dataFolder = options.DataDir is null ? null : GameSetup.RunDataFolder(options);
        var hostOptions = new HeadlessHostOptions
        {
            Seed = options.Seed,
            ContentRoot = options.ContentRoot,
            BootMainScene = false,
            RethrowCallbackErrors = false,
            DataFolder = dataFolder,
            ConfigFolder = dataFolder,
        };
        string? setupError = null;
        string? inputError = null;
        IDisposable? recording = null;
        hostOptions.Configure.Add(world =>
        {
            if (options.Size is (int width, int height))
            {
                world.Module<Engine.Rendering.Screen>().SetSize(width, height);
            }
            setupError = GameSetup.ConfigureWorld(world, options);
            inputError = InputDeviceSetup.Apply(world, new NullInputDevice(), options.InputFile, options.RecordFile, out recording);
        });
        using var host = new HeadlessHost(hostOptions);
        using IDisposable? inputRecording = recording;
        if (setupError is not null)
        {
            stderr.WriteLine($"kelvaro play: {setupError}");
            return ExitCodes.Usage;
        }
        if (inputError is not null)
        {
            stderr.WriteLine($"kelvaro play: {inputError}");
            return ExitCodes.Failed;
        }
        World world = host.World;
        (int startCode, string? startError) = GameSetup.Start(world, options);
        if (startError is not null)
        {
            stderr.WriteLine($"kelvaro play: {startError}");
            return startCode;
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
            stdout.WriteLine($"kelvaro play: {run} headless frames; last frame drew {host.Renderer.LastFrame.Count} items");
        }
        GameSetup.FinishHeadlessAudio(world);
        return Finish(world, options, stderr);
    }

    /// <summary>Writes the state dump when asked; the exit code of the run (failed when game code threw along the way).</summary>
    private static int Finish(World world, PlayOptions options, TextWriter stderr)
    {
        int code = ExitCodes.Ok;
        if (world.CallbackErrors > 0)
        {
            stderr.WriteLine($"kelvaro play: game code threw {world.CallbackErrors} time(s) during the run (see above)");
            code = ExitCodes.Failed;
        }
        if (options.DumpStatePath is not string path)
        {
            return code;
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
            return code;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"kelvaro play: could not write the state dump to {path}: {e.Message}");
            return ExitCodes.Failed;
        }
    }

    /// <summary>Counts the error lines of a run.</summary>
    private sealed class ErrorCounter : ILogSink
    {
        private int _count;

        public int Count => Volatile.Read(ref _count);

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Error)
            {
                Interlocked.Increment(ref _count);
            }
        }
    }
}
