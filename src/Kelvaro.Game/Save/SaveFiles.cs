using System.Globalization;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Platform;

namespace Kelvaro.Game.Save;

/// <summary>One file of a slot as it stands on disk, read without changing anything.</summary>
public sealed record SaveFileEntry(string name, SaveReadStatus status, SaveState? state, string detail)
{
    /// <summary>A document this build can load.</summary>
    public bool isGood => status == SaveReadStatus.Ok && state is not null;

    /// <summary>Damaged: the load keeps it aside so it is never read again (empty and newer-build files are left alone).</summary>
    public bool isDamaged => status is SaveReadStatus.Corrupt or SaveReadStatus.TooLarge;
}

/// <summary>What loading a slot found: the document to use, the file it came from, and the slot's highest write number.</summary>
public readonly record struct SaveSlotLoad(SaveState? state, string? file, long highestSequence);

/// <summary>
/// A slot's files in the data folder: "Kelvaro_Slot01_2024-01-31T14-25-30" (local time, so a player can read it),
/// at most four kept. Which file is newest is decided by the write number inside it (then its UTC stamp, then its
/// name), never by the clock alone: a clock that ran ahead, or one that falls back, cannot make older progress win.
/// </summary>
public static class SaveFiles
{
    public const string FILE_NAME_FORMAT = "Kelvaro_{0}_";

    /// <summary>Appended to file names; empty (the files have no extension).</summary>
    public const string SAVE_FORMAT = "";

    public const int SAVE_FILES_QUANTITY = 4;

    private const string AsideMarker = ".corrupt-";

    /// <summary>Newest last: by write number, then stamp, then name.</summary>
    private static readonly Comparison<(long Sequence, string Stamp, string Name)> Order = static (a, b) =>
    {
        int c = a.Sequence.CompareTo(b.Sequence);
        if (c == 0)
        {
            c = string.CompareOrdinal(a.Stamp, b.Stamp);
        }
        return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
    };

