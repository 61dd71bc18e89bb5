using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvaro.Engine.Diagnostics;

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

    /// <summary>Reads the file; a missing file is a fresh state, a broken one is kept aside, logged, and replaced by a fresh state.</summary>
    public static LocalGamesServiceState Load(string path)
    {
        if (!File.Exists(path))
        {
            return new LocalGamesServiceState();
        }
        try
        {
            LocalGamesServiceState? state = JsonSerializer.Deserialize<LocalGamesServiceState>(File.ReadAllText(path, Encoding.UTF8), Json);
            if (state is null)
            {
                throw new JsonException("the file holds null");
            }
            state.Boards = new Dictionary<string, List<StoredScore>>(state.Boards ?? [], StringComparer.Ordinal);
            state.Achievements = new Dictionary<string, StoredAchievement>(state.Achievements ?? [], StringComparer.Ordinal);
            state.SavedGames = new Dictionary<string, StoredSavedGame>(state.SavedGames ?? [], StringComparer.Ordinal);
            // A hand-edited or damaged file may hold nulls anywhere; drop what cannot be used, keep the rest.
            foreach (string board in state.Boards.Keys.ToList())
            {
                List<StoredScore>? list = state.Boards[board];
                if (list is null)
                {
                    state.Boards.Remove(board);
                    continue;
                }
                list.RemoveAll(s => s is null || string.IsNullOrEmpty(s.UserId));
            }
            foreach (string id in state.Achievements.Where(kv => kv.Value is null).Select(kv => kv.Key).ToList())
            {
                state.Achievements.Remove(id);
            }
            foreach (string name in state.SavedGames.Where(kv => kv.Value is null).Select(kv => kv.Key).ToList())
            {
                state.SavedGames.Remove(name);
            }
            return state;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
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
            Log.Warning("GamesService", $"The games-service state {path} could not be read ({e.Message}); it is kept as {aside} and the service starts fresh.");
            return new LocalGamesServiceState();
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
