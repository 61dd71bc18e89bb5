using System.Globalization;
using Kelvaro.Engine;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;

namespace Kelvaro.Desktop.Commands;

/// <summary>
/// <c>kelvaro save-writer --data DIR --coins N</c>: writes slot 1 again and again through the game's own save road,
/// as a player's run does (the desktop platform, its background writer on a thread of its own, the real clock and its
/// pause between writes), each save with one more coin, until the process is killed. It prints "writing N" when a
/// write has been handed to the writer and "written N" when the writer has finished it. The save kill test kills it
/// at those moments and checks that the slot still loads its last complete save. With <c>--die-mid-write</c> the
/// process kills itself (SIGKILL: no clean-up, as a crash or a pulled plug) the moment the writer's temporary file
/// is on the disk, while the writer is still writing and flushing it.
/// </summary>
internal sealed class SaveWriterCommand : ICommand
{
    private const string Usage = "usage: kelvaro save-writer --data DIR [--coins N] [--die-mid-write]";

    public string Name => "save-writer";

    public string Summary => "write slot 1 again and again through the game's save road until killed (the save kill test)";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? dir = null;
        int coins = 1;
        bool dieMidWrite = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data" && i + 1 < args.Length)
            {
                dir = args[++i];
            }
            else if (args[i] == "--coins" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0)
            {
                coins = n;
                i++;
            }
            else if (args[i] == "--die-mid-write")
            {
                dieMidWrite = true;
            }
            else
            {
                stderr.WriteLine(Usage);
                return args[i] is "--help" or "-h" ? ExitCodes.Ok : ExitCodes.Usage;
            }
        }
        if (dir is null)
        {
            stderr.WriteLine(Usage);
            return ExitCodes.Usage;
        }
        var world = new World(new RealClock());
        World.Current = world;
        PlatformServices platform = world.Module<PlatformServices>();
        if (DesktopPlatformSetup.Apply(platform, new DesktopPlatformOptions { DataFolder = dir }) is string problem)
        {
            stderr.WriteLine("kelvaro save-writer: " + problem);
            return ExitCodes.Failed;
        }
        DataManager manager = world.CreateObject("DataManager").AddComponent<DataManager>();
        manager.folder = new DataFolder(dir);
        manager.disableAutoSave = true;
        int written = 0;
        int missed = 0;
        while (true)
        {
            DataManager.save(document(coins));
            stdout.WriteLine($"writing {coins.ToString(CultureInfo.InvariantCulture)}");
            stdout.Flush();
            if (dieMidWrite)
            {
                while (DataManager.isThreadRunning && SaveFiles.temporaryFiles(manager.folder, SaveSlot.Slot01).Count == 0)
                {
                }
                if (SaveFiles.temporaryFiles(manager.folder, SaveSlot.Slot01).Count > 0)
                {
                    dieNow();
                }
                // A busy machine can let a write slip by unseen now and then; twenty in a row means there is no temporary file.
                if (++missed == 20)
                {
                    stderr.WriteLine("kelvaro save-writer: twenty writes went by without a temporary file seen on the disk; the writer does not write through one.");
                    return ExitCodes.Failed;
                }
            }
            while (DataManager.writesCompleted == written || DataManager.isSaving())
            {
                world.RunFrame();
                Thread.Sleep(1);
            }
            written = DataManager.writesCompleted;
            stdout.WriteLine($"written {coins.ToString(CultureInfo.InvariantCulture)}");
            stdout.Flush();
            coins++;
        }
    }

    /// <summary>Ends the process at once with SIGKILL, from this thread, while the writer's thread is in the middle of its write.</summary>
    private static void dieNow()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            _ = Native.Kill(Environment.ProcessId, 9);
        }
        Environment.FailFast("save-writer: died in the middle of a write, as asked");
    }

    private static class Native
    {
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
        internal static extern int Kill(int pid, int signal);
    }

    /// <summary>A long game's save, near the largest a save may be, so a write takes long enough to be caught in the middle.</summary>
    private static SaveState document(int coins)
    {
        var s = new SaveState
        {
            version = SaveState.saveVersion,
            coins = coins,
            totalPlayTime = 3600 + coins,
            currentScene = SceneName.A1_L3,
            completedLevels = [SceneName.A1_L1, SceneName.A1_L2],
        };
        for (int i = 0; i < 40_000; i++)
        {
            s.dialogPlayed.Add("A1-L2-DIALOG-" + i.ToString("D6", CultureInfo.InvariantCulture) + "-PLAYED-IN-A-LONG-GAME");
        }
        return s;
    }
}
