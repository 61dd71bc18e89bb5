/*
 * Runs the save command's list and show on a temporary folder of prepared slot files, and checks
 * the exit codes, the printed text and that the folder stays unchanged. Files go in through
 * DataFolder, and the command finds them through its --data option. A separate theory checks the
 * play-time text alone, without touching the disk.
 */
using System.Text;
using Kelvaro.Desktop.Commands;
using Kelvaro.Engine.Platform;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Save;

public sealed class SaveCommandTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The GUID gives each test case its own folder, so cases cannot
    /// see each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kelvaro-cmd-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The play-time cases never create the folder, and Directory.Delete throws on a missing
        // path.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void List_and_show_describe_the_slots_and_bad_usage_exits_2()
    {
        var folder = new DataFolder(_root);
        // 3725 seconds are 3600 + 2 * 60 + 5, which the list prints as 1:02:05. The single
        // completed level gives "1 levels done", and writeSequence 3 comes back from show as "save
        // number 3".
        var s = new SaveState { version = 2f, coins = 321, currentScene = SceneName.A2_L1, totalPlayTime = 3725, lastUpdated = "20260131T142530Z", completedLevels = [SceneName.A1_L1], writeSequence = 3 };
        folder.Write("Kelvaro_Slot02_2026-01-31T14-25-30", SaveText.writeUtf8(s));
        var command = new SaveCommand();

        var output = new StringWriter();
        Assert.Equal(0, command.Run(["list", "--data", _root], output, TextWriter.Null));
        string list = output.ToString();
        Assert.Contains("slot 1: empty", list);
        Assert.Contains("slot 2: A2_L1, 321 coins, 1 levels done, played 1:02:05, last written 2026-01-31 14:25:30 UTC", list);

        output = new StringWriter();
        Assert.Equal(0, command.Run(["show", "2", "--data", _root], output, TextWriter.Null));
        Assert.Contains("file (newest) Kelvaro_Slot02_2026-01-31T14-25-30: save number 3", output.ToString());

        // A slot outside 1 to 3 and an unknown verb both exit with 2, where a successful run exits
        // with 0.
        Assert.Equal(2, command.Run(["show", "4", "--data", _root], TextWriter.Null, TextWriter.Null));
        Assert.Equal(2, command.Run(["erase"], TextWriter.Null, TextWriter.Null));
        Assert.Single(Directory.GetFiles(_root));
    }

    /// <summary>
    /// Fractions of a second are dropped, not rounded (3599.99 stays at 0:59:59), hours run on past
    /// 24 (468000 / 3600 = 130), and negative or NaN times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00:00")]
    [InlineData(30, "0:00:30")]
    [InlineData(3599.99, "0:59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(468000, "130:00:00")]
    [InlineData(-5, "0:00:00")]
    [InlineData(double.NaN, "0:00:00")]
    public void Play_time_reads_as_hours_minutes_and_seconds(double seconds, string expected)
        => Assert.Equal(expected, DataManager.playTimeText(seconds));

    [Fact]
    public void The_inspector_leaves_a_folder_with_damaged_files_byte_for_byte_as_it_was()
    {
        var folder = new DataFolder(_root);
        // Slot 1 gets a good old file, one with text where coins needs a number, and a newest one
        // with a byte order mark and a null list. The newest still counts as readable, which is
        // why the list reports 30 coins and only one damaged file.
        folder.Write("Kelvaro_Slot01_2026-01-01T00-00-00", SaveText.writeUtf8(new SaveState { version = 2f, coins = 10, lastUpdated = "20260101T000000Z", writeSequence = 1 }));
        folder.WriteText("Kelvaro_Slot01_2026-01-02T00-00-00", "{\"version\":2,\"coins\":\"ninety\"}");
        folder.Write("Kelvaro_Slot01_2026-01-03T00-00-00", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"version\":2,\"coins\":30,\"writeSequence\":3,\"completedLevels\":null}")]);
        // Slot 2 has nothing readable: 64 zero bytes and a half-written temporary file, which is
        // counted apart from the slot's files.
        folder.Write("Kelvaro_Slot02_2026-01-01T00-00-00", new byte[64]);
        folder.WriteText("Kelvaro_Slot02_2026-01-01T00-00-00.tmp-0badf00d", "{\"version\":2,\"co");
        // Version 3 is reported as coming from a newer version, not as damaged.
        folder.WriteText("Kelvaro_Slot03_2026-01-01T00-00-00", "{\"version\":3,\"coins\":1}");
        Dictionary<string, byte[]> before = snapshot();
        var command = new SaveCommand();

        var output = new StringWriter();
        Assert.Equal(0, command.Run(["list", "--data", _root], output, TextWriter.Null));
        for (int slot = 1; slot <= 3; slot++)
        {
            Assert.Equal(0, command.Run(["show", slot.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", _root], output, TextWriter.Null));
        }

        Dictionary<string, byte[]> after = snapshot();
        // Comparing the names first catches files added, removed or renamed; the contents are then
        // compared byte by byte.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, kv => Assert.Equal(kv.Value, after[kv.Key]));
        string text = output.ToString();
        // The file names no scene, so the slot shows MainMenu.
        Assert.Contains("slot 1: MainMenu, 30 coins", text);
        Assert.Contains("1 damaged file(s) the game will keep aside", text);
        Assert.Contains("slot 2: 1 file(s), none readable (1 damaged file(s) the game will keep aside; 1 leftover temporary file(s))", text);
        Assert.Contains("1 file(s) from a newer version", text);
    }

    private Dictionary<string, byte[]> snapshot()
        => Directory.GetFiles(_root).ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes);
}
