using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Platform;

namespace Kelvaro.Engine.Services;

/// <summary>Settings of the local games service.</summary>
public sealed class LocalGamesServiceOptions
{
    /// <summary>The folder the state file goes in (the data folder); null keeps everything in memory.</summary>
    public string? StateFolder { get; init; }

    public string StateFileName { get; init; } = "games-service.json";

    public string PlayerName { get; init; } = "You";

    public string PlayerId { get; init; } = "local-player";

    public bool PlayerIsUnderage { get; init; }

    /// <summary>Unscaled seconds before a normal answer.</summary>
    public double Latency { get; init; } = 0.3;

    /// <summary>Unscaled seconds before a slow answer (longer than the game's time-outs).</summary>
    public double SlowLatency { get; init; } = 30;

    /// <summary>Achievement ids listed (at 0 percent) before the player reports any progress on them.</summary>
    public IReadOnlyList<string> KnownAchievementIds { get; init; } = [];

    /// <summary>Boards where a lower score ranks higher (times).</summary>
    public IReadOnlySet<string> LowerIsBetterBoards { get; init; } = new HashSet<string>(StringComparer.Ordinal);

    public IWallClock WallClock { get; init; } = SystemWallClock.Instance;

    /// <summary>Writes the state file on a worker thread, so no frame waits for the disk (the desktop); off, writes happen in the call.</summary>
    public bool BackgroundWrites { get; init; }
}

/// <summary>
/// The games service of this build: a stand-in that keeps its state in the data folder, seeds each board with a few
/// rival players so rankings mean something, and answers later on the main thread. Its <see cref="Switches"/> make
/// any request fail, be refused or canceled, answer slowly or never, and make cloud saves come from a second device
/// or in conflict, so every branch of the game can be driven. Its store is its cache: the data source of a saved-game
/// open is accepted and not told apart, so a failing switch fails cache-or-network opens too.
/// </summary>
public sealed class LocalGamesService : IGamesService, ISavedGamesClient
{
    /// <summary>The rival players every board starts with.</summary>
    public static readonly IReadOnlyList<UserProfile> Rivals =
    [
        new("rival-01", "Mirela"),
        new("rival-02", "Tobin"),
        new("rival-03", "Asha"),
        new("rival-04", "Pellow"),
        new("rival-05", "Quinna"),
        new("rival-06", "Dov"),
        new("rival-07", "Ilka"),
    ];

    private const string Tag = "GamesService";
    private const int MaxNameLength = 100;

    private readonly MainThreadDispatcher _dispatcher;
    private readonly LocalGamesServiceOptions _options;
    private readonly LocalGamesServiceState _state;
    private readonly Dictionary<string, (byte[] data, TimeSpan played, string description)> _otherDevice = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _openTokens = new(StringComparer.Ordinal);
    private readonly object _writeGate = new();
    private byte[]? _latestWrite;
    private bool _writerRunning;
    private Task _writer = Task.CompletedTask;
    private bool _debugLogging;
    private bool _signedIn;
    private long _nextToken;

    public LocalGamesService(MainThreadDispatcher dispatcher, LocalGamesServiceOptions? options = null)
    {
        _dispatcher = dispatcher;
        _options = options ?? new LocalGamesServiceOptions();
        _state = StatePath is { } path ? LocalGamesServiceState.Load(path) : new LocalGamesServiceState();
    }

    public GamesServiceSwitches Switches { get; } = new();

    /// <summary>Requests that will never be answered (their mode was <see cref="ServiceMode.Never"/>).</summary>
    public int UnansweredRequests { get; private set; }

    public bool IsActivated { get; private set; }

    public bool IsSignedIn => _signedIn;

    public ServicePlayer? LocalPlayer => _signedIn ? Player : null;

    public ServiceScreen OpenScreen { get; private set; }

    /// <summary>The board of the open leaderboard screen, or null.</summary>
    public string? OpenScreenBoard { get; private set; }

