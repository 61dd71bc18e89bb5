using System.Runtime.ExceptionServices;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;

namespace Kelvaro.Desktop.Play;

/// <summary>
/// The game's start on a thread of its own, while the window opens on the main thread: first the world's set-up the
/// host hands over (modules, devices, services), then <see cref="GameSetup.Start"/> (the main scene read, built and
/// woken, then the scene asked for). None of it needs the window, and the window takes a fifth of a second to open.
/// The main scene's objects wake only once <c>beforeWake</c> has run (the host waits there for the sound content), and
/// a scene built in code runs it before it opens. Until <see cref="Finish"/> nothing else may touch the world: the
/// window opens without it, and the live input device is held (<see cref="Engine.Raylib.Input.RaylibInputDevice.Release"/>).
/// </summary>
internal sealed class BackgroundBoot
{
    // The main scene's content is read recursively: the frame thread's stack size, not a worker's smaller default.
    private const int StackBytes = 16 * 1024 * 1024;

    private readonly Thread _thread;
    private (int Code, string? Error) _result;
    private ExceptionDispatchInfo? _failure;

    private BackgroundBoot(World world, PlayOptions options, Action beforeWake, Func<(int Code, string? Error)>? setUp)
    {
        _thread = new Thread(() => Run(world, options, beforeWake, setUp), StackBytes) { IsBackground = true, Name = "Game start" };
    }

    /// <summary>
    /// Whether the set-up handed to <see cref="Begin"/> went through (the game was then started); read after
    /// <see cref="Finish"/>.
    /// </summary>
    public bool WasSetUp { get; private set; }

    /// <summary>
    /// Starts the game on its own thread; <paramref name="beforeWake"/> runs on it before anything wakes. A
    /// <paramref name="setUp"/> runs there first, in the order it always had before the start; its error (an exit
    /// code and a message) ends the thread without starting the game.
    /// </summary>
    public static BackgroundBoot Begin(World world, PlayOptions options, Action beforeWake, Func<(int Code, string? Error)>? setUp = null)
    {
        var boot = new BackgroundBoot(world, options, beforeWake, setUp);
        boot._thread.Start();
        return boot;
    }

    /// <summary>Waits for the start; its exit code and message, as <see cref="GameSetup.Start"/> gives them. What it threw is thrown here.</summary>
    public (int Code, string? Error) Finish()
    {
        _thread.Join();
        _failure?.Throw();
        return _result;
    }

    private void Run(World world, PlayOptions options, Action beforeWake, Func<(int Code, string? Error)>? setUp)
    {
        try
        {
            World.Current = world;
            if (setUp?.Invoke() is { Error: not null } failed)
            {
                _result = failed;
                return;
            }
            WasSetUp = true;
            world.Module<SceneManager>().BeforeMainSceneWakes = beforeWake;
            _result = GameSetup.Start(world, options, beforeBuiltInScene: beforeWake);
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            // A start that never reached the main scene's wake (a scene built in code, a broken main scene) leaves
            // nothing waiting for the host to call.
            world.Module<SceneManager>().BeforeMainSceneWakes = null;
        }
    }
}
