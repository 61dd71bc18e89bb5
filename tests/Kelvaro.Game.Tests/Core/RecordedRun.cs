using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Core;

/// <summary>A recorded input file played to its end, the game's state hashed every 30th frame, and two plays compared.</summary>
internal static class RecordedRun
{
    /// <summary>Steps the host until the recording is played out, taking <paramref name="hash"/> on every 30th frame.</summary>
    public static List<ulong> hashes(HeadlessHost host, ReplayInputDevice device, Func<ulong> hash)
    {
        var hashes = new List<ulong>();
        while (!device.Finished)
        {
            host.Step(1);
            if (host.Frame % 30 == 0)
            {
                hashes.Add(hash());
            }
        }
        return hashes;
    }

    /// <summary>
    /// A fresh run of the program (the first visit of the menu signs in, no death message shown yet) booted the game's
    /// own way and played to the recording's end, hashing the hero, or the scene while there is none;
    /// <paramref name="atEnd"/> checks where the run ended before its scenes go.
    /// </summary>
    public static List<ulong> replayFromBoot(string recording, Action atEnd)
    {
        Config.instance = new Config();
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        var device = ReplayInputDevice.FromFile(recording);
        host.World.Module<InputSystem>().SetDevice(device);
        Assert.Null(GameBoot.start(host.World));
        List<ulong> hashes = RecordedRun.hashes(host, device, () => PlayerSpawner.Instance?.stateHash() ?? (ulong)(MainManager.Instance?.currentSceneName ?? 0));
        atEnd();
        GameStatics.unloadScenes(host.World);
        return hashes;
    }

    /// <summary>Two plays of one recording must hash alike frame for frame; the message names where they part.</summary>
    public static void assertSame(List<ulong> first, List<ulong> second)
    {
        Assert.True(first.Count > 100);
        int[] parted = [.. Enumerable.Range(0, Math.Min(first.Count, second.Count)).Where(i => first[i] != second[i])];
        int at = parted.Length > 0 ? parted[0] : -1;
        Assert.True(at < 0 && first.Count == second.Count, $"the runs part at hash {at} (frame {(at + 1) * 30}) of {first.Count}/{second.Count}; {parted.Length} differ: {string.Join(",", parted.Take(12))}");
    }
}
