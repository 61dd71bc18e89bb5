using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Services;

namespace Kelvaro.Engine.Platform;

/// <summary>
/// Everything the game asks of its platform, in one world module: the games service, the review prompt, web links,
/// vibration, the device's language and screen, the connectivity setting, the background worker, the wall clock
/// and the platform-services start-up. Made on first use with headless parts (an in-memory games service, a
/// recorder for links, an inline worker); the desktop host swaps in its own parts before the game starts.
/// </summary>
public sealed class PlatformServices : IWorldModule<PlatformServices>
{
    private PlatformServices(World world)
    {
        Dispatcher = world.Module<MainThreadDispatcher>();
        LocalGames = new LocalGamesService(Dispatcher);
        Games = LocalGames;
        Review = new DesktopReviewService(Dispatcher);
        Links = new WebLinkOpener(new RecordingUrlLauncher());
        Worker = new InlineWorker(Dispatcher);
    }

    public static PlatformServices Create(World world) => new(world);

    public MainThreadDispatcher Dispatcher { get; }

    /// <summary>The games service the game calls.</summary>
    public IGamesService Games { get; private set; }

    /// <summary>The local games service when that is what <see cref="Games"/> is (its switches drive tests and flags), else null.</summary>
    public LocalGamesService? LocalGames { get; private set; }

    public IReviewService Review { get; set; }

    public WebLinkOpener Links { get; }

    public DeviceVibration Vibration { get; } = new();

    public DeviceInfo Device { get; } = new();

    /// <summary>Whether the game may reach the network; a setting (true unless turned off), nothing is probed.</summary>
    public bool HasInternet { get; set; } = true;

    public IBackgroundWorker Worker { get; set; }

    public IWallClock WallClock { get; set; } = SystemWallClock.Instance;

    /// <summary>When set, <see cref="InitializeServices"/> fails with this message (tests, and a desktop flag).</summary>
    public string? InitializeFailure { get; set; }

    /// <summary>The environment the services were started in, once they started.</summary>
    public string? Environment { get; private set; }

    public void UseGamesService(IGamesService games)
    {
        ArgumentNullException.ThrowIfNull(games);
        Games = games;
        LocalGames = games as LocalGamesService;
    }

    /// <summary>
    /// Starts the platform services for an environment ("production"). The answer comes on the main thread in a
    /// later frame; a failure is the operation's <see cref="PlatformOperation.Error"/>, never an exception.
    /// </summary>
    public PlatformOperation InitializeServices(string environmentName)
    {
        var op = new PlatformOperation();
        string? error = null;
        if (string.IsNullOrWhiteSpace(environmentName))
        {
            error = "no environment name was given";
        }
        else if (!environmentName.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            error = $"'{environmentName}' is not an environment name (letters, digits, '-', '_')";
        }
        else if (InitializeFailure is not null)
        {
            error = InitializeFailure;
        }
        Dispatcher.Post(() =>
        {
            if (error is null)
            {
                Environment = environmentName;
                Log.Info("Platform", $"Platform services started in the '{environmentName}' environment.");
            }
            op.Finish(error);
        });
        return op;
    }
}
