/*
 * Starts the built game as a child process and compares the state dumps of two runs byte for byte.
 * The helper playInOwnProcess gives each run its own home for dump, saves, settings and temporary
 * files, waits for it to end, checks its exit code and leftovers, and returns the path of the
 * dump.
 */
using System.Diagnostics;

namespace Kelvaro.Game.Tests.Desktop;

/// <summary>
/// Runs the game program itself, twice, in two processes: what goes into a state dump must not depend on anything a
/// process picks for itself (string hash seeds, object addresses, the order of a hashed set).
/// </summary>
public sealed class SeparateProcessTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaro-processes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private string playInOwnProcess(string name, params string[] args)
    {
        string home = Path.Combine(_folder, name);
        Directory.CreateDirectory(home);
        string dump = Path.Combine(home, "state.json");
        // The dotnet command line sets DOTNET_HOST_PATH to its own host; without it, dotnet is
        // looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kelvaro.dll"));
        start.ArgumentList.Add("play");
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.ArgumentList.Add("--dump-state");
        start.ArgumentList.Add(dump);
        // The run's saves and preferences stay in its own folder.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        string temp = Path.Combine(home, "tmp");
        Directory.CreateDirectory(temp);
        // On Unix the temporary path comes from TMPDIR, so the check for leftovers below sees this
        // run's folders and not those of other tests.
        start.Environment["TMPDIR"] = temp;
        using Process process = Process.Start(start)!;
        // Both streams are read while the child runs. If nobody emptied them, a full pipe would
        // block the child and WaitForExit would never return.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{output.Result}\n{errors.Result}");
        // A run with a set number of frames gets a temporary data folder, which must be gone once
        // the process ends.
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp, "kelvaro-*"));
        return dump;
    }

    [Fact]
    public void The_same_seed_and_recorded_input_give_byte_identical_dumps_in_two_processes()
    {
        string recording = Path.Combine(AppContext.BaseDirectory, "Players", "Recordings", "A1_L1-start.input");
        // At 60 frames a second, 1320 frames are 22 seconds of play.
        string[] run = ["--headless", "--scene", "A1_L1", "--seed", "7", "--frames", "1320", "--input", recording];

        byte[] first = File.ReadAllBytes(playInOwnProcess("first", run));
        byte[] second = File.ReadAllBytes(playInOwnProcess("second", run));

        // Two dumps that both lacked the state hash could still be equal, so its presence is
        // checked first.
        Assert.Contains("\"hash\"", System.Text.Encoding.UTF8.GetString(first), StringComparison.Ordinal);
        Assert.Equal(first, second);
    }
}