    /// <summary>Raised when a service screen opens or closes (the desktop overlay draws it).</summary>
    public event Action<ServiceScreen>? ScreenChanged;

    /// <summary>
    /// The game draws the achievements screen itself (names and descriptions in its own font and language, which the
    /// service does not know): the desktop overlay then leaves that screen to it.
    /// </summary>
    public bool AchievementsDrawnElsewhere { get; set; }

    public bool IsAccessPointAvailable => IsActivated;

    public bool IsAccessPointVisible { get; private set; }

    public ISavedGamesClient SavedGames => this;

    private ServicePlayer Player => new(_options.PlayerName, _options.PlayerId, _options.PlayerIsUnderage);

    private string? StatePath => _options.StateFolder is null ? null : Path.Combine(_options.StateFolder, _options.StateFileName);

    /// <summary>
    /// The copy another device wrote of a saved game: what an open finds when <see cref="GamesServiceSwitches.SavedGames"/>
    /// is set. Without one, the other device's copy is this device's with an hour more played.
    /// </summary>
    public void SetOtherDeviceCopy(string name, byte[] data, TimeSpan playedTime, string description)
        => _otherDevice[name] = ([.. data], playedTime, description);

    public void SetDebugLogging(bool enabled) => _debugLogging = enabled;

    public void Activate()
    {
        IsActivated = true;
        Debug("activated");
    }

    public void SignInSilently(Action<ServiceStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        SignIn(ServiceOperation.SignInSilent, callback, manual: false);
    }

    public void SignInManually(Action<ServiceStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        SignIn(ServiceOperation.SignInManual, callback, manual: true);
    }

    public void SignOut()
    {
        _signedIn = false;
        _state.RememberSignIn = false;
        IsAccessPointVisible = false;
        Persist();
        Debug("signed out");
    }

