using System.Collections;
using System.Globalization;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Game.Core;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Services;
using Kelvaro.Engine.Text;

namespace Kelvaro.Game.Services;

/// <summary>
/// The game's one door to the games service: sign-in and the busy state, the under-age flag, the service's own
/// screens, score posts and leaderboard fetches (this file), and achievements with their rules (the other half).
/// Static: its state lives for the whole run. Every answer comes later, on the main thread, through a callback.
/// </summary>
public static partial class GameCenterManager
{
    /// <summary>The boards, by minigame.</summary>
    public enum LeaderboardType
    {
        ARENA_LEADERBOARD = 0,
        DEFENDER_LEADERBOARD = 1,
        GARDENER_LEADERBOARD = 2,
        TIMETRIAL2_LEADERBOARD = 3,
    }

    /// <summary>How a leaderboard fetch ended.</summary>
    public enum ResponseTypes
    {
        Success = 0,
        NotAuthenticated = 1,
        OldVersionError = 2,
        TimeoutError = 3,
        GenericError = 4,
    }

    /// <summary>One row of a fetched board; <see cref="userID"/> holds the player's name (rich-text safe) once fetched.</summary>
    public sealed class LeaderboardUserScore
    {
        public string userID = string.Empty;
        public int userScore;
        public int userPosition;
    }

    /// <summary>What a leaderboard fetch hands back; the list and the player's row only on success.</summary>
    public sealed class GetLeaderboardResult(ResponseTypes responseType, List<LeaderboardUserScore>? userList, LeaderboardUserScore? userScore)
    {
        public ResponseTypes responseType = responseType;
        public List<LeaderboardUserScore>? userList = userList;
        public LeaderboardUserScore? userScore = userScore;
    }

    public const string logTag = "GamesService";

    /// <summary>Where the deployment's ids are kept.</summary>
    public const string idsPath = "Data/Services/GamesServiceIds";

    /// <summary>Unscaled seconds a leaderboard fetch (scores and names) may take.</summary>
    public const double leaderboardTimeout = 20;

    /// <summary>Unscaled seconds a sign-in may take before it counts as failed and the game goes on signed out.</summary>
    public const double signInTimeout = 20;

    /// <summary>Rows fetched from the top of a board.</summary>
    public const int leaderboardRows = 5;

