using System.Reflection;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Hosting;

/// <summary>How a <see cref="HeadlessHost"/> is set up. Later modules add their test devices through <see cref="Configure"/>.</summary>
public sealed class HeadlessHostOptions
{
    /// <summary>The world's random seed.</summary>
    public int Seed { get; init; }

    /// <summary>How far the stepped clock moves each frame.</summary>
    public double FrameStep { get; init; } = 1.0 / 60.0;

    /// <summary>The content folder; null finds <c>content/</c> above the program's folder.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The scene loaded first and kept: its file when there is one, else an empty scene of that name.</summary>
    public string MainScene { get; init; } = SceneManager.DefaultMainScene;

    /// <summary>False leaves the world without a main scene (engine tests that build everything in code).</summary>
    public bool BootMainScene { get; init; } = true;

    /// <summary>An exception in a callback fails the test at once instead of being logged.</summary>
    public bool RethrowCallbackErrors { get; init; } = true;

    /// <summary>Where preferences live; null makes a fresh temporary folder that goes with the host.</summary>
    public string? ConfigFolder { get; init; }

    /// <summary>The persistent data folder; null makes a fresh temporary folder that goes with the host.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Sets <see cref="World.Current"/> to the host's world (the game reaches its world there), and clears it on dispose.</summary>
    public bool SetCurrentWorld { get; init; } = true;

    /// <summary>Assemblies whose <see cref="ContentTypeAttribute"/> classes content may name (the game's); loaded assemblies are scanned anyway.</summary>
    public IReadOnlyList<Assembly> ContentAssemblies { get; init; } = [];

    /// <summary>
    /// Runs on the new world before the main scene boots, in order: the place for recording audio, scripted input and
    /// other devices (<see cref="World.SetModule{T}"/>) and for game start-up hooks.
    /// </summary>
    public List<Action<World>> Configure { get; } = [];
}

/// <summary>
/// Runs a world with no window, no sound card and no input devices, for tests and tools: a stepped clock (1/60 s a
/// frame by default), a fixed seed, a renderer that records instead of drawing, the content folder, preferences and
/// data in temporary folders, and the main scene booted. Tests step frames, run until a condition holds (with a frame cap) and look at the scenes.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private static readonly HashSet<string> LeftBehind = new(StringComparer.Ordinal);
    private static bool _exitHooked;
    private readonly List<string> _temporaryFolders = [];
    private readonly bool _ownsCurrent;
    private bool _disposed;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        Options = options ?? new HeadlessHostOptions();
        foreach (Assembly assembly in Options.ContentAssemblies)
        {
            ContentTypes.RegisterAssembly(assembly);
        }
        Clock = new SteppedClock(Options.FrameStep);
        World = new World(Clock, Options.Seed) { RethrowCallbackErrors = Options.RethrowCallbackErrors };
        World.SetModule(new ContentManager(World, Options.ContentRoot ?? ContentManager.FindContentRoot()));
        World.SetModule(new PreferenceStore(Path.Combine(Options.ConfigFolder ?? TemporaryFolder("config"), PreferenceStore.FileName)));
        World.SetModule(new DataFolder(Options.DataFolder ?? TemporaryFolder("data")));
        _ = World.Module<RecordingRenderer>();
        if (Options.SetCurrentWorld)
        {
            World.Current = World;
            _ownsCurrent = true;
        }
        foreach (Action<World> configure in Options.Configure)
        {
            configure(World);
        }
        if (Options.BootMainScene)
        {
            MainScene = Scenes.LoadMainScene(Options.MainScene);
        }
    }

    public HeadlessHostOptions Options { get; }

    public SteppedClock Clock { get; }

    public World World { get; }

    public SceneManager Scenes => World.Module<SceneManager>();

    public ContentManager Content => World.Module<ContentManager>();

    public PreferenceStore Preferences => World.Module<PreferenceStore>();

    public DataFolder Data => World.Module<DataFolder>();

    /// <summary>The main scene booted at start, or null when <see cref="HeadlessHostOptions.BootMainScene"/> was false.</summary>
    public Scene? MainScene { get; }

    /// <summary>Frames run so far.</summary>
    public long Frame => World.Time.FrameCount;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1) => World.RunFrames(frames);

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames) => World.RunUntil(condition, maxFrames);

    /// <summary>Loads a scene additively through the frame loop and runs until it is done; a failed load throws with its error.</summary>
    public Scene OpenScene(string sceneName, int maxFrames = 600)
    {
        SceneOperation op = Scenes.LoadSceneAsync(sceneName);
        if (!RunUntil(() => op.IsDone, maxFrames))
        {
            throw new TimeoutException($"The scene \"{sceneName}\" was still loading after {maxFrames} frames ({op.Progress:P0}).");
        }
        if (op.Failed)
        {
            throw (Exception?)op.ContentError ?? new InvalidOperationException(op.Error);
        }
        return op.Scene!;
    }

    /// <summary>The renderer of this host: it draws nothing and records, every frame, what it would have drawn.</summary>
    public RecordingRenderer Renderer => World.Module<RecordingRenderer>();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        EndWorld();
        if (_ownsCurrent && ReferenceEquals(World.Current, World))
        {
            World.Current = null;
        }
        foreach (string folder in _temporaryFolders)
        {
            RemoveFolder(folder);
            lock (LeftBehind)
            {
                LeftBehind.Remove(folder);
            }
        }
    }

    /// <summary>
    /// The world ends with its host: every scene it holds is unloaded at once, so every object's destroy callbacks run
    /// (a manager that the game reaches as the one instance of its kind lets go of it) and nothing of this world is
    /// found by the next one started in the process. A callback that throws is logged as the world logs any callback
    /// error (not thrown, even by a world that throws them), and the rest still goes.
    /// </summary>
    private void EndWorld()
    {
        World? before = World.Current;
        World.Current = World;
        World.RethrowCallbackErrors = false;
        try
        {
            foreach (Scene scene in World.Scenes.ToArray())
            {
                try
                {
                    World.UnloadSceneNow(scene);
                }
                catch (Exception e)
                {
                    Log.Error("Host", $"Unloading scene '{scene.Name}' as the host closed threw {e.GetType().Name}: {e.Message}");
                }
            }
        }
        finally
        {
            World.Current = before;
        }
    }

    /// <summary>Folders of hosts nobody disposed go when the process exits; only their paths are kept, not the hosts.</summary>
    private static void RemoveLeftBehind(object? sender, EventArgs e)
    {
        string[] folders;
        lock (LeftBehind)
        {
            folders = [.. LeftBehind];
            LeftBehind.Clear();
        }
        foreach (string folder in folders)
        {
            RemoveFolder(folder);
        }
    }

    private static void RemoveFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private string TemporaryFolder(string kind)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"kelvaro-host-{kind}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        _temporaryFolders.Add(folder);
        lock (LeftBehind)
        {
            if (!_exitHooked)
            {
                AppDomain.CurrentDomain.ProcessExit += RemoveLeftBehind;
                _exitHooked = true;
            }
            LeftBehind.Add(folder);
        }
        return folder;
    }
}
