/*
 * Turns the words after the command name into one of two read-only reports on the save slots. Run
 * splits options from words and then matches the words as a whole, so a wrong count, an unknown
 * word or a slot outside 1 to 3 ends in the usage text on stderr. Both reports go through
 * describe, which scans a slot, picks its newest readable state and prints a summary line, adding
 * the details only when asked. The summary line gets its bracketed warnings from problems and its
 * time from lastWritten.
 */
using System.Globalization;
using Kelvaro.Engine.Platform;
using Kelvaro.Game.Save;

namespace Kelvaro.Desktop.Commands;

/// <summary>
/// Looks at the save slots without starting the game: <c>kelvaro save list</c> prints every slot's files and what
/// the newest holds; <c>kelvaro save show SLOT</c> prints one slot in detail, file by file. Reads only: it never
/// writes, moves or removes a file, also where the game's own load would keep a damaged file aside.
/// </summary>
internal sealed class SaveCommand : ICommand
{
    private const string Usage = "usage: kelvaro save list [--data DIR]\n       kelvaro save show SLOT [--data DIR]   (SLOT is 1, 2 or 3)";

    public string Name => "save";

    public string Summary => "list the save slots, or show one (save list | save show SLOT)";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? dataDir = null;
        var words = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // A --data with nothing after it fails this test and lands in words, so "save list
            // --data" matches neither report and prints the usage. The value is taken as it
            // stands, even if it looks like an option, and the last --data wins.
            if (args[i] == "--data" && i + 1 < args.Length)
            {
                dataDir = args[++i];
            }
            else if (args[i] is "--help" or "-h")
            {
                stdout.WriteLine(Usage);
                return ExitCodes.Ok;
            }
            else
            {
                words.Add(args[i]);
            }
        }
        var folder = new DataFolder(dataDir ?? PlatformPaths.DataFolder());
        if (words is ["list"])
        {
            stdout.WriteLine($"save folder: {folder.Root}");
            foreach (SaveSlot slot in Enum.GetValues<SaveSlot>())
            {
                describe(folder, slot, stdout, detailed: false);
            }
            return ExitCodes.Ok;
        }
        // NumberStyles.None accepts digits only, so "+1" and " 1" are refused while "01" passes as
        // 1. Slots are counted from 1 on the command line and from 0 in the enum: "2" becomes
        // (SaveSlot)1, and describe adds the 1 back.
        if (words is ["show", string number] && int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 3)
        {
            describe(folder, (SaveSlot)(n - 1), stdout, detailed: true);
            return ExitCodes.Ok;
        }
        stderr.WriteLine(Usage);
        return ExitCodes.Usage;
    }

    private static void describe(DataFolder folder, SaveSlot slot, TextWriter o, bool detailed)
    {
        // The files are read as the game would read them, but nothing is renamed, removed or written.
        IReadOnlyList<SaveFileEntry> entries = SaveFiles.scan(folder, slot);
        IReadOnlyList<string> temporaries = SaveFiles.temporaryFiles(folder, slot);
        int slotNumber = (int)slot + 1;
        // With no save files, leftover temporaries still show up as a note on the line, but the
        // method ends here, so their names are not listed even in the detailed report.
        if (entries.Count == 0)
        {
            o.WriteLine($"slot {slotNumber}: empty{problems(entries, temporaries)}");
            return;
        }
        SaveFileEntry? newest = SaveFiles.newest(entries);
        // One test covers both ways to have nothing readable: no newest entry at all, or an entry
        // without a state.
        if (newest?.state is not SaveState s)
        {
            o.WriteLine($"slot {slotNumber}: {entries.Count} file(s), none readable{problems(entries, temporaries)}");
        }
        else
        {
            o.WriteLine($"slot {slotNumber}: {s.currentScene}, {s.coins} coins, {s.completedLevels.Count} levels done, played {DataManager.playTimeText(s.totalPlayTime)}, last written {lastWritten(s.lastUpdated)}{problems(entries, temporaries)}");
        }
        if (!detailed)
        {
            return;
        }
        foreach (SaveFileEntry e in entries)
        {
            // The state is read only for a good entry, which must therefore carry one; the others
            // give their status and detail instead. The mark goes to the very object newest
            // returned, and the blank filler is as wide as "(newest)" so that the names line up.
            string what = e.isGood ? $"save number {e.state!.writeSequence.ToString(CultureInfo.InvariantCulture)}" : $"{e.status}: {e.detail}";
            o.WriteLine($"  file {(ReferenceEquals(e, newest) ? "(newest)" : "        ")} {e.name}: {what}");
        }
        foreach (string t in temporaries)
        {
            o.WriteLine($"  file          {t}: left by an interrupted write; removed at the next load");
        }
        // The unreadable case above printed its line and went on, so that the files could still be
        // listed. The state is tested again here because the fields below need one.
        if (newest?.state is not SaveState d)
        {
            return;
        }
        o.WriteLine($"  format version:   {d.version.ToString(CultureInfo.InvariantCulture)}");
        o.WriteLine($"  scene, checkpoint: {d.currentScene}, {(d.checkpointID.Length == 0 ? "(none)" : d.checkpointID)}");
        o.WriteLine($"  coins:            {d.coins} (event coins {d.coinsEvent})");
        o.WriteLine($"  kills:            {d.kills}");
        o.WriteLine($"  heart pieces:     {d.healthUpgrade}, flasks {d.healthFlasks}");
        o.WriteLine($"  completed levels: {string.Join(", ", d.completedLevels)}");
        o.WriteLine($"  active charms:    {string.Join(", ", d.charmActiveList.Select(c => $"{c.charmType} L{c.charmLevel}"))} (equipped {d.equippedCharmActiveType})");
        o.WriteLine($"  passive charms:   {string.Join(", ", d.charmPassiveList.Select(c => $"{c.charmType} L{c.charmLevel}"))} (slots {string.Join(", ", d.equippedCharmPassiveList)})");
        o.WriteLine($"  trails:           {string.Join(", ", d.trailList)} (equipped {d.equippedTrail})");
        o.WriteLine($"  skins:            {string.Join(", ", d.skinList)} (equipped {d.equippedSkin})");
        o.WriteLine($"  quests completed: {d.completedQuests.Count}");
    }

    /// <summary>What the next load of the game will do about the slot's files, said on the summary line.</summary>
    private static string problems(IReadOnlyList<SaveFileEntry> entries, IReadOnlyList<string> temporaries)
    {
        // The text starts with a space so the caller can append it directly, as in " (1 damaged
        // file(s) the game will keep aside; 2 leftover temporary file(s))". With no notes it is
        // empty and the summary line ends cleanly.
        var notes = new List<string>();
        int damaged = entries.Count(static e => e.isDamaged);
        if (damaged > 0)
        {
            notes.Add($"{damaged} damaged file(s) the game will keep aside");
        }
        int newer = entries.Count(static e => e.status == SaveReadStatus.TooNew);
        if (newer > 0)
        {
            notes.Add($"{newer} file(s) from a newer version");
        }
        if (temporaries.Count > 0)
        {
            notes.Add($"{temporaries.Count} leftover temporary file(s)");
        }
        return notes.Count == 0 ? string.Empty : " (" + string.Join("; ", notes) + ")";
    }

    /// <summary>
    /// The quoted Z is plain text to the parser, so the styles say that the time is UTC and keep it
    /// from being turned into local time: T140709Z prints as 14:07:09 UTC. A stamp of another
    /// shape, the empty one included, gives "(unknown)" instead of an exception.
    /// </summary>
    private static string lastWritten(string stamp)
        => DateTime.TryParseExact(stamp, "yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime utc)
            ? utc.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)
            : "(unknown)";
}