    public void ReportScore(long score, string boardId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!_signedIn || string.IsNullOrEmpty(boardId))
        {
            Debug($"score {score} to '{boardId}' refused: {(_signedIn ? "no board id" : "nobody is signed in")}");
            callback(false);
            return;
        }
        Answer(ServiceOperation.ReportScore, mode =>
        {
            if (mode is not (ServiceMode.Normal or ServiceMode.Slow))
            {
                callback(false);
                return;
            }
            List<StoredScore> board = Board(boardId);
            StoredScore? mine = board.Find(s => s.UserId == _options.PlayerId);
            bool lowerBetter = _options.LowerIsBetterBoards.Contains(boardId);
            if (mine is null)
            {
                board.Add(new StoredScore { UserId = _options.PlayerId, Value = score, Date = _options.WallClock.UtcNow });
            }
            else if (lowerBetter ? score < mine.Value : score > mine.Value)
            {
                mine.Value = score;
                mine.Date = _options.WallClock.UtcNow;
            }
            Persist();
            callback(true);
        });
    }

    public void LoadScores(string boardId, LeaderboardStart start, int rowCount, LeaderboardCollection collection, LeaderboardTimeSpan timeSpan, Action<LeaderboardScoreData> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!_signedIn)
        {
            callback(new LeaderboardScoreData(ServiceStatus.NotSignedIn, boardId ?? string.Empty, null, []));
            return;
        }
        if (string.IsNullOrEmpty(boardId) || rowCount <= 0)
        {
            callback(new LeaderboardScoreData(ServiceStatus.BadInput, boardId ?? string.Empty, null, []));
            return;
        }
        Answer(ServiceOperation.LoadScores, mode =>
        {
            ServiceStatus status = StatusOf(mode);
            callback(status == ServiceStatus.Success
                ? Listing(boardId, start, Math.Min(rowCount, 25), collection, timeSpan)
                : new LeaderboardScoreData(status, boardId, null, []));
        });
    }

    public void LoadUserProfiles(IReadOnlyList<string> userIds, Action<IReadOnlyList<UserProfile>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        string[] ids = userIds is null ? [] : [.. userIds];
        if (!_signedIn)
        {
            callback([]);
            return;
        }
        Answer(ServiceOperation.LoadProfiles, mode =>
        {
            if (StatusOf(mode) != ServiceStatus.Success)
            {
                callback([]);
                return;
            }
            var profiles = new List<UserProfile>();
            foreach (string id in ids)
            {
                UserProfile? p = id == _options.PlayerId ? new UserProfile(id, _options.PlayerName) : Rivals.FirstOrDefault(r => r.Id == id);
                if (p is not null)
                {
                    profiles.Add(p);
                }
            }
            callback(profiles);
        });
    }

    public void ReportAchievementProgress(string achievementId, double percent, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!_signedIn || string.IsNullOrEmpty(achievementId) || double.IsNaN(percent))
        {
            callback(false);
            return;
        }
        double clamped = Math.Clamp(percent, 0, 100);
        Answer(ServiceOperation.ReportAchievement, mode =>
        {
            if (mode is not (ServiceMode.Normal or ServiceMode.Slow))
            {
                callback(false);
                return;
            }
            if (!_state.Achievements.TryGetValue(achievementId, out StoredAchievement? a))
            {
                a = new StoredAchievement();
                _state.Achievements.Add(achievementId, a);
            }
            a.Percent = Math.Max(a.Percent, clamped);
            a.LastReported = _options.WallClock.UtcNow;
            Persist();
            callback(true);
        });
    }

    public void LoadAchievements(Action<ServiceStatus, IReadOnlyList<ServiceAchievement>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!_signedIn)
        {
            callback(ServiceStatus.NotSignedIn, []);
            return;
        }
        Answer(ServiceOperation.LoadAchievements, mode =>
        {
            ServiceStatus status = StatusOf(mode);
            if (status != ServiceStatus.Success)
            {
                callback(status, []);
                return;
            }
            var list = new List<ServiceAchievement>();
            foreach (string id in _options.KnownAchievementIds)
            {
                if (!_state.Achievements.ContainsKey(id))
                {
                    list.Add(new ServiceAchievement(id, 0, false, default));
                }
            }
            foreach ((string id, StoredAchievement a) in _state.Achievements)
            {
                list.Add(new ServiceAchievement(id, a.Percent, a.Percent >= 100, a.LastReported));
            }
            callback(status, list);
        });
    }

    public void ShowLeaderboardUI(string? boardId) => Show(boardId is null ? ServiceScreen.AllLeaderboards : ServiceScreen.Leaderboard, boardId);

    public void ShowAchievementsUI() => Show(ServiceScreen.Achievements, null);

    /// <summary>How far the player is with an achievement, in percent (0 for one never reported).</summary>
    public double AchievementPercent(string achievementId)
        => _state.Achievements.TryGetValue(achievementId, out StoredAchievement? a) ? a.Percent : 0;

    public void CloseScreen()
    {
        if (OpenScreen == ServiceScreen.None)
        {
            return;
        }
        OpenScreen = ServiceScreen.None;
        OpenScreenBoard = null;
        ScreenChanged?.Invoke(ServiceScreen.None);
    }

    public void ShowAccessPoint() => IsAccessPointVisible = IsActivated;

    public void HideAccessPoint() => IsAccessPointVisible = false;

    /// <summary>
    /// The text of the open service screen, title first, for whatever draws it (the desktop overlay): a board's top
    /// ten with the player's own row, every board with its best score and the player's rank, or every achievement.
    /// Empty while no screen is open.
    /// </summary>
    public IReadOnlyList<string> ScreenLines()
    {
        var lines = new List<string>();
        switch (OpenScreen)
        {
            case ServiceScreen.Leaderboard:
                {
                    LeaderboardScoreData data = Listing(OpenScreenBoard!, LeaderboardStart.TopScores, 10, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime);
                    lines.Add("Leaderboard " + OpenScreenBoard);
                    foreach (LeaderboardScore row in data.Scores)
                    {
                        lines.Add(Row(row));
                    }
                    if (data.PlayerScore is { } mine && (mine.Rank < 0 || mine.Rank > data.Scores.Count))
                    {
                        lines.Add(mine.Rank < 0 ? $"    {_options.PlayerName}: no score yet" : "    ...");
                        if (mine.Rank > 0)
                        {
                            lines.Add(Row(mine));
                        }
                    }
                    break;
                }
            case ServiceScreen.AllLeaderboards:
                lines.Add("Leaderboards");
                foreach (string board in _state.Boards.Keys.Order(StringComparer.Ordinal))
                {
                    LeaderboardScoreData data = Listing(board, LeaderboardStart.TopScores, 1, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime);
                    string best = data.Scores.Count > 0 ? data.Scores[0].Value.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
                    string rank = data.PlayerScore is { Rank: > 0 } p ? "you are #" + p.Rank : "no score yet";
                    lines.Add($"{board}: best {best}, {rank}");
                }
                if (lines.Count == 1)
                {
                    lines.Add("No scores yet.");
                }
                break;
            case ServiceScreen.Achievements:
                lines.Add("Achievements");
                foreach (string id in _options.KnownAchievementIds.Concat(_state.Achievements.Keys).Distinct(StringComparer.Ordinal))
                {
                    double percent = _state.Achievements.TryGetValue(id, out StoredAchievement? a) ? a.Percent : 0;
                    lines.Add(percent >= 100 ? $"{id}: unlocked" : $"{id}: {percent:0}%");
                }
                if (lines.Count == 1)
                {
                    lines.Add("None yet.");
                }
                break;
        }
        return lines;
    }

    private string Row(LeaderboardScore row)
    {
        string name = row.UserId == _options.PlayerId ? _options.PlayerName + " (you)" : Rivals.FirstOrDefault(r => r.Id == row.UserId)?.UserName ?? row.UserId;
        return $"{row.Rank,3}. {name}  {row.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
    }

    // ---- cloud saved games -----------------------------------------------------------------------------------

    public void OpenWithAutomaticConflictResolution(string name, SavedGameDataSource source, ConflictResolutionStrategy strategy, Action<ServiceStatus, SavedGameMetadata?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!_signedIn)
        {
            callback(ServiceStatus.NotSignedIn, null);
            return;
        }
        if (!IsValidName(name))
        {
            Log.Warning(Tag, $"A saved game cannot be named '{name}' (1 to {MaxNameLength} letters, digits, '-', '_', '.').");
            callback(ServiceStatus.BadInput, null);
            return;
        }
        SavedGameSituation situation = Switches.SavedGames;
        Answer(ServiceOperation.SavedGameOpen, mode =>
        {
            ServiceStatus status = StatusOf(mode);
            if (status != ServiceStatus.Success)
            {
                callback(status, null);
                return;
            }
            if (!_state.SavedGames.TryGetValue(name, out StoredSavedGame? stored))
            {
                stored = new StoredSavedGame { LastModified = _options.WallClock.UtcNow, Data = string.Empty };
                _state.SavedGames.Add(name, stored);
            }
            if (situation != SavedGameSituation.Normal)
            {
                StoredSavedGame other = OtherDeviceCopy(name, stored);
                StoredSavedGame kept = situation == SavedGameSituation.SecondDeviceCopy ? other : Resolve(strategy, stored, other);
                Debug($"open '{name}': {(situation == SavedGameSituation.Conflict ? "conflict, kept the " + (ReferenceEquals(kept, stored) ? "stored" : "other device's") + " copy" : "another device's copy")}");
                _state.SavedGames[name] = kept;
                stored = kept;
            }
            Persist();
            long token = ++_nextToken;
            _openTokens[name] = token;
            var meta = new SavedGameMetadata(name, stored.Description, TimeSpan.FromSeconds(stored.PlayedSeconds), stored.LastModified, token) { IsOpen = true };
            callback(ServiceStatus.Success, meta);
        });
    }

    public void ReadBinaryData(SavedGameMetadata game, Action<ServiceStatus, byte[]?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CheckOpen(game, out ServiceStatus refused))
        {
            callback(refused, null);
            return;
        }
        Answer(ServiceOperation.SavedGameRead, mode =>
        {
            ServiceStatus status = StatusOf(mode);
            if (status == ServiceStatus.Success && !_state.SavedGames.ContainsKey(game.Name))
            {
                status = ServiceStatus.BadInput;
            }
            callback(status, status == ServiceStatus.Success ? Decode(_state.SavedGames[game.Name].Data) : null);
        });
    }

    public void CommitUpdate(SavedGameMetadata game, SavedGameUpdate update, byte[] data, Action<ServiceStatus, SavedGameMetadata?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(update);
        if (!CheckOpen(game, out ServiceStatus refused) || data is null)
        {
            callback(data is null ? ServiceStatus.BadInput : refused, null);
            return;
        }
        byte[] copy = [.. data];
        game.IsOpen = false;
        _openTokens.Remove(game.Name);
        Answer(ServiceOperation.SavedGameCommit, mode =>
        {
            ServiceStatus status = StatusOf(mode);
            if (status != ServiceStatus.Success)
            {
                callback(status, null);
                return;
            }
            var stored = new StoredSavedGame
            {
                Description = update.Description ?? string.Empty,
                PlayedSeconds = Math.Max(0, update.PlayedTime.TotalSeconds),
                LastModified = _options.WallClock.UtcNow,
                Data = Convert.ToBase64String(copy),
            };
            _state.SavedGames[game.Name] = stored;
            Persist();
            callback(ServiceStatus.Success, new SavedGameMetadata(game.Name, stored.Description, TimeSpan.FromSeconds(stored.PlayedSeconds), stored.LastModified, 0));
        });
    }

    public void Delete(SavedGameMetadata game)
    {
        if (!CheckOpen(game, out _))
        {
            return;
        }
        game.IsOpen = false;
        _openTokens.Remove(game.Name);
        Answer(ServiceOperation.SavedGameDelete, mode =>
        {
            if (StatusOf(mode) == ServiceStatus.Success && _state.SavedGames.Remove(game.Name))
            {
                Persist();
            }
        });
    }

    /// <summary>The stored bytes of a saved game, or null (tests look at what a commit left).</summary>
    public byte[]? PeekSavedGame(string name) => _state.SavedGames.TryGetValue(name, out StoredSavedGame? s) ? Decode(s.Data) : null;

    // ---- inner workings --------------------------------------------------------------------------------------

    private void SignIn(ServiceOperation op, Action<ServiceStatus> callback, bool manual)
    {
        if (!IsActivated)
        {
            Log.Warning(Tag, "Sign-in asked for before the games service was activated.");
            _dispatcher.Post(() => callback(ServiceStatus.InternalError), _options.Latency);
            return;
        }
        Answer(op, mode =>
        {
            ServiceStatus status = mode switch
            {
                ServiceMode.Fail => ServiceStatus.NetworkError,
                ServiceMode.Refuse => ServiceStatus.NotAuthorized,
                ServiceMode.Cancel => ServiceStatus.Canceled,
                _ => manual || _state.RememberSignIn ? ServiceStatus.Success : ServiceStatus.SignInRequired,
            };
            if (status == ServiceStatus.Success)
            {
                _signedIn = true;
                if (!_state.RememberSignIn)
                {
                    _state.RememberSignIn = true;
                    Persist();
                }
            }
            Debug($"{(manual ? "manual" : "silent")} sign-in: {status}");
            callback(status);
        });
    }

    /// <summary>Answers a request later (or never) by its switch; the mode in force when asked is the one answered with.</summary>
    private void Answer(ServiceOperation op, Action<ServiceMode> answer)
    {
        ServiceMode mode = Switches[op];
        switch (mode)
        {
            case ServiceMode.Never:
                UnansweredRequests++;
                Debug($"{op}: will never be answered");
                return;
            case ServiceMode.Slow:
                _dispatcher.Post(() => answer(mode), _options.SlowLatency);
                return;
            default:
                _dispatcher.Post(() => answer(mode), _options.Latency);
                return;
        }
    }

    private static ServiceStatus StatusOf(ServiceMode mode) => mode switch
    {
        ServiceMode.Fail => ServiceStatus.NetworkError,
        ServiceMode.Refuse => ServiceStatus.NotAuthorized,
        ServiceMode.Cancel => ServiceStatus.Canceled,
        _ => ServiceStatus.Success,
    };

    private void Show(ServiceScreen screen, string? board)
    {
        if (!_signedIn)
        {
            Log.Info(Tag, $"The {screen} screen needs a signed-in player; nothing shown.");
            return;
        }
        OpenScreen = screen;
        OpenScreenBoard = board;
        Log.Info(Tag, $"Showing the service's {screen} screen{(board is null ? string.Empty : " for " + board)}.");
        ScreenChanged?.Invoke(screen);
    }

    private List<StoredScore> Board(string boardId)
    {
        if (_state.Boards.TryGetValue(boardId, out List<StoredScore>? board))
        {
            return board;
        }
        // Seeded from the board's id, so a board looks the same on every run and every machine.
        uint hash = 2166136261;
        foreach (char c in boardId)
        {
            hash = (hash ^ c) * 16777619;
        }
        bool lowerBetter = _options.LowerIsBetterBoards.Contains(boardId);
        long step = 50 + (hash % 7) * 25;
        board = [];
        DateTimeOffset now = _options.WallClock.UtcNow;
        for (int i = 0; i < Rivals.Count; i++)
        {
            long jitter = (hash >> (i * 3)) % (step / 2);
            long value = lowerBetter ? 600 + (i * step) + jitter : ((Rivals.Count - i) * step) + jitter;
            board.Add(new StoredScore { UserId = Rivals[i].Id, Value = value, Date = now.AddDays(-(i * 3) - 1) });
        }
        _state.Boards.Add(boardId, board);
        Persist();
        return board;
    }

    private LeaderboardScoreData Listing(string boardId, LeaderboardStart start, int rows, LeaderboardCollection collection, LeaderboardTimeSpan span)
    {
        bool lowerBetter = _options.LowerIsBetterBoards.Contains(boardId);
        DateTimeOffset now = _options.WallClock.UtcNow;
        DateTimeOffset since = span switch
        {
            LeaderboardTimeSpan.Daily => now.AddDays(-1),
            LeaderboardTimeSpan.Weekly => now.AddDays(-7),
            _ => DateTimeOffset.MinValue,
        };
        var friends = new HashSet<string>(StringComparer.Ordinal) { _options.PlayerId, Rivals[0].Id, Rivals[2].Id, Rivals[4].Id };
        List<StoredScore> entries = [.. Board(boardId).Where(s => s.Date >= since && (collection == LeaderboardCollection.Public || friends.Contains(s.UserId)))];
        entries.Sort((a, b) =>
        {
            int byValue = lowerBetter ? a.Value.CompareTo(b.Value) : b.Value.CompareTo(a.Value);
            return byValue != 0 ? byValue : a.Date != b.Date ? a.Date.CompareTo(b.Date) : string.CompareOrdinal(a.UserId, b.UserId);
        });
        var ranked = entries.Select((s, i) => new LeaderboardScore(s.UserId, s.Value, i + 1, s.Date)).ToList();
        int mine = ranked.FindIndex(s => s.UserId == _options.PlayerId);
        int first = start == LeaderboardStart.PlayerCentered && mine >= 0 ? Math.Max(0, Math.Min(mine - (rows / 2), ranked.Count - rows)) : 0;
        LeaderboardScore player = mine >= 0 ? ranked[mine] : new LeaderboardScore(_options.PlayerId, 0, -1, default);
        return new LeaderboardScoreData(ServiceStatus.Success, boardId, player, ranked.Skip(first).Take(rows).ToList());
    }

    private StoredSavedGame OtherDeviceCopy(string name, StoredSavedGame stored)
    {
        if (_otherDevice.Remove(name, out (byte[] data, TimeSpan played, string description) other))
        {
            return new StoredSavedGame
            {
                Data = Convert.ToBase64String(other.data),
                PlayedSeconds = other.played.TotalSeconds,
                Description = other.description,
                LastModified = _options.WallClock.UtcNow,
            };
        }
        return new StoredSavedGame
        {
            Data = stored.Data,
            PlayedSeconds = stored.PlayedSeconds + 3600,
            Description = "Saved on another device",
            LastModified = _options.WallClock.UtcNow,
        };
    }

    private static StoredSavedGame Resolve(ConflictResolutionStrategy strategy, StoredSavedGame stored, StoredSavedGame other) => strategy switch
    {
        ConflictResolutionStrategy.UseLongestPlaytime => other.PlayedSeconds > stored.PlayedSeconds ? other : stored,
        ConflictResolutionStrategy.UseMostRecentlySaved => other.LastModified > stored.LastModified ? other : stored,
        _ => stored,
    };

    private bool CheckOpen(SavedGameMetadata? game, out ServiceStatus status)
    {
        if (!_signedIn)
        {
            status = ServiceStatus.NotSignedIn;
            return false;
        }
        if (game is null || !game.IsOpen || !_openTokens.TryGetValue(game.Name, out long token) || token != game.Token)
        {
            status = ServiceStatus.BadInput;
            return false;
        }
        status = ServiceStatus.Success;
        return true;
    }

    private static bool IsValidName(string? name)
        => !string.IsNullOrEmpty(name) && name.Length <= MaxNameLength && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    private static byte[] Decode(string? data)
    {
        if (string.IsNullOrEmpty(data))
        {
            return [];
        }
        try
        {
            return Convert.FromBase64String(data);
        }
        catch (FormatException)
        {
            Log.Warning(Tag, "A stored saved game is damaged; it reads as empty.");
            return [];
        }
    }

    private void Persist()
    {
        if (StatePath is not { } path)
        {
            return;
        }
        byte[] bytes = _state.Serialize();
        if (!_options.BackgroundWrites)
        {
            Write(path, bytes);
            return;
        }
        // The text is made here, on the main thread, so the writer never sees the state half changed; the newest
        // text wins when several changes come before the writer gets to them.
        lock (_writeGate)
        {
            _latestWrite = bytes;
            if (!_writerRunning)
            {
                _writerRunning = true;
                _writer = Task.Run(() => WriteLoop(path));
            }
        }
    }

    private void WriteLoop(string path)
    {
        while (true)
        {
            byte[]? next;
            lock (_writeGate)
            {
                next = _latestWrite;
                _latestWrite = null;
                if (next is null)
                {
                    _writerRunning = false;
                    return;
                }
            }
            Write(path, next);
        }
    }

    /// <summary>Completes when every change so far is on disk (background writes only; done at once otherwise).</summary>
    public Task Flushed
    {
        get
        {
            lock (_writeGate)
            {
                return _writer;
            }
        }
    }

    private static void Write(string path, byte[] bytes)
    {
        try
        {
            LocalGamesServiceState.WriteAtomically(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(Tag, $"The games-service state could not be written to {path}: {e.Message}");
        }
    }

    private void Debug(string message)
    {
        if (_debugLogging)
        {
            Log.Debug(Tag, message);
        }
    }
}
