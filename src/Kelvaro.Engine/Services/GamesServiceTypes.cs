namespace Kelvaro.Engine.Services;

/// <summary>How a games-service request ended.</summary>
public enum ServiceStatus
{
    Success = 0,

    /// <summary>The player closed the service's screen or its sign-in.</summary>
    Canceled = 1,

    /// <summary>A silent sign-in needs the player to sign in by hand first.</summary>
    SignInRequired = 2,

    /// <summary>The service declined (the account may not, the request is not allowed).</summary>
    NotAuthorized = 3,

    NetworkError = 4,
    InternalError = 5,

    /// <summary>Nobody is signed in.</summary>
    NotSignedIn = 6,

    /// <summary>The request itself is wrong (an empty leaderboard id, a bad saved-game name, a closed snapshot).</summary>
    BadInput = 7,
}

/// <summary>The signed-in player as the service shows them.</summary>
public sealed record ServicePlayer(string Name, string Id, bool IsUnderage);

/// <summary>Where a score listing starts.</summary>
public enum LeaderboardStart
{
    TopScores = 0,
    PlayerCentered = 1,
}

/// <summary>Which players a score listing holds.</summary>
public enum LeaderboardCollection
{
    Public = 0,
    Social = 1,
}

/// <summary>Which scores a listing holds by date.</summary>
public enum LeaderboardTimeSpan
{
    AllTime = 0,
    Weekly = 1,
    Daily = 2,
}

/// <summary>One row of a leaderboard; <see cref="Rank"/> 1 is the best, -1 means the player has no score there.</summary>
public sealed record LeaderboardScore(string UserId, long Value, int Rank, DateTimeOffset Date);

/// <summary>A score listing: the rows in rank order and the signed-in player's own row (rank -1 without a score).</summary>
public sealed record LeaderboardScoreData(ServiceStatus Status, string BoardId, LeaderboardScore? PlayerScore, IReadOnlyList<LeaderboardScore> Scores);

/// <summary>A player's public profile.</summary>
public sealed record UserProfile(string Id, string UserName);

/// <summary>One achievement of the signed-in player.</summary>
public sealed record ServiceAchievement(string Id, double PercentCompleted, bool Completed, DateTimeOffset LastReportedDate);

/// <summary>The service's own screens.</summary>
public enum ServiceScreen
{
    None = 0,
    Leaderboard = 1,
    AllLeaderboards = 2,
    Achievements = 3,
}

/// <summary>Where an opened saved game is read from.</summary>
public enum SavedGameDataSource
{
    ReadCacheOrNetwork = 0,
    ReadNetworkOnly = 1,
}

/// <summary>Which copy an open keeps when two devices wrote the same saved game.</summary>
public enum ConflictResolutionStrategy
{
    /// <summary>The copy with the longest played time (the stored one on a tie).</summary>
    UseLongestPlaytime = 0,

    /// <summary>The copy written last.</summary>
    UseMostRecentlySaved = 1,

    /// <summary>The copy that was stored first.</summary>
    UseOriginal = 2,
}

/// <summary>What the service keeps beside a saved game's bytes; an open hands out one that is open until committed.</summary>
public sealed class SavedGameMetadata
{
    internal SavedGameMetadata(string name, string description, TimeSpan totalTimePlayed, DateTimeOffset lastModified, long token)
    {
        Name = name;
        Description = description;
        TotalTimePlayed = totalTimePlayed;
        LastModified = lastModified;
        Token = token;
    }

    public string Name { get; }

    public string Description { get; }

    public TimeSpan TotalTimePlayed { get; }

    public DateTimeOffset LastModified { get; }

    /// <summary>True from the open until the commit (or until another open of the same name).</summary>
    public bool IsOpen { get; internal set; }

    internal long Token { get; }
}

/// <summary>What a commit changes besides the bytes.</summary>
public sealed record SavedGameUpdate(TimeSpan PlayedTime, string Description);
