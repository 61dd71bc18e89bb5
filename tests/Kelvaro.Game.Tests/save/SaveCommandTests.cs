/*
 * Runs the save command in process against a temporary data folder holding one save in slot 2, and
 * checks its exit codes and printed text.
 */
using Kelvaro.Desktop.Commands;
using Kelvaro.Engine.Platform;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Save;

public sealed class SaveCommandTests
{
    [Fact]
    public void List_and_show_describe_the_slots_and_bad_usage_exits_2()
    {
        // A fresh GUID keeps parallel or repeated runs out of each other's folders.
        string root = Path.Combine(Path.GetTempPath(), "kelvaro-cmd-" + Guid.NewGuid().ToString("N"));
        try
        {
            var folder = new DataFolder(root);
            var s = new SaveState { version = 2f, coins = 321, currentScene = SceneName.A2_L1, totalPlayTime = 3725, lastUpdated = "20260131T142530Z", completedLevels = [SceneName.A1_L1] };
            folder.Write("Kelvaro_Slot02_2026-01-31T14-25-30", SaveText.writeUtf8(s));
            var command = new SaveCommand();

            var output = new StringWriter();
            Assert.Equal(0, command.Run(["list", "--data", root], output, TextWriter.Null));
            string list = output.ToString();
            Assert.Contains("slot 1: empty", list);
            // The play time is 3725 seconds: 3600 + 120 + 5, printed as 0 days, 01:02:05. The
            // level count comes from the single entry in completedLevels.
            Assert.Contains("slot 2: A2_L1, 321 coins, 1 levels done, played 0.01:02:05, last written 2026-01-31 14:25:30 UTC", list);

            output = new StringWriter();
            Assert.Equal(0, command.Run(["show", "2", "--data", root], output, TextWriter.Null));
            Assert.Contains("newest file:      Kelvaro_Slot02_2026-01-31T14-25-30 (1 kept)", output.ToString());

            // Slot 4 and the unknown verb are both refused with exit code 2.
            Assert.Equal(2, command.Run(["show", "4", "--data", root], TextWriter.Null, TextWriter.Null));
            Assert.Equal(2, command.Run(["erase"], TextWriter.Null, TextWriter.Null));
            // Still one file, so none of the commands added or removed a save.
            Assert.Single(Directory.GetFiles(root));
        }
        finally
        {
            // Delete throws on a missing folder, which would hide the test's own failure.
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }
}
