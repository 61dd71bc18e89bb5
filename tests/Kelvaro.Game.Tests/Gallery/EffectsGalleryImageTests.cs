using System.Diagnostics;
using StbImageSharp;

namespace Kelvaro.Game.Tests.Gallery;

/// <summary>
/// The effects gallery drawn by the real window under a virtual screen, on the stepped clock, against a reference
/// picture: a renderer change that breaks pictures, particles, trails, shadows, fog or render textures shows up as
/// a difference beyond the tolerance (software GL rounds a little differently between machines, so the match is not
/// exact). Set KELVARO_UPDATE_GOLDEN=1 to write the reference again after a change meant to alter the picture.
/// </summary>
public sealed class EffectsGalleryImageTests : IDisposable
{
    /// <summary>A pixel counts as different when a channel is off by more than this (0 to 255).</summary>
    private const int ChannelTolerance = 24;

    /// <summary>The share of pixels that may differ.</summary>
    private const double DifferingShare = 0.002;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaro-golden-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_effects_gallery_looks_as_it_did()
    {
        Directory.CreateDirectory(_folder);
        string shot = Path.Combine(_folder, "effects.png");
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in (string[])["-a", "-s", "-screen 0 1280x720x24", Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            Path.Combine(AppContext.BaseDirectory, "Kelvaro.dll"), "play", "--scene", "Effects", "--stepped", "--seed", "1", "--frames", "120", "--screenshot", shot])
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_folder, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_folder, "config");
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Assert.Fail($"xvfb-run is needed to draw the gallery ({e.Message}); './kelvaro test' installs it when run as root.");
            throw;
        }
        using (process)
        {
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> errors = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();
            string said = await output + await errors;
            Assert.True(process.ExitCode == 0 && File.Exists(shot), $"exit {process.ExitCode}\n{said}");
        }
        string golden = Path.Combine(AppContext.BaseDirectory, "Gallery", "Golden", "Effects.png");
        if (Environment.GetEnvironmentVariable("KELVARO_UPDATE_GOLDEN") == "1")
        {
            string source = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "Gallery", "Golden", "Effects.png"));
            File.Copy(shot, source, overwrite: true);
            return;
        }
        ImageResult expected = ImageResult.FromMemory(File.ReadAllBytes(golden), ColorComponents.RedGreenBlue);
        ImageResult actual = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        int differing = 0;
        for (int i = 0; i < expected.Data.Length; i += 3)
        {
            if (Math.Abs(expected.Data[i] - actual.Data[i]) > ChannelTolerance || Math.Abs(expected.Data[i + 1] - actual.Data[i + 1]) > ChannelTolerance
                || Math.Abs(expected.Data[i + 2] - actual.Data[i + 2]) > ChannelTolerance)
            {
                differing++;
            }
        }
        double share = differing / (double)(expected.Width * expected.Height);
        Assert.True(share <= DifferingShare, $"{share:P3} of the pixels differ from the reference (at most {DifferingShare:P1}); the picture is at {shot}");
    }
}
