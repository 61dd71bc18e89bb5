using System.Diagnostics;

namespace Kelvaro.Game.Tests.Gallery;

/// <summary>
/// Each developer scene that draws the same picture every run, and each level as it lands, drawn by the real window
/// under a virtual screen on the stepped clock and held to its reference picture region by region
/// (<see cref="GoldenImage"/>). The scenes draw in processes side by side. Set KELVARO_UPDATE_GOLDEN=1 to write the
/// references again after a change meant to alter a picture (and look at each before committing it).
/// </summary>
public sealed class GoldenSceneTests : IDisposable
{
    /// <summary>The scenes held to a reference, and the frame each is taken at.</summary>
    public static readonly (string Scene, int Frames)[] Scenes =
    [
        ("Effects", 120),
        ("A1_L1", 150),
        ("HUB", 150),
        ("EnemyArena", 150),
        ("UIGallery", 60),
        ("Sandbox", 60),
        ("Greybox", 60),
        ("Looks", 60),
        ("TouchButtons", 60),
        ("DepthFog", 10),
        ("DLC_One_A1", 150),
        ("DLC_One_A2", 150),
        ("DLC_One_A3", 150),
        ("DLC_One_A4", 150),
        ("GameIntro", 150),
        ("GameComplete", 240),
        ("Challenges_Progression_A1", 150),
        ("Challenges_A1", 150),
        ("Challenges_A2", 150),
        ("Challenges_A3", 150),
        ("Challenges_A4", 150),
    ];

    /// <summary>Frames a level's view is taken at: the hero has landed and the camera has settled.</summary>
    public const int LevelViewFrames = 150;

    /// <summary>
    /// Every picture held: the scenes above, then each level's views (its start and the checkpoints its bot table
    /// names), named SCENE or SCENE@CHECKPOINT.
    /// </summary>
    public static IEnumerable<(string Name, string Scene, int Frames, string? Checkpoint)> held
        => Scenes.Select(s => (s.Scene, s.Scene, s.Frames, (string?)null))
            .Concat(Level.LevelBotTests.goldenViews
                .Where(v => v.Checkpoint.Length > 0 || !Array.Exists(Scenes, s => s.Scene == v.Scene))
                .Select(v => (v.Checkpoint.Length == 0 ? v.Scene : v.Scene + "@" + v.Checkpoint, v.Scene, LevelViewFrames, v.Checkpoint.Length == 0 ? null : (string?)v.Checkpoint)));

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaro-golden-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    public static string goldenPath(string scene) => Path.Combine(AppContext.BaseDirectory, "Gallery", "Golden", scene + ".png");

    private static string sourcePath(string scene)
        => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "Gallery", "Golden", scene + ".png"));

    /// <summary>Draws a scene in its own process (the hero at a checkpoint of it, when given) and returns the screenshot's path.</summary>
    public static async Task<string> draw(string folder, string scene, int frames, string? checkpoint = null, string? name = null)
    {
        name ??= scene;
        string own = Path.Combine(folder, name);
        Directory.CreateDirectory(own);
        string shot = Path.Combine(own, name + ".png");
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in (string[])["-a", "-s", "-screen 0 1280x720x24", Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            Path.Combine(AppContext.BaseDirectory, "Kelvaro.dll"), "play", "--scene", scene, "--stepped", "--seed", "1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot])
        {
            start.ArgumentList.Add(arg);
        }
        if (checkpoint is not null)
        {
            start.ArgumentList.Add("--checkpoint");
            start.ArgumentList.Add(checkpoint);
        }
        start.Environment["XDG_DATA_HOME"] = Path.Combine(own, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(own, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(own, "cache");
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Assert.Fail($"xvfb-run is needed to draw the scenes ({e.Message}); './kelvaro test' installs it when run as root.");
            throw;
        }
        using (process)
        {
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> errors = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();
            string said = await output + await errors;
            Assert.True(process.ExitCode == 0 && File.Exists(shot), $"{name}: exit {process.ExitCode}\n{said}");
            // A view from a checkpoint the level lacks would silently show its start instead.
            Assert.False(checkpoint is not null && said.Contains("no checkpoint '" + checkpoint + "'", StringComparison.Ordinal), $"{name}: the level has no such checkpoint\n{said}");
        }
        return shot;
    }

    [Fact]
    public async Task Every_held_scene_looks_as_it_did()
    {
        using var slots = new SemaphoreSlim(4);
        async Task<(string Scene, string Shot)> one((string Name, string Scene, int Frames, string? Checkpoint) s)
        {
            await slots.WaitAsync();
            try
            {
                return (s.Name, await draw(_folder, s.Scene, s.Frames, s.Checkpoint, s.Name));
            }
            finally
            {
                slots.Release();
            }
        }
        (string Scene, string Shot)[] shots = await Task.WhenAll(held.Select(one));
        bool update = Environment.GetEnvironmentVariable("KELVARO_UPDATE_GOLDEN") == "1";
        var faults = new List<string>();
        foreach ((string scene, string shot) in shots)
        {
            if (update)
            {
                File.Copy(shot, sourcePath(scene), overwrite: true);
                continue;
            }
            string golden = goldenPath(scene);
            if (!File.Exists(golden))
            {
                faults.Add($"{scene}: no reference picture at {golden}");
                continue;
            }
            List<string> found = GoldenImage.Compare(GoldenImage.Read(golden), GoldenImage.Read(shot));
            if (found.Count > 0)
            {
                string kept = Path.Combine(Path.GetTempPath(), "kelvaro-golden-failed-" + scene + ".png");
                File.Copy(shot, kept, overwrite: true);
                faults.Add($"{scene} differs from its reference (the picture is kept at {kept}):\n  " + string.Join("\n  ", found));
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