    /// <summary>What the service side keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        // Numbered from this world's own range, so a late answer to an earlier world's sign-in is never taken for this one's.
        public long signInAttempt = RunState.current.numbersFrom;
        public GamesServiceIdsData? ids;
        public bool isBusy;
        public readonly List<Achievement> playerAchievements = [];
        public readonly Dictionary<AchievementType, int> pendingAchievements = [];
    }

    private static RunFields run => RunState.part<RunFields>();

    private static long _signInAttempt
    {
        get => run.signInAttempt;
        set => run.signInAttempt = value;
    }

    private static GamesServiceIdsData? _ids
    {
        get => run.ids;
        set => run.ids = value;
    }

    /// <summary>A sign-in has started and not been answered (nor timed out).</summary>
    public static bool isBusy
    {
        get => run.isBusy;
        set => run.isBusy = value;
    }

    private static IGamesService? games => World.Current?.Module<PlatformServices>().Games;

    /// <summary>The service's traces (each step, the lists it checks): debug lines, shown with <c>--verbose</c>.</summary>
    public static void Log(string message) => Engine.Diagnostics.Log.Debug(logTag, message);

    /// <summary>A line a player's console keeps: a sign-in that failed, an achievement reached.</summary>
    private static void Note(string message) => Engine.Diagnostics.Log.Info(logTag, message);

    // ---- ids ----

    public static string getLeaderboardID(LeaderboardType type) => idAt(ids.leaderboardIds, (int)type, 4);

    public static string getAchievemntID(AchievementType type) => idAt(ids.achievementIds, (int)type, 31);

    /// <summary>Every achievement id of this deployment (the local service lists them before any progress).</summary>
    /// <summary>Every achievement, in the order of their values (the trophies screen lists them so).</summary>
    public static readonly IReadOnlyList<AchievementType> achievementTypes = Enum.GetValues<AchievementType>();

    public static IReadOnlyList<string> allAchievementIds() => [.. Enum.GetValues<AchievementType>().Select(getAchievemntID)];

    private static string idAt(List<string> list, int index, int count)
        => index < 0 || index >= count || index >= list.Count ? string.Empty : list[index] ?? string.Empty;

    private static GamesServiceIdsData ids
    {
        get
        {
            if (_ids is not null)
            {
                return _ids;
            }
            try
            {
                ContentManager? content = World.Current?.Module<ContentManager>();
                _ids = content?.LoadAsset<GamesServiceIdsData>(idsPath);
            }
            catch (ContentException e)
            {
                Engine.Diagnostics.Log.Warning(logTag, $"The games-service ids could not be read ({e.Message}); the member names stand in.");
            }
            if (_ids is null || _ids.leaderboardIds.Count < 4 || _ids.achievementIds.Count < 31)
            {
                if (_ids is not null)
                {
                    Engine.Diagnostics.Log.Warning(logTag, $"{idsPath} lists {_ids.leaderboardIds.Count} of 4 board ids and {_ids.achievementIds.Count} of 31 achievement ids; the member names stand in.");
                }
                _ids = new GamesServiceIdsData
                {
                    leaderboardIds = [.. Enum.GetNames<LeaderboardType>()],
                    achievementIds = [.. Enum.GetNames<AchievementType>()],
                };
            }
            return _ids;
        }
    }

    // ---- sign-in ----

    /// <summary>Silent sign-in, once per run from the main menu; the callback gets true on success.</summary>
    public static void Initialize(Action<bool>? callback)
    {
        Log(" =-=-=-=-=-=-=-=- Initialize -=-=-=-=-=-=-=-=");
        if (games is not { } service)
        {
            callback?.Invoke(false);
            return;
        }
        service.SetDebugLogging(true);
        service.Activate();
        signIn(service, manual: false, callback);
    }

    /// <summary>
    /// Manual sign-in. Already signed in answers true at once (nothing to do is not a failure); otherwise the
    /// service's answer, or false after <see cref="signInTimeout"/>.
    /// </summary>
    public static void Authenticate(Action<bool>? callback)
    {
        Log(" =-=-=-=-=-=-=-=- ManuallyAuthenticate -=-=-=-=-=-=-=-=");
        if (games is not { } service)
        {
            callback?.Invoke(false);
            return;
        }
        if (service.IsSignedIn)
        {
            callback?.Invoke(true);
            return;
        }
        if (!service.IsActivated)
        {
            service.Activate();
        }
        signIn(service, manual: true, callback);
    }

    private static void signIn(IGamesService service, bool manual, Action<bool>? callback)
    {
        long attempt = ++_signInAttempt;
        isBusy = true;
        bool answered = false;
        void finish(ServiceStatus status)
        {
            if (answered || attempt != _signInAttempt)
            {
                return;
            }
            answered = true;
            isBusy = false;
            bool ok = status == ServiceStatus.Success;
            if (ok)
            {
                LoadAchievements();
                if (manual)
                {
                    Log(" =-=-=-=-=-=-=-=- Authentication successful");
                    ServicePlayer? p = service.LocalPlayer;
                    Log("Username: " + p?.Name + "\nUser ID: " + p?.Id + "\nIsUnderage: " + (p?.IsUnderage ?? false));
                }
            }
            else
            {
                if (manual)
                {
                    Log(" =-=-=-=-=-=-=-=- Authentication failed");
                }
                Note(manual ? $"Sign-in failed ({status})." : $"Silent sign-in failed ({status}); playing signed out.");
            }
            callback?.Invoke(ok);
        }
        World.Current?.Routines.Start(signInTimer(() => answered || attempt != _signInAttempt, () =>
        {
            if (!answered && attempt == _signInAttempt)
            {
                Engine.Diagnostics.Log.Warning(logTag, $"The games service did not answer the sign-in within {signInTimeout} s; playing signed out.");
                finish(ServiceStatus.NetworkError);
            }
        }), RoutineSegment.LateUpdate);
        if (manual)
        {
            service.SignInManually(finish);
        }
        else
        {
            service.SignInSilently(finish);
        }
    }

    private static IEnumerator signInTimer(Func<bool> done, Action timeout)
    {
        double timer = 0;
        while (!done())
        {
            if (timer >= signInTimeout)
            {
                timeout();
                yield break;
            }
            yield return null;
            timer += World.Current?.Time.UnscaledDeltaTime ?? signInTimeout;
        }
    }

    /// <summary>Stops waiting for a sign-in: the game goes on signed out and a late answer is ignored.</summary>
    public static void cancelSignIn()
    {
        _signInAttempt++;
        isBusy = false;
    }

    /// <summary>Whether a player is signed in, asked afresh each time.</summary>
    public static bool IsAuthenticated() => games?.IsSignedIn ?? false;

    /// <summary>The signed-in player's under-age flag.</summary>
    public static bool IsUnderage()
    {
        Log(" =-=-=-=-=-=-=-=- IsUnderage -=-=-=-=-=-=-=-=");
        Log(" =-=-=-=-=-=-=-=- Underage: " + (games?.LocalPlayer?.IsUnderage ?? false));
        return games?.LocalPlayer?.IsUnderage ?? false;
    }

    // ---- scores ----

    /// <summary>Posts a score; the callback gets whether the service took it (false at once while signed out).</summary>
    public static void ReportScore(long score, LeaderboardType leaderboardType, Action<bool>? callback)
    {
        if (games is not { IsSignedIn: true } service)
        {
            callback?.Invoke(false);
            return;
        }
        service.ReportScore(score, getLeaderboardID(leaderboardType), ok => callback?.Invoke(ok));
    }

    // ---- the service's screens ----

    public static void ShowLeaderboardUI(LeaderboardType leaderboardType)
    {
        Log(" =-=-=-=-=-=-=-=- ShowLeaderboardUI -=-=-=-=-=-=-=-=");
        showScreen(s => s.ShowLeaderboardUI(getLeaderboardID(leaderboardType)));
    }

    public static void ShowLeaderboardUI()
    {
        Log(" =-=-=-=-=-=-=-=- ShowLeaderboardUI -=-=-=-=-=-=-=-=");
        showScreen(s => s.ShowLeaderboardUI(null));
    }

    public static void ShowAchievementsUI()
    {
        Log(" =-=-=-=-=-=-=-=- ShowAchievementsUI -=-=-=-=-=-=-=-=");
        showScreen(s => s.ShowAchievementsUI());
    }

    private static void showScreen(Action<IGamesService> show)
    {
        if (games is not { } service)
        {
            return;
        }
        if (service.IsSignedIn)
        {
            show(service);
            return;
        }
        Authenticate(ok =>
        {
            if (ok && games is { } now)
            {
                show(now);
                AccessPoint.showAccessPoint();
            }
        });
    }

    // ---- leaderboards ----

    /// <summary>
    /// The top rows of a board and the player's own row. The callback is called exactly once: with the rows, with an
    /// error, or with <see cref="ResponseTypes.TimeoutError"/> when scores and names together take longer than
    /// <see cref="leaderboardTimeout"/> unscaled seconds. Names are matched to rows by user id and escaped for rich text.
    /// </summary>
    public static void GetLeaderboard(LeaderboardType leaderboardType, Action<GetLeaderboardResult>? callback)
        => World.Current?.Routines.Start(_getLeaderboardWithTimeOut(leaderboardType, callback ?? (_ => { })), RoutineSegment.LateUpdate);

    private static IEnumerator _getLeaderboardWithTimeOut(LeaderboardType leaderboardType, Action<GetLeaderboardResult> callback)
    {
        if (games is not { IsSignedIn: true } service)
        {
            callback(new GetLeaderboardResult(ResponseTypes.NotAuthenticated, null, null));
            yield break;
        }
        double timer = 0;
        bool isDone = false;
        void end(GetLeaderboardResult result)
        {
            if (!isDone)
            {
                isDone = true;
                callback(result);
            }
        }
        service.LoadScores(getLeaderboardID(leaderboardType), LeaderboardStart.TopScores, leaderboardRows, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, data =>
        {
            if (isDone)
            {
                return;
            }
            if (data.Status != ServiceStatus.Success)
            {
                end(new GetLeaderboardResult(ResponseTypes.GenericError, null, null));
                return;
            }
            var player = new LeaderboardUserScore
            {
                userID = RichText.Escape(service.LocalPlayer?.Name ?? string.Empty),
                userScore = clampScore(data.PlayerScore?.Value ?? 0),
                userPosition = data.PlayerScore?.Rank ?? -1,
            };
            var rows = new List<LeaderboardUserScore>();
            var userIds = new List<string>();
            foreach (LeaderboardScore s in data.Scores)
            {
                rows.Add(new LeaderboardUserScore { userID = s.UserId, userScore = clampScore(s.Value), userPosition = s.Rank });
                userIds.Add(s.UserId);
            }
            service.LoadUserProfiles(userIds, profiles =>
            {
                if (isDone)
                {
                    return;
                }
                var names = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (UserProfile p in profiles ?? [])
                {
                    if (p?.Id is not null)
                    {
                        names.TryAdd(p.Id, p.UserName ?? string.Empty);
                    }
                }
                foreach (LeaderboardUserScore row in rows)
                {
                    row.userID = names.TryGetValue(row.userID, out string? name) ? RichText.Escape(name) : string.Empty;
                }
                end(new GetLeaderboardResult(ResponseTypes.Success, rows, player));
            });
        });
        while (!isDone)
        {
            if (timer >= leaderboardTimeout)
            {
                yield break;
            }
            timer += World.Current?.Time.UnscaledDeltaTime ?? leaderboardTimeout;
            if (timer >= leaderboardTimeout)
            {
                end(new GetLeaderboardResult(ResponseTypes.TimeoutError, null, null));
                yield break;
            }
            yield return null;
        }
    }

    private static int clampScore(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    internal static string onOff(bool value) => value.ToString(CultureInfo.InvariantCulture);
}
