using System.Diagnostics;

namespace Kelvaro.Bench;

/// <summary>
/// Start-up: the time from starting the game's process to its first frame on the screen (the window's
/// <c>--stats</c> line "first frame shown") and to the first frame that draws the scene (its line "first scene
/// frame N shown", which also gives the bytes every thread allocated until then and the collections made), a first
/// start and three rounds for each scene, in a fresh data folder. Needs the game built (the launcher builds it) and a
/// display (the launcher gives it a virtual one).
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        // A program to time instead of this checkout's (an older build, for a side-by-side figure): its path first.
        string? program = args.Length > 0 && args[0].EndsWith(".dll", StringComparison.Ordinal) ? Path.GetFullPath(args[0]) : FindGame();
        if (args.Length > 0 && args[0].EndsWith(".dll", StringComparison.Ordinal))
        {
            args = args[1..];
        }
        if (program is null)
        {
            Console.Error.WriteLine("startup bench: the game is not built (src/Kelvaro.Desktop/bin/Release/play/Kelvaro.dll); run it through ./kelvaro bench");
            return 1;
        }
        string[] scenes = args.Length > 0 ? args : ["A1_L1", "Primitives300"];
        Console.WriteLine("start-up: process start to the first frame shown, to the first frame that draws the scene (its number, the");
        Console.WriteLine("  bytes allocated until then and the collections gen 0 / 1 / 2), and to the end of a run that stops there");
        Console.WriteLine("  (each scene starts once with an empty cache folder, as a first start does, then three rounds with the");
        Console.WriteLine("  start-up profile that first start left there, as every later start has)");
        foreach (string scene in scenes)
        {
            string cache = Directory.CreateTempSubdirectory("kelvaro-startup-cache-").FullName;
            try
            {
                for (int round = 0; round <= 3; round++)
                {
                    (double first, double drawn, string? scenery, double total, string? problem) = Time(program, scene, cache);
                    string label = round == 0 ? "first start" : $"round {round}";
                    Console.WriteLine(problem is null
                        ? $"  {scene,-14} {label,-11}: first frame {first * 1000,5:F0} ms, scene drawn {drawn * 1000,5:F0} ms ({scenery}), exit {total * 1000,5:F0} ms"
                        : $"  {scene,-14} {label,-11}: {problem}");
                }
            }
            finally
            {
                Directory.Delete(cache, recursive: true);
            }
        }
        return 0;
    }

    private static (double First, double Drawn, string? Scenery, double Total, string? Problem) Time(string program, string scene, string cache)
    {
        string data = Directory.CreateTempSubdirectory("kelvaro-startup-").FullName;
        try
        {
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string a in new[] { program, "play", "--scene", scene, "--frames", "30", "--stats" })
            {
                info.ArgumentList.Add(a);
            }
            info.Environment["XDG_DATA_HOME"] = Path.Combine(data, "data");
            info.Environment["XDG_CONFIG_HOME"] = Path.Combine(data, "config");
            info.Environment["XDG_CACHE_HOME"] = cache;
            long start = Stopwatch.GetTimestamp();
            using Process process = Process.Start(info)!;
            double first = -1;
            double drawn = -1;
            string? scenery = null;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (first < 0 && line.Contains("first frame shown", StringComparison.Ordinal))
                {
                    first = Stopwatch.GetElapsedTime(start).TotalSeconds;
                }
                const string Scene = "first scene frame ";
                if (drawn < 0 && line.IndexOf(Scene, StringComparison.Ordinal) is int at and >= 0)
                {
                    drawn = Stopwatch.GetElapsedTime(start).TotalSeconds;
                    // "first scene frame 3 shown; 41.2 MB allocated, collections 2 / 1 / 0"
                    scenery = "frame " + line[(at + Scene.Length)..].Replace(" shown;", ",", StringComparison.Ordinal);
                }
            }
            process.WaitForExit();
            double total = Stopwatch.GetElapsedTime(start).TotalSeconds;
            return first < 0 ? (0, 0, null, total, $"no first frame (exit code {process.ExitCode})")
                : drawn < 0 ? (first, 0, null, total, $"first frame {first * 1000:F0} ms, but no frame drew the scene in 30 (exit code {process.ExitCode})")
                : (first, drawn, scenery, total, null);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static string? FindGame()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "src", "Kelvaro.Desktop", "bin", "Release", "play", "Kelvaro.dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
