using System.Globalization;
using System.Text.Json;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Platform;

namespace Kelvaro.Game.Save;

/// <summary>
/// A slot's files in the data folder: "Kelvaro_Slot01_2024-01-31T14-25-30" (local time, so a player can read it),
/// at most four kept. Which file is newest is decided by the save's own UTC stamp inside it, not by the name, so a
/// clock that jumps back an hour (daylight saving) never makes an older save win.
/// </summary>
public static class SaveFiles
{
    public const string FILE_NAME_FORMAT = "Kelvaro_{0}_";

    /// <summary>Appended to file names; empty (the files have no extension).</summary>
    public const string SAVE_FORMAT = "";

    public const int SAVE_FILES_QUANTITY = 4;

    private const string AsideMarker = ".corrupt-";

    /// <summary>The name of a new file of the slot, written at the given local time.</summary>
    public static string fileName(SaveSlot slot, DateTime localTime)
        => string.Format(CultureInfo.InvariantCulture, FILE_NAME_FORMAT, slot.ToString())
            + localTime.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture).Replace(':', '-') + SAVE_FORMAT;

    /// <summary>The slot's save files (not the ones kept aside, not a crash's temporary files), sorted by name.</summary>
    public static IReadOnlyList<string> GetAllSaveFiles(DataFolder folder, SaveSlot slot)
        => [.. folder.List(string.Format(CultureInfo.InvariantCulture, "Kelvaro_{0}*", slot.ToString()))
            .Where(static n => !n.Contains(AsideMarker, StringComparison.Ordinal))];

    /// <summary>
    /// Reads every file of the slot and returns the newest good document (by its stamp, then its name). Files that
    /// are not saves are moved aside and logged, never deleted; files from a newer build are left alone and logged.
    /// </summary>
    public static SaveState? loadNewest(DataFolder folder, SaveSlot slot, out string? fileLoaded)
    {
        fileLoaded = null;
        var good = new List<(string Stamp, string Name, SaveState State)>();
        foreach (string name in GetAllSaveFiles(folder, slot))
        {
            byte[]? bytes = folder.TryRead(name);
            if (bytes is null)
            {
                continue;
            }
            SaveReadResult r = SaveText.read(bytes, name);
            switch (r.status)
            {
                case SaveReadStatus.Ok:
                    good.Add((r.state!.lastUpdated ?? string.Empty, name, r.state));
                    break;
                case SaveReadStatus.Empty:
                    Log.Warning("VSK Save", $"{name} is empty; skipped.");
                    break;
                case SaveReadStatus.TooNew:
                    Log.Warning("VSK Save", $"{name} was written by a newer version of the game ({r.detail}); it is left as it is and not loaded.");
                    break;
                default:
                    string? aside = keepAside(folder, name);
                    Log.Error("VSK Save", $"{name} is not a readable save ({r.detail}); kept aside as {aside ?? "(could not move it)"}.");
                    break;
            }
        }
        if (good.Count == 0)
        {
            return null;
        }
        good.Sort(static (a, b) =>
        {
            int byStamp = string.CompareOrdinal(a.Stamp, b.Stamp);
            return byStamp != 0 ? byStamp : string.CompareOrdinal(a.Name, b.Name);
        });
        (_, string newestName, SaveState newest) = good[^1];
        fileLoaded = newestName;
        return newest;
    }

    /// <summary>
    /// Deletes the slot's oldest files beyond the four newest (by stamp). Only files that read as this build's saves
    /// are counted and deleted: a newer build's file or an unreadable one is never removed by rotation.
    /// </summary>
    public static int rotate(DataFolder folder, SaveSlot slot)
    {
        var ours = new List<(string Stamp, string Name)>();
        foreach (string name in GetAllSaveFiles(folder, slot))
        {
            string? stamp = readStamp(folder, name);
            if (stamp is not null)
            {
                ours.Add((stamp, name));
            }
        }
        if (ours.Count <= SAVE_FILES_QUANTITY)
        {
            return 0;
        }
        ours.Sort(static (a, b) =>
        {
            int byStamp = string.CompareOrdinal(a.Stamp, b.Stamp);
            return byStamp != 0 ? byStamp : string.CompareOrdinal(a.Name, b.Name);
        });
        int deleted = 0;
        for (int i = 0; i < ours.Count - SAVE_FILES_QUANTITY; i++)
        {
            if (folder.Delete(ours[i].Name))
            {
                deleted++;
            }
        }
        return deleted;
    }

    private static string? readStamp(DataFolder folder, string name)
    {
        byte[]? bytes = folder.TryRead(name);
        if (bytes is null || bytes.Length == 0)
        {
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            if (doc.RootElement.TryGetProperty("version", out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.GetSingle() > SaveState.saveVersion)
            {
                return null;
            }
            return doc.RootElement.TryGetProperty("lastUpdated", out JsonElement s) && s.ValueKind == JsonValueKind.String ? s.GetString() ?? string.Empty : string.Empty;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? keepAside(DataFolder folder, string name)
    {
        try
        {
            return folder.KeepAside(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("VSK Save", $"Could not move {name} aside: {e.Message}");
            return null;
        }
    }
}
