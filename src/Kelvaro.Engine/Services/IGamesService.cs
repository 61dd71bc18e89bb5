namespace Kelvaro.Engine.Services;

/// <summary>
/// The platform's games service as the game calls it. Every answer arrives later, on the main thread, through the
/// callback; nothing blocks. A request that cannot be made at all (nobody signed in, a bad id) is answered at once.
/// An implementation may never answer a request: callers keep their own time-outs.
/// </summary>
public interface IGamesService
{
    /// <summary>Turns the client's debug logging on or off.</summary>
    void SetDebugLogging(bool enabled);

    /// <summary>Readies the client; sign-ins before this fail.</summary>
    void Activate();

    bool IsActivated { get; }

    /// <summary>Whether a player is signed in, answered at once.</summary>
    bool IsSignedIn { get; }

    /// <summary>The signed-in player, or null.</summary>
    ServicePlayer? LocalPlayer { get; }

    /// <summary>Signs in without showing anything; succeeds only for a player who signed in by hand before.</summary>
    void SignInSilently(Action<ServiceStatus> callback);

    /// <summary>Signs in through the service's own screen.</summary>
    void SignInManually(Action<ServiceStatus> callback);

    void SignOut();

    /// <summary>Posts a score; the callback gets true when the service accepted it (false at once while signed out).</summary>
    void ReportScore(long score, string boardId, Action<bool> callback);

    /// <summary>Loads up to <paramref name="rowCount"/> rows of a board and the signed-in player's own row.</summary>
    void LoadScores(string boardId, LeaderboardStart start, int rowCount, LeaderboardCollection collection, LeaderboardTimeSpan timeSpan, Action<LeaderboardScoreData> callback);

    /// <summary>Loads the profiles of players by id, in the order asked for; unknown ids are left out.</summary>
    void LoadUserProfiles(IReadOnlyList<string> userIds, Action<IReadOnlyList<UserProfile>> callback);

    /// <summary>Reports progress (0 to 100) of an achievement; true when accepted. Progress never goes down.</summary>
    void ReportAchievementProgress(string achievementId, double percent, Action<bool> callback);

    /// <summary>Loads the signed-in player's achievements.</summary>
    void LoadAchievements(Action<ServiceStatus, IReadOnlyList<ServiceAchievement>> callback);

    /// <summary>Shows one board's screen (<paramref name="boardId"/> set) or all boards (null).</summary>
    void ShowLeaderboardUI(string? boardId);

    void ShowAchievementsUI();

    /// <summary>The service screen shown now, or <see cref="ServiceScreen.None"/>.</summary>
    ServiceScreen OpenScreen { get; }

    /// <summary>Closes the service screen (the player's back button).</summary>
    void CloseScreen();

    void ShowAccessPoint();

    void HideAccessPoint();

    bool IsAccessPointAvailable { get; }

    bool IsAccessPointVisible { get; }

    /// <summary>Cloud saved games, opened by name.</summary>
    ISavedGamesClient SavedGames { get; }
}

/// <summary>Cloud saved games of the signed-in player.</summary>
public interface ISavedGamesClient
{
    /// <summary>
    /// Opens (and makes, when missing) the saved game of a name. When two devices wrote it, the strategy picks the
    /// copy that stays; the other is dropped.
    /// </summary>
    void OpenWithAutomaticConflictResolution(string name, SavedGameDataSource source, ConflictResolutionStrategy strategy, Action<ServiceStatus, SavedGameMetadata?> callback);

    /// <summary>Reads the bytes of an opened saved game.</summary>
    void ReadBinaryData(SavedGameMetadata game, Action<ServiceStatus, byte[]?> callback);

    /// <summary>Writes bytes, played time and description to an opened saved game and closes it.</summary>
    void CommitUpdate(SavedGameMetadata game, SavedGameUpdate update, byte[] data, Action<ServiceStatus, SavedGameMetadata?> callback);

    /// <summary>Deletes an opened saved game; there is no answer.</summary>
    void Delete(SavedGameMetadata game);
}
