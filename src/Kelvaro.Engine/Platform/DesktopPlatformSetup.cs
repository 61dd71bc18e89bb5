using Kelvaro.Engine.Services;

namespace Kelvaro.Engine.Platform;

/// <summary>What the desktop program passes to <see cref="DesktopPlatformSetup.Apply"/> (from its data folder and flags).</summary>
public sealed class DesktopPlatformOptions
{
    /// <summary>The user's data folder; the games service keeps its state file there.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The games-service switches flag (<see cref="GamesServiceSwitches.Syntax"/>), or null.</summary>
    public string? GamesServiceFlag { get; init; }

    /// <summary>A language to report instead of the environment's: a name ("Japanese") or a locale ("pt_BR"), or null.</summary>
    public string? LanguageFlag { get; init; }

    /// <summary>When set, the platform-services start-up fails with this message.</summary>
    public string? ServicesStartFailure { get; init; }

    /// <summary>When set, in-app review requests fail with this code.</summary>
    public ReviewErrorCode ReviewFailure { get; init; }

    /// <summary>Reports no network (the connectivity setting off).</summary>
    public bool Offline { get; init; }

    /// <summary>The local player's name in the games service.</summary>
    public string PlayerName { get; init; } = "You";

    public IReadOnlyList<string> KnownAchievementIds { get; init; } = [];

    public IReadOnlySet<string> LowerIsBetterBoards { get; init; } = new HashSet<string>(StringComparer.Ordinal);
}

/// <summary>Puts the desktop's own parts into a world's <see cref="PlatformServices"/>.</summary>
public static class DesktopPlatformSetup
{
    /// <summary>
    /// Links open in the desktop's browser, the games service keeps its state in the data folder, background work
    /// runs on the thread pool, and the flags take effect. Returns a message naming a bad flag (and changes nothing)
    /// or null.
    /// </summary>
    public static string? Apply(PlatformServices platform, DesktopPlatformOptions options)
    {
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(options);
        if (FlagProblem(options.GamesServiceFlag, options.LanguageFlag) is string problem)
        {
            return problem;
        }
        GamesServiceSwitches switches = GamesServiceSwitches.Parse(options.GamesServiceFlag, out _)!;
        SystemLanguage? language = string.IsNullOrWhiteSpace(options.LanguageFlag) ? null : ParseLanguage(options.LanguageFlag);

        var games = new LocalGamesService(platform.Dispatcher, new LocalGamesServiceOptions
        {
            StateFolder = options.DataFolder,
            PlayerName = options.PlayerName,
            WallClock = platform.WallClock,
            KnownAchievementIds = options.KnownAchievementIds,
            LowerIsBetterBoards = options.LowerIsBetterBoards,
            BackgroundWrites = true,
        });
        games.Switches.CopyFrom(switches);
        platform.UseGamesService(games);
        platform.Links.Launcher = new SystemUrlLauncher();
        platform.Worker = new ThreadPoolWorker(platform.Dispatcher);
        platform.Review = new DesktopReviewService(platform.Dispatcher) { FailWith = options.ReviewFailure };
        platform.InitializeFailure = options.ServicesStartFailure;
        platform.HasInternet = !options.Offline;
        if (language is { } chosen)
        {
            platform.Device.Language = chosen;
        }
        return null;
    }

    /// <summary>
    /// The message <see cref="Apply"/> gives for these flags, or null when both are good: a host checks them before it
    /// opens a window, and sets the platform up later.
    /// </summary>
    public static string? FlagProblem(string? gamesServiceFlag, string? languageFlag)
    {
        if (GamesServiceSwitches.Parse(gamesServiceFlag, out string? error) is null)
        {
            return "--games-service: " + error;
        }
        if (!string.IsNullOrWhiteSpace(languageFlag) && ParseLanguage(languageFlag) is null)
        {
            return $"--language: '{languageFlag}' is neither a language name ({string.Join(", ", Enum.GetNames<SystemLanguage>().Skip(1))}) nor a locale such as pt_BR";
        }
        return null;
    }

    /// <summary>A language by name or locale; null when it is neither.</summary>
    public static SystemLanguage? ParseLanguage(string text)
    {
        string trimmed = text.Trim();
        if (Enum.TryParse(trimmed, ignoreCase: true, out SystemLanguage byName) && Enum.IsDefined(byName) && !trimmed.Any(char.IsDigit))
        {
            return byName;
        }
        SystemLanguage byLocale = DeviceInfo.FromLocaleName(trimmed);
        return byLocale == SystemLanguage.Unknown ? null : byLocale;
    }
}
