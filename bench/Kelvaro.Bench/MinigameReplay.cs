using Kelvaro.Engine.Content;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;

namespace Kelvaro.Bench;

/// <summary>A minigame's recorded whole run, booted on the headless host with the recording as its input.</summary>
public static class MinigameReplay
{
    /// <summary>
    /// The host playing <paramref name="scene"/> from the run recorded in the game tests' Minigames/<paramref name="folder"/>/Recordings;
    /// null, having said why under <paramref name="name"/>, when the content, the recording or the scene is missing.
    /// </summary>
    public static (HeadlessHost Host, ReplayInputDevice Device)? open(string name, string folder, string scene)
    {
        if (ContentManager.FindContentRoot() is not { } content)
        {
            Console.WriteLine($"{name}: no content folder");
            return null;
        }
        string recording = Path.Combine(Path.GetDirectoryName(content)!, "tests", "Kelvaro.Game.Tests", "Minigames", folder, "Recordings", scene + "-run.input");
        if (!File.Exists(recording))
        {
            Console.WriteLine($"{name}: no recorded run at {recording}");
            return null;
        }
        var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        var device = ReplayInputDevice.FromFile(recording);
        host.World.Module<InputSystem>().SetDevice(device);
        if (GameBoot.start(host.World, scene) is { } error)
        {
            Console.WriteLine($"{name}: {error}");
            host.Dispose();
            return null;
        }
        return (host, device);
    }
}
