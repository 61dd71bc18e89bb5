using System.Diagnostics;
using Kelvaro.Engine.Platform;
using Kelvaro.Game.Save;
using Xunit.Abstractions;

namespace Kelvaro.Game.Tests.Desktop;

/// <summary>
/// The game program writing its save the way a player's run does (the desktop's background writer on its own thread,
/// the real clock), killed in the middle of a write, just after handing one to the writer, and between writes: every
/// time, the slot loads the last save that was complete, a killed write's leftovers go, and nothing is kept aside as
/// damaged.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelvaro-save-kill-").FullName;
    private readonly ITestOutputHelper _output;

    public SaveKillTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>The program's exit code for a run that failed (here: it never caught a write in progress).</summary>
    private const int ExitFailed = 1;

    private enum KillAt
    {
        /// <summary>The game kills itself the moment the writer's temporary file is on the disk, the write still running.</summary>
        MidWrite,

        /// <summary>As soon as the game has handed the write to the writer: its bytes are on their way to the disk.</summary>
        Handed,

        /// <summary>Once the writer has finished: the write is complete and must be the one that loads.</summary>
        Finished,
    }

    /// <summary>
    /// Starts the writer with <paramref name="coins"/>, kills it at the moment asked, and returns the last coins it
    /// announced as written (-1 when none: a writer left to die mid-write may finish a write or two first, when the
    /// machine is busy and it misses the moment).
    /// </summary>
    private int killWriter(int coins, KillAt at)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kelvaro.dll"));
        foreach (string arg in new[] { "save-writer", "--data", _folder, "--coins", coins.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }
        if (at == KillAt.MidWrite)
        {
            start.ArgumentList.Add("--die-mid-write");
        }
        using Process process = Process.Start(start)!;
        Task<string> errors = process.StandardError.ReadToEndAsync();
        int finished = -1;
        if (at == KillAt.MidWrite)
        {
            for (string? line = process.StandardOutput.ReadLine(); line is not null; line = process.StandardOutput.ReadLine())
            {
                if (line.StartsWith("written ", StringComparison.Ordinal))
                {
                    finished = int.Parse(line["written ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                }
            }
            process.WaitForExit();
            Assert.True(process.ExitCode != ExitFailed, $"the writer never died mid-write: {errors.Result}");
            return finished;
        }
        string want = at == KillAt.Handed ? "writing " : "written ";
        for (string? line = process.StandardOutput.ReadLine(); line is not null; line = process.StandardOutput.ReadLine())
        {
            if (line.StartsWith(want, StringComparison.Ordinal))
            {
                finished = at == KillAt.Finished ? int.Parse(line[want.Length..], System.Globalization.CultureInfo.InvariantCulture) : -1;
                break;
            }
        }
        if (process.HasExited)
        {
            Assert.Fail($"the writer stopped on its own (exit {process.ExitCode}): {errors.Result}");
        }
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return finished;
    }

    [Fact]
    public void A_game_killed_while_its_background_writer_saves_loads_the_last_complete_save()
    {
        var folder = new DataFolder(_folder);
        int last = 0;
        int caughtMidWrite = 0;
        KillAt[] kills = [KillAt.MidWrite, KillAt.Handed, KillAt.Finished, KillAt.MidWrite, KillAt.Handed, KillAt.MidWrite];
        foreach (KillAt at in kills)
        {
            int finished = killWriter(last + 1, at);
            int leftovers = SaveFiles.temporaryFiles(folder, SaveSlot.Slot01).Count;
            caughtMidWrite += leftovers > 0 ? 1 : 0;

            // The game's own load of the slot, as the next start does it.
            SaveState? loaded = SaveFiles.load(folder, SaveSlot.Slot01).state;

            Assert.True(last == 0 || loaded is not null, $"killed at {at}: the slot lost its save");
            int coins = loaded?.coins ?? 0;
            // Killed after a finished write, the writer may already have finished the next one too; left to die mid-write,
            // it may have finished some before the write it died in.
            int complete = at == KillAt.Finished || (at == KillAt.MidWrite && finished >= 0) ? finished : last;
            Assert.True(coins == complete || coins == complete + 1, $"killed at {at}: the slot loads {coins} coins; the last complete save had {complete}, the one being written {complete + 1}");
            Assert.Empty(SaveFiles.temporaryFiles(folder, SaveSlot.Slot01));
            Assert.Empty(folder.List("*corrupt*"));
            last = coins;
        }
        Assert.True(last > 0, "no save was ever completed");
        Assert.True(caughtMidWrite > 0, "no kill landed in the middle of a write");
        _output.WriteLine($"kills that left a half-written temporary file behind: {caughtMidWrite} of {kills.Length}");
    }
}
