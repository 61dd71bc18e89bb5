/*
 * Measures how long a large save takes to serialize, write and read, and tests that saves survive
 * a killed process. Write works in one process on one prepared save. Kill starts this same program
 * again as a child, waits for its first line of output, kills it and loads the newest save; the
 * coin count serves as the save's number and links the rounds. Both work in a new folder under the
 * temporary path and delete it at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Kelvaro.Engine.Platform;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Bench;

/// <summary>
/// Save figures: how long turning a well-filled save into text and writing it atomically takes, and the file size;
/// and the kill test, which kills a process that saves in a loop at random moments and checks every time that the
/// newest complete save still loads.
/// </summary>
public static class SaveBench
{
    /// <summary>
    /// Times each stage in a loop of its own, with time and allocation in separate passes, and
    /// prints averages per round. The serializers first run 50 times uncounted, so that start-up
    /// and compilation weigh less on the figures.
    /// </summary>
    public static int Write(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 500;
        string root = Path.Combine(Path.GetTempPath(), "kelvaro-bench-save-" + Guid.NewGuid().ToString("N"));
        var folder = new DataFolder(root);
        SaveState s = fullSave();
        // Each timed pass overwrites this array; the last copy is what the later stages compare,
        // write and read.
        byte[] bytes = SaveText.writeUtf8(s);
        for (int i = 0; i < 50; i++)
        {
            _ = SaveText.writeUtf8(s);
        }
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < rounds; i++)
        {
            bytes = SaveText.writeUtf8(s);
        }
        double serializeMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / rounds;
        // Counts the calling thread only, so allocations made on other threads would not appear.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < rounds; i++)
        {
            bytes = SaveText.writeUtf8(s);
        }
        double newCopyBytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)rounds;

        // The autosave's way: one buffer and one JSON writer, written again each time.
        var writer = new SaveWriter();
        for (int i = 0; i < 50; i++)
        {
            _ = writer.write(s);
        }
        t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < rounds; i++)
        {
            _ = writer.write(s);
        }
        double reusedMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / rounds;
        a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < rounds; i++)
        {
            _ = writer.write(s);
        }
        double reusedBytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)rounds;
        // Checks that the reused buffer yields the same bytes as a fresh copy. A difference is
        // printed as NO but does not change the exit code.
        bool same = writer.write(s).Span.SequenceEqual(bytes);
        t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < rounds; i++)
        {
            // The name stays the same, so after the first round each write replaces an existing
            // file.
            folder.Write("Kelvaro_Slot01_bench", bytes);
        }
        double writeMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / rounds;
        t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < rounds; i++)
        {
            _ = SaveText.read(bytes, "bench");
        }
        double readMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / rounds;
        // Reached only when the stages above have finished without an exception.
        Directory.Delete(root, recursive: true);
        Console.WriteLine($"save: a well-filled document, {rounds} rounds");
        Console.WriteLine($"  file size:                 {bytes.Length} bytes");
        Console.WriteLine($"  to text, a new copy:       {serializeMs:F3} ms, {newCopyBytes:F0} bytes allocated a save");
        Console.WriteLine($"  to text, reused buffer:    {reusedMs:F3} ms, {reusedBytes:F0} bytes allocated a save (the autosave's way; same bytes: {(same ? "yes" : "NO")})");
        Console.WriteLine($"  atomic write with fsync:   {writeMs:F3} ms (on the worker)");
        Console.WriteLine($"  read and check:            {readMs:F3} ms");
        return 0;
    }

    /// <summary>Kills a saving process at random moments; every time the newest complete save must load.</summary>
    public static int Kill(string[] args)
    {
        // Falls back to 200 rounds; each one starts and kills a new process.
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 200;
        string root = Path.Combine(Path.GetTempPath(), "kelvaro-kill-" + Guid.NewGuid().ToString("N"));
        var folder = new DataFolder(root);
        var random = new Random(20261227);
        int failures = 0;
        // Number of the newest save loaded so far. The child counts on from it, so the numbers
        // rise across rounds and a lower one means that a completed save was lost.
        int lastCoins = 0;
        int totalWrites = 0;
        int temporariesLeft = 0;
        int temporariesAfterLoad = 0;
        var timer = Stopwatch.StartNew();
        for (int round = 0; round < rounds; round++)
        {
            string host = Environment.ProcessPath!;
            string[] childArgs = ["save-kill-child", root, lastCoins.ToString(CultureInfo.InvariantCulture)];
            // When run through the dotnet host, the process path is dotnet itself, which needs the
            // assembly's path before the program's own arguments.
            if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            {
                childArgs = [typeof(SaveBench).Assembly.Location, .. childArgs];
            }
            using var child = Process.Start(new ProcessStartInfo(host, childArgs)
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            // Wait until the child writes, then kill it at a random moment of its loop.
            _ = child.StandardOutput.ReadLine();
            // One to 39 ms. The child has already completed one save when its line arrives, so
            // there is something to load after the kill.
            Thread.Sleep(random.Next(1, 40));
            child.Kill(entireProcessTree: true);
            // The folder is inspected only once the child is gone; otherwise it could still be
            // adding files during the checks.
            child.WaitForExit();
            // The game's own load: it removes what the killed write left behind, then reads the newest file.
            temporariesLeft += SaveFiles.temporaryFiles(folder, SaveSlot.Slot01).Count;
            // Runs after the count above, because the load itself clears the temporary files.
            SaveState? newest = SaveFiles.load(folder, SaveSlot.Slot01).state;
            int asides = folder.List("*corrupt*").Count;
            int stale = SaveFiles.temporaryFiles(folder, SaveSlot.Slot01).Count;
            temporariesAfterLoad += stale;
            // A round fails if nothing loads, if the number went backwards, if a file with corrupt
            // in its name exists, or if temporary files outlive the load. With 120 before, a load
            // of 119 fails and one of 135 passes.
            if (newest is null || newest.coins < lastCoins || asides > 0 || stale > 0)
            {
                failures++;
                Console.WriteLine($"  round {round}: newest {(newest is null ? "missing" : newest.coins.ToString(CultureInfo.InvariantCulture))}, before {lastCoins}, kept aside {asides}, temporary files after the load {stale}");
            }
            if (newest is not null)
            {
                // The child raises the number by one per save, so going from 120 to 135 counts 15
                // writes. After a missing save the old number stands, and the next child goes on
                // from there.
                totalWrites += Math.Max(0, newest.coins - lastCoins);
                lastCoins = newest.coins;
            }
        }
        int filesAtEnd = folder.List("*").Count;
        Directory.Delete(root, recursive: true);
        Console.WriteLine($"save kill test: {rounds} kills at random moments, {totalWrites} completed writes seen, {timer.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine($"  temporary files left by the kills: {temporariesLeft}; still there after the next load: {temporariesAfterLoad}");
        Console.WriteLine($"  save files in the folder at the end: {filesAtEnd} (at most {SaveFiles.SAVE_FILES_QUANTITY} kept)");
        Console.WriteLine($"  rounds where the newest complete save did not load: {failures}");
        // A single failed round makes the exit code 1, so a script can tell without reading the
        // output.
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The child of the kill test: writes numbered saves as fast as it can until it is killed.</summary>
    public static int KillChild(string[] args)
    {
        var folder = new DataFolder(args[0]);
        // Written by the parent with the invariant culture and read back the same way, so the
        // locale cannot alter it.
        int coins = int.Parse(args[1], CultureInfo.InvariantCulture);
        SaveState s = fullSave();
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        bool announced = false;
        while (true)
        {
            // Raised before the write, so the first save is already one past the number the parent
            // knows.
            coins++;
            s.coins = coins;
            // The time stamp is derived from the number instead of the clock: save 61 is dated one
            // minute and one second after the start. Each save so gets a later time and its own
            // second, however fast the loop runs.
            DateTime at = start.AddSeconds(coins);
            s.lastUpdated = at.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            s.writeSequence = coins;
            SaveFiles.write(folder, SaveSlot.Slot01, SaveFiles.fileName(SaveSlot.Slot01, at), SaveText.writeUtf8(s));
            // Announced once, after the first write has returned. The flush matters because the
            // parent blocks until it reads this line.
            if (!announced)
            {
                Console.WriteLine("writing");
                Console.Out.Flush();
                announced = true;
            }
        }
    }

    /// <summary>
    /// Builds the large save that both tests use. Its content is fixed, so file sizes and times can
    /// be compared between runs; the child then changes only the coins, the time stamp and the
    /// sequence number.
    /// </summary>
    private static SaveState fullSave()
    {
        // Range(9, 16) means sixteen values from 9, so the completed levels are scene numbers 9 to
        // 24. The None members of the enums are left out of the lists.
        var s = new SaveState
        {
            version = 2f,
            totalPlayTime = 123456.5,
            coins = 9999,
            kills = 4321,
            currentScene = SceneName.A3_L2,
            checkpointID = "A3-L2-CHECKPOINT04",
            completedLevels = [.. Enumerable.Range(9, 16).Select(i => (SceneName)i)],
            trailList = [.. Enum.GetValues<CharmTrailType>().Where(t => t != CharmTrailType.None)],
            skinList = [.. Enum.GetValues<SkinType>().Where(t => t != SkinType.None)],
        };
        foreach (CharmActiveType t in Enum.GetValues<CharmActiveType>().Where(t => t != CharmActiveType.None))
        {
            s.charmActiveList.Add(new Kelvaro.Game.Save.CharmActive(t) { _charmLevel = 2 });
        }
        // Adds 240 entries, 40 to each of six lists, with names that differ by index. Bridges
        // alternate between true and false, while switches are true at every third index.
        for (int i = 0; i < 40; i++)
        {
            s.tutorialPlayed.Add("tutorial-" + i);
            s.dialogPlayed.Add("A3-L2-DIALOG-" + i);
            s.conversationPlayed.Add("conversation-" + i);
            s.bridgeStateList.Add(new BridgeState("A3-L2-BRIDGE" + i, i % 2 == 0));
            s.switchStateList.Add(new SwitchState("A3-L2-SWITCH" + i, i % 3 == 0));
            s.objectStateList.Add(new ObjectState("A3-L2-BALL" + i, true, new System.Numerics.Vector3(i, 0.5f, -i)));
        }
        return s;
    }
}
