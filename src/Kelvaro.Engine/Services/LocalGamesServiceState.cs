using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Services;

/// <summary>What the local games service keeps between runs, as one JSON file (saved-game bytes beside it).</summary>
internal sealed class LocalGamesServiceState
{
    public const int CurrentVersion = 1;

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public int Version { get; set; } = CurrentVersion;

    /// <summary>A player signed in by hand before: silent sign-ins succeed.</summary>
    public bool RememberSignIn { get; set; }

    public Dictionary<string, List<StoredScore>> Boards { get; set; } = new(StringComparer.Ordinal);

    public Dictionary<string, StoredAchievement> Achievements { get; set; } = new(StringComparer.Ordinal);

    public Dictionary<string, StoredSavedGame> SavedGames { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The longest play time a stored saved game may claim (a hundred years); anything above is damage.</summary>
    public const double MaxPlayedSeconds = 100 * 365.25 * 24 * 3600;

    /// <summary>
    /// Reads the file; a missing file is a fresh state, a broken one (not JSON, not UTF-8, wrong types) is kept aside,
    /// logged, and replaced by a fresh state. Values out of their range are mended one by one, each with a log line.
    /// </summary>
    public static LocalGamesServiceState Load(string path)
    {
        if (!File.Exists(path))
        {
            return new LocalGamesServiceState();
        }
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            // The node reader gives every syntax fault and every stray byte its line and column.
            ContentNode root = ContentNode.Parse(bytes, path);
            if (root.Kind != ContentNodeKind.Object)
            {
                throw root.Error("$", $"Expected an object, found {root.KindName}.");
            }
            LocalGamesServiceState? state;
            try
            {
                state = JsonSerializer.Deserialize<LocalGamesServiceState>(bytes.AsSpan(ContentNode.ByteOrderMarkLength(bytes)), Json);
            }
            catch (JsonException e)
            {
                throw new ContentException(path, (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1, e.Path ?? "$", FirstSentence(e.Message), e);
            }
            if (state is null)
            {
                throw root.Error("$", "The file holds null.");
            }
            state.Mend(path);
            return state;
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            string aside;
            try
            {
                aside = Platform.AtomicFile.KeepAside(path) ?? "(gone)";
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                aside = "(could not be moved aside: " + moveError.Message + ")";
            }
            Log.Warning("GamesService", $"The games-service state could not be read ({e.Message}); it is kept as {aside} and the service starts fresh.");
            return new LocalGamesServiceState();
        }
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut].TrimEnd() : message;
    }

    /// <summary>A hand-edited or damaged file may hold nulls and impossible numbers anywhere: drop or reset what cannot be used, keep the rest.</summary>
    private void Mend(string path)
    {
        Boards = new Dictionary<string, List<StoredScore>>(Boards ?? [], StringComparer.Ordinal);
        Achievements = new Dictionary<string, StoredAchievement>(Achievements ?? [], StringComparer.Ordinal);
        SavedGames = new Dictionary<string, StoredSavedGame>(SavedGames ?? [], StringComparer.Ordinal);
        foreach (string board in Boards.Keys.ToList())
        {
            List<StoredScore>? list = Boards[board];
            if (list is null)
            {
                Boards.Remove(board);
                continue;
            }
            list.RemoveAll(s => s is null || string.IsNullOrEmpty(s.UserId));
        }
        foreach (string id in Achievements.Where(kv => kv.Value is null).Select(kv => kv.Key).ToList())
        {
            Achievements.Remove(id);
        }
        foreach ((string id, StoredAchievement achievement) in Achievements)
        {
            if (!(achievement.Percent >= 0 && achievement.Percent <= 100))
            {
                double mended = double.IsNaN(achievement.Percent) ? 0 : Math.Clamp(achievement.Percent, 0, 100);
                Log.Warning("GamesService", $"{path}: $.achievements[\"{id}\"].percent: {achievement.Percent} is not a percentage; it reads as {mended}.");
                achievement.Percent = mended;
            }
        }
        foreach (string name in SavedGames.Where(kv => kv.Value is null).Select(kv => kv.Key).ToList())
        {
            SavedGames.Remove(name);
        }
        foreach ((string name, StoredSavedGame game) in SavedGames)
        {
            game.Description ??= string.Empty;
            if (!(game.PlayedSeconds >= 0 && game.PlayedSeconds <= MaxPlayedSeconds))
            {
                Log.Warning("GamesService", $"{path}: $.savedGames[\"{name}\"].playedSeconds: {game.PlayedSeconds} is not a play time (0 to {MaxPlayedSeconds} s); it reads as 0.");
                game.PlayedSeconds = 0;
            }
        }
    }

    public byte[] Serialize() => Encoding.UTF8.GetBytes(JsonSerializer.Serialize(this, Json));

    /// <summary>Writes to a temporary file beside the target, then renames it over the target: a crash leaves the old file whole.</summary>
    public static void WriteAtomically(string path, byte[] bytes) => Platform.AtomicFile.Write(path, bytes);
}

internal sealed class StoredScore
{
    public string UserId { get; set; } = string.Empty;

    public long Value { get; set; }

    public DateTimeOffset Date { get; set; }
}

internal sealed class StoredAchievement
{
    public double Percent { get; set; }

    public DateTimeOffset LastReported { get; set; }
}

internal sealed class StoredSavedGame
{
    public string Description { get; set; } = string.Empty;

    public double PlayedSeconds { get; set; }

    public DateTimeOffset LastModified { get; set; }

    /// <summary>The bytes, base64, when the service keeps no folder; otherwise they live in a file of their own.</summary>
    public string? Data { get; set; }
}
