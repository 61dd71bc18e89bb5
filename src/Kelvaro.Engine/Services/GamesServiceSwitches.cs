namespace Kelvaro.Engine.Services;

/// <summary>The requests of the games service that can be switched one by one.</summary>
public enum ServiceOperation
{
    SignInSilent = 0,
    SignInManual = 1,
    ReportScore = 2,
    LoadScores = 3,
    LoadProfiles = 4,
    ReportAchievement = 5,
    LoadAchievements = 6,
    SavedGameOpen = 7,
    SavedGameRead = 8,
    SavedGameCommit = 9,
    SavedGameDelete = 10,
}

/// <summary>How the local service answers a request.</summary>
public enum ServiceMode
{
    /// <summary>Answers with success after the normal latency.</summary>
    Normal = 0,

    /// <summary>Answers with a network error (false for reports).</summary>
    Fail = 1,

    /// <summary>Answers that the service declines (not authorized; false for reports).</summary>
    Refuse = 2,

    /// <summary>Answers that the player canceled (sign-ins and screens; other requests as refused).</summary>
    Cancel = 3,

    /// <summary>Answers with success, but only after the slow latency.</summary>
    Slow = 4,

    /// <summary>Never answers.</summary>
    Never = 5,
}

/// <summary>What a saved-game open finds besides this device's copy.</summary>
public enum SavedGameSituation
{
    /// <summary>Only this device's copy.</summary>
    Normal = 0,

    /// <summary>Another device wrote the saved game since: the open hands back that copy.</summary>
    SecondDeviceCopy = 1,

    /// <summary>Two devices wrote it at once: the open's strategy picks the copy that stays.</summary>
    Conflict = 2,
}

/// <summary>
/// The switches of the local games service: a mode per request and what saved-game opens find. Tests set them
/// directly; the desktop reads them from a flag with <see cref="Parse"/>.
/// </summary>
public sealed class GamesServiceSwitches
{
    private static readonly Dictionary<string, ServiceOperation[]> OperationNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["signin-silent"] = [ServiceOperation.SignInSilent],
        ["signin-manual"] = [ServiceOperation.SignInManual],
        ["signin"] = [ServiceOperation.SignInSilent, ServiceOperation.SignInManual],
        ["score"] = [ServiceOperation.ReportScore],
        ["scores"] = [ServiceOperation.LoadScores],
        ["profiles"] = [ServiceOperation.LoadProfiles],
        ["achievement"] = [ServiceOperation.ReportAchievement],
        ["achievements"] = [ServiceOperation.LoadAchievements],
        ["saved-open"] = [ServiceOperation.SavedGameOpen],
        ["saved-read"] = [ServiceOperation.SavedGameRead],
        ["saved-commit"] = [ServiceOperation.SavedGameCommit],
        ["saved-delete"] = [ServiceOperation.SavedGameDelete],
        ["saved"] = [ServiceOperation.SavedGameOpen, ServiceOperation.SavedGameRead, ServiceOperation.SavedGameCommit, ServiceOperation.SavedGameDelete],
        ["all"] = Enum.GetValues<ServiceOperation>(),
    };

    private readonly ServiceMode[] _modes = new ServiceMode[Enum.GetValues<ServiceOperation>().Length];

    /// <summary>What saved-game opens find.</summary>
    public SavedGameSituation SavedGames { get; set; }

    public ServiceMode this[ServiceOperation operation]
    {
        get => _modes[(int)operation];
        set => _modes[(int)operation] = value;
    }

    /// <summary>Sets every request to one mode.</summary>
    public void SetAll(ServiceMode mode) => Array.Fill(_modes, mode);

    /// <summary>Back to normal answers everywhere.</summary>
    public void Reset()
    {
        SetAll(ServiceMode.Normal);
        SavedGames = SavedGameSituation.Normal;
    }

    /// <summary>The text accepted by <see cref="Parse"/>, for a usage message.</summary>
    public const string Syntax =
        "[request:]mode[,...] with mode normal|fail|refuse|cancel|slow|never (for all requests when no request is named), "
        + "request signin|signin-silent|signin-manual|score|scores|profiles|achievement|achievements|saved|saved-open|saved-read|saved-commit|saved-delete|all; "
        + "and saved:second-device or saved:conflict for what opens of cloud saves find";

    /// <summary>
    /// Reads switches such as "never", "signin:never", "scores:slow,score:fail" or "saved:conflict". Null with a
    /// message naming the bad part when the text does not read; nothing is changed then.
    /// </summary>
    public static GamesServiceSwitches? Parse(string? text, out string? error)
    {
        error = null;
        var switches = new GamesServiceSwitches();
        if (string.IsNullOrWhiteSpace(text))
        {
            return switches;
        }
        foreach (string rawPart in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = rawPart.IndexOf(':', StringComparison.Ordinal);
            string requestName = colon < 0 ? "all" : rawPart[..colon].Trim();
            string modeName = colon < 0 ? rawPart : rawPart[(colon + 1)..].Trim();
            if (!OperationNames.TryGetValue(requestName, out ServiceOperation[]? operations))
            {
                error = $"unknown games-service request '{requestName}' in '{rawPart}'; expected {Syntax}";
                return null;
            }
            if (modeName.Equals("second-device", StringComparison.OrdinalIgnoreCase) || modeName.Equals("conflict", StringComparison.OrdinalIgnoreCase))
            {
                if (!requestName.StartsWith("saved", StringComparison.OrdinalIgnoreCase) || requestName.Equals("saved-read", StringComparison.OrdinalIgnoreCase)
                    || requestName.Equals("saved-commit", StringComparison.OrdinalIgnoreCase) || requestName.Equals("saved-delete", StringComparison.OrdinalIgnoreCase))
                {
                    error = $"'{modeName}' applies to saved or saved-open only, not '{requestName}'";
                    return null;
                }
                switches.SavedGames = modeName.Equals("conflict", StringComparison.OrdinalIgnoreCase) ? SavedGameSituation.Conflict : SavedGameSituation.SecondDeviceCopy;
                continue;
            }
            if (!Enum.TryParse(modeName, ignoreCase: true, out ServiceMode mode) || !Enum.IsDefined(mode) || modeName.Any(char.IsDigit))
            {
                error = $"unknown games-service mode '{modeName}' in '{rawPart}'; expected {Syntax}";
                return null;
            }
            foreach (ServiceOperation op in operations)
            {
                switches[op] = mode;
            }
        }
        return switches;
    }

    /// <summary>Takes over every switch of <paramref name="other"/>.</summary>
    public void CopyFrom(GamesServiceSwitches other)
    {
        Array.Copy(other._modes, _modes, _modes.Length);
        SavedGames = other.SavedGames;
    }
}
