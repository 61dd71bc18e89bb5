using System.Globalization;
using Kelvaro.Engine.Platform;
using Kelvaro.Game.Save;

namespace Kelvaro.Desktop.Commands;

/// <summary>
/// Looks at the save slots without starting the game: <c>kelvaro save list</c> prints every slot's files and what
/// the newest holds; <c>kelvaro save show SLOT</c> prints one slot in detail. Reads only; never writes or moves a file.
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
        IReadOnlyList<string> files = SaveFiles.GetAllSaveFiles(folder, slot);
        int slotNumber = (int)slot + 1;
        if (files.Count == 0)
        {
            o.WriteLine($"slot {slotNumber}: empty");
            return;
        }
        SaveState? s = SaveFiles.loadNewest(folder, slot, out string? newest);
        if (s is null)
        {
            o.WriteLine($"slot {slotNumber}: {files.Count} file(s), none readable");
            return;
        }
        string played = TimeSpan.FromSeconds(s.totalPlayTime).ToString(@"d\.hh\:mm\:ss", CultureInfo.InvariantCulture);
        o.WriteLine($"slot {slotNumber}: {s.currentScene}, {s.coins} coins, {s.completedLevels.Count} levels done, played {played}, last written {lastWritten(s.lastUpdated)}");
        if (!detailed)
        {
            return;
        }
        o.WriteLine($"  newest file:      {newest} ({files.Count} kept)");
        o.WriteLine($"  format version:   {s.version.ToString(CultureInfo.InvariantCulture)}");
        o.WriteLine($"  scene, checkpoint: {s.currentScene}, {(s.checkpointID.Length == 0 ? "(none)" : s.checkpointID)}");
        o.WriteLine($"  coins:            {s.coins} (event coins {s.coinsEvent})");
        o.WriteLine($"  kills:            {s.kills}");
        o.WriteLine($"  heart pieces:     {s.healthUpgrade}, flasks {s.healthFlasks}");
        o.WriteLine($"  completed levels: {string.Join(", ", s.completedLevels)}");
        o.WriteLine($"  active charms:    {string.Join(", ", s.charmActiveList.Select(c => $"{c.charmType} L{c.charmLevel}"))} (equipped {s.equippedCharmActiveType})");
        o.WriteLine($"  passive charms:   {string.Join(", ", s.charmPassiveList.Select(c => $"{c.charmType} L{c.charmLevel}"))} (slots {string.Join(", ", s.equippedCharmPassiveList)})");
        o.WriteLine($"  trails:           {string.Join(", ", s.trailList)} (equipped {s.equippedTrail})");
        o.WriteLine($"  skins:            {string.Join(", ", s.skinList)} (equipped {s.equippedSkin})");
        o.WriteLine($"  quests completed: {s.completedQuests.Count}");
    }

    private static string lastWritten(string stamp)
        => DateTime.TryParseExact(stamp, "yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime utc)
            ? utc.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)
            : "(unknown)";
}
