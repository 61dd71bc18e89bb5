/*
 * Forwards the whole games service interface to the local service and alters a single thing, the
 * answer to LoadUserProfiles. Sign-in state, scores, achievements and screens therefore remain
 * those of the inner service, and switches set on it still apply.
 */
using Kelvaro.Engine.Services;

namespace Kelvaro.Game.Tests.Services;

/// <summary>
/// The local games service with its profile answers passed through a change (reordered, renamed, cut short), to
/// show what the game does with answers the local service never gives.
/// </summary>
internal sealed class RelayGamesService(LocalGamesService inner, Func<IReadOnlyList<UserProfile>, IReadOnlyList<UserProfile>> profiles) : IGamesService
{
    /// <summary>
    /// The property shares its name with the constructor parameter. Its initializer reads the
    /// parameter, while the member bodies below read the property.
    /// </summary>
    public LocalGamesService inner { get; } = inner;

    public bool IsActivated => inner.IsActivated;

    public bool IsSignedIn => inner.IsSignedIn;

    public ServicePlayer? LocalPlayer => inner.LocalPlayer;

    public ServiceScreen OpenScreen => inner.OpenScreen;

    public bool IsAccessPointAvailable => inner.IsAccessPointAvailable;

    public bool IsAccessPointVisible => inner.IsAccessPointVisible;

    public ISavedGamesClient SavedGames => inner.SavedGames;

    public void SetDebugLogging(bool enabled) => inner.SetDebugLogging(enabled);

    public void Activate() => inner.Activate();

    public void SignInSilently(Action<ServiceStatus> callback) => inner.SignInSilently(callback);

    public void SignInManually(Action<ServiceStatus> callback) => inner.SignInManually(callback);

    public void SignOut() => inner.SignOut();

    public void ReportScore(long score, string boardId, Action<bool> callback) => inner.ReportScore(score, boardId, callback);

    /// <summary>
    /// Score data passes through untouched, so rows keep their user ids and ranks while the
    /// profiles meant for them may differ.
    /// </summary>
    public void LoadScores(string boardId, LeaderboardStart start, int rowCount, LeaderboardCollection collection, LeaderboardTimeSpan timeSpan, Action<LeaderboardScoreData> callback)
        => inner.LoadScores(boardId, start, rowCount, collection, timeSpan, callback);

    /// <summary>
    /// The inner service is asked for the ids as given; the change runs on its answer, just before
    /// the caller's callback. If the inner service does not call back, neither does the relay, so
    /// timeouts can still be tested through it.
    /// </summary>
    public void LoadUserProfiles(IReadOnlyList<string> userIds, Action<IReadOnlyList<UserProfile>> callback)
        => inner.LoadUserProfiles(userIds, answer => callback(profiles(answer)));

    public void ReportAchievementProgress(string achievementId, double percent, Action<bool> callback) => inner.ReportAchievementProgress(achievementId, percent, callback);

    public void LoadAchievements(Action<ServiceStatus, IReadOnlyList<ServiceAchievement>> callback) => inner.LoadAchievements(callback);

    public void ShowLeaderboardUI(string? boardId) => inner.ShowLeaderboardUI(boardId);

    public void ShowAchievementsUI() => inner.ShowAchievementsUI();

    public void CloseScreen() => inner.CloseScreen();

    public void ShowAccessPoint() => inner.ShowAccessPoint();

    public void HideAccessPoint() => inner.HideAccessPoint();
}
