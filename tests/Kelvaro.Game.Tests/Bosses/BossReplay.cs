using Kelvaro.Engine;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Bosses;

/// <summary>A boss fight's recorded input played in a fresh world, the hero kept from harm as when it was recorded.</summary>
internal static class BossReplay
{
    /// <summary>
    /// Plays <paramref name="recording"/> in <paramref name="scene"/>: the hero's state hash every 30 frames, mixed with
    /// <paramref name="extra"/> when given, and whether <paramref name="done"/> holds one frame after the input ends.
    /// </summary>
    public static (List<ulong> Hashes, bool Done) play(string scene, string recording, Func<bool> done, Func<World, ulong>? extra = null)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        var device = ReplayInputDevice.FromFile(recording);
        host.World.Module<InputSystem>().SetDevice(device);
        Assert.Null(GameBoot.start(host.World, scene));
        var hashes = new List<ulong>();
        while (!device.Finished)
        {
            Player.invulnerable = true;
            host.Step(1);
            if (host.Frame % 30 == 0 && PlayerSpawner.Instance is PlayerSpawner spawner)
            {
                hashes.Add(spawner.stateHash() ^ ((extra?.Invoke(host.World) ?? 0UL) * 31UL));
            }
        }
        host.Step(1);
        bool held = done();
        GameStatics.unloadScenes(host.World);
        return (hashes, held);
    }
}