    /// <summary>The name of a new file of the slot, written at the given local time.</summary>
    public static string fileName(SaveSlot slot, DateTime localTime)
        => string.Format(CultureInfo.InvariantCulture, FILE_NAME_FORMAT, slot.ToString())
            + localTime.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture).Replace(':', '-') + SAVE_FORMAT;

    /// <summary>The slot's save files (not the ones kept aside, not a crash's temporary files), sorted by name.</summary>
    public static IReadOnlyList<string> GetAllSaveFiles(DataFolder folder, SaveSlot slot)
        => [.. folder.List(slotPattern(slot)).Where(static n => !n.Contains(AsideMarker, StringComparison.Ordinal))];

    /// <summary>Reads every file of the slot and says what each holds. Changes nothing on disk and logs nothing of its own.</summary>
    public static IReadOnlyList<SaveFileEntry> scan(DataFolder folder, SaveSlot slot)
    {
        var entries = new List<SaveFileEntry>();
        foreach (string name in GetAllSaveFiles(folder, slot))
        {
            SaveFileEntry? entry;
            try
            {
                entry = readEntry(folder, name);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A file that cannot even be looked at is passed over like a damaged one; the next file is tried.
                entry = new SaveFileEntry(name, SaveReadStatus.Corrupt, null, $"unreadable ({e.GetType().Name}: {e.Message})");
            }
            if (entry is not null)
            {
                entries.Add(entry);
            }
        }
        return entries;
    }

    /// <summary>The newest good document among the entries, or null.</summary>
    public static SaveFileEntry? newest(IReadOnlyList<SaveFileEntry> entries)
    {
        SaveFileEntry? best = null;
        foreach (SaveFileEntry e in entries)
        {
            if (e.isGood && (best is null || Order(key(best), key(e)) < 0))
            {
                best = e;
            }
        }
        return best;
    }

    /// <summary>
    /// The game's load of a slot: removes the temporary files an interrupted write left behind (unless a write may
    /// be running), keeps damaged files aside (renamed, never deleted), and returns the newest good document. Each
    /// file it passes over gets one warning naming it. Never throws.
    /// </summary>
    public static SaveSlotLoad load(DataFolder folder, SaveSlot slot, bool removeTemporaries = true)
    {
        if (removeTemporaries)
        {
            removeStaleTemporaries(folder, slot);
        }
        IReadOnlyList<SaveFileEntry> entries = scan(folder, slot);
        long highest = 0;
        foreach (SaveFileEntry e in entries)
        {
            switch (e.status)
            {
                case SaveReadStatus.Ok:
                    highest = Math.Max(highest, e.state!.writeSequence);
                    break;
                case SaveReadStatus.Empty:
                    Log.Warning("VSK Save", $"{e.name} is empty; skipped.");
                    break;
                case SaveReadStatus.TooNew:
                    Log.Warning("VSK Save", $"{e.name} was written by a newer version of the game ({e.detail}); it is left as it is and not loaded.");
                    break;
                default:
                    string? aside = keepAside(folder, e.name);
                    Log.Warning("VSK Save", $"{e.name} is not a readable save ({e.detail}); kept aside as {aside ?? "(could not move it)"}.");
                    break;
            }
        }
        SaveFileEntry? best = newest(entries);
        return new SaveSlotLoad(best?.state, best?.name, highest);
    }

    /// <summary>The game's load of a slot (see <see cref="load"/>): the newest good document, or null.</summary>
    public static SaveState? loadNewest(DataFolder folder, SaveSlot slot, out string? fileLoaded)
    {
        SaveSlotLoad result = load(folder, slot);
        fileLoaded = result.file;
        return result.state;
    }

    /// <summary>The highest write number among the slot's readable files (0 for none): the next write takes one more.</summary>
    public static long highestSequence(DataFolder folder, SaveSlot slot)
    {
        long highest = 0;
        foreach (string name in GetAllSaveFiles(folder, slot))
        {
            if (readOrder(folder, name) is { } order)
            {
                highest = Math.Max(highest, order.Sequence);
            }
        }
        return highest;
    }

    /// <summary>The worker's part of a save: the file written atomically, then the slot's oldest files beyond four removed.</summary>
    public static void write(DataFolder folder, SaveSlot slot, string name, ReadOnlySpan<byte> bytes)
    {
        folder.Write(name, bytes);
        rotate(folder, slot);
    }

    /// <summary>
    /// Deletes the slot's oldest files beyond the four newest (by write number, then stamp). Only files that read as
    /// this build's saves are counted and deleted: a newer build's file or an unreadable one is never removed here.
    /// </summary>
    public static int rotate(DataFolder folder, SaveSlot slot)
    {
        var ours = new List<(long Sequence, string Stamp, string Name)>();
        foreach (string name in GetAllSaveFiles(folder, slot))
        {
            if (readOrder(folder, name) is { } order)
            {
                ours.Add(order);
            }
        }
        if (ours.Count <= SAVE_FILES_QUANTITY)
        {
            return 0;
        }
        ours.Sort(Order);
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

    /// <summary>The temporary files of the slot that a write killed half-way left behind (a finished write leaves none).</summary>
    public static IReadOnlyList<string> temporaryFiles(DataFolder folder, SaveSlot slot)
    {
        if (!Directory.Exists(folder.Root))
        {
            return [];
        }
        try
        {
            return [.. Directory.EnumerateFiles(folder.Root, slotPattern(slot) + AtomicFile.TempMarker + "*", SearchOption.TopDirectoryOnly)
                .Select(static p => Path.GetFileName(p)).Order(StringComparer.Ordinal)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("VSK Save", $"Cannot list the temporary files in {folder.Root}: {e.Message}");
            return [];
        }
    }

    /// <summary>Deletes the slot's leftover temporary files; returns how many went.</summary>
    public static int removeStaleTemporaries(DataFolder folder, SaveSlot slot)
    {
        int removed = 0;
        foreach (string name in temporaryFiles(folder, slot))
        {
            try
            {
                if (folder.Delete(name))
                {
                    removed++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("VSK Save", $"Could not remove the leftover temporary file {name}: {e.Message}");
            }
        }
        if (removed > 0)
        {
            Log.Info("VSK Save", $"Removed {removed.ToString(CultureInfo.InvariantCulture)} temporary file(s) of {slot} left by an interrupted write.");
        }
        return removed;
    }

    private static string slotPattern(SaveSlot slot) => string.Format(CultureInfo.InvariantCulture, "Kelvaro_{0}*", slot.ToString());

    private static SaveFileEntry? readEntry(DataFolder folder, string name)
    {
        long length = fileLength(folder, name);
        if (length < 0)
        {
            // Gone since the listing.
            return null;
        }
        if (length > SaveText.MAX_BYTES)
        {
            return new SaveFileEntry(name, SaveReadStatus.TooLarge, null, SaveText.tooLarge(length).detail);
        }
        byte[]? bytes = folder.TryRead(name);
        if (bytes is null)
        {
            return null;
        }
        SaveReadResult r = SaveText.read(bytes, name);
        return new SaveFileEntry(name, r.status, r.state, r.detail);
    }

    /// <summary>The ordering key of a file when it reads as one of this build's saves; null otherwise.</summary>
    private static (long Sequence, string Stamp, string Name)? readOrder(DataFolder folder, string name)
    {
        if (fileLength(folder, name) is < 0 or > SaveText.MAX_BYTES)
        {
            return null;
        }
        byte[]? bytes = folder.TryRead(name);
        return bytes is not null && SaveText.readOrder(bytes, out long sequence, out string stamp) ? (sequence, stamp, name) : null;
    }

    private static (long Sequence, string Stamp, string Name) key(SaveFileEntry e) => key(e.state!, e.name);

    private static (long Sequence, string Stamp, string Name) key(SaveState s, string name) => (s.writeSequence, s.lastUpdated ?? string.Empty, name);

    private static long fileLength(DataFolder folder, string name)
    {
        try
        {
            var info = new FileInfo(folder.PathOf(name));
            return info.Exists ? info.Length : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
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
            Log.Warning("VSK Save", $"Could not move {name} aside: {e.Message}");
            return null;
        }
    }
}
