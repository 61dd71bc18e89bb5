/*
 * Plays the recorded input of each carrier room twice and demands identical runs. Each replay
 * boots its own headless host from a save set at the room's checkpoint, feeds it the recording,
 * samples state hashes on the way and returns them with the hero's final position and whether he
 * is still held. The test compares the two runs without tolerance, then checks that the hero got
 * through.
 */
using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;
using HeroPlayer = Kelvaro.Game.Players.Player;

namespace Kelvaro.Game.Tests.Level.Carriers;

/// <summary>One recorded run per carrier room of the gadget level, played from the room's checkpoint, twice.</summary>
public sealed class CarrierReplayTests
{
    private sealed record Run(List<ulong> Hashes, Vector3 Hero, bool Held);

    private static Run replay(string room, string checkpoint)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(HeroPlayer).Assembly] });
        var device = ReplayInputDevice.FromFile(Path.Combine(AppContext.BaseDirectory, "Level", "Recordings", $"GadgetRooms-{room}.input"));
        host.World.Module<InputSystem>().SetDevice(device);
        SaveState save = new ContentManager(host.World, ContentManager.FindContentRoot()).LoadAsset<SaveStateTemplate>("Data/Saves/NewGame").getState();
        save.checkpointID = checkpoint;
        // The save has to be in its slot before the boot, so that the game starts from the
        // checkpoint set above.
        host.Data.Write(SaveFiles.fileName(SaveSlot.Slot01, new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Local)), SaveText.writeUtf8(save));
        Assert.Null(GameBoot.start(host.World, CarrierRooms.scene));
        var hashes = new List<ulong>();
        while (!device.Finished)
        {
            host.Step(1);
            // The sampling follows the host's frame count, so both runs hash at the same frames;
            // frames before the spawner exists are skipped.
            if (host.Frame % 30 == 0 && PlayerSpawner.Instance is PlayerSpawner spawner)
            {
                hashes.Add(spawner.stateHash());
            }
        }
        host.Step(60);
        // Read while the scenes are still loaded, since the player goes with them. Either the
        // gameplay lock or gravity still ignored counts as held.
        var run = new Run(hashes, PlayerSpawner.Instance!.player!.transform.Position, HeroPlayer.lockGameplay || PlayerSpawner.Instance.player.movement!.ignoreGravity);
        GameStatics.unloadScenes(host.World);
        return run;
    }

    public static TheoryData<string, string> rooms => new()
    {
        { "rail", "GADGETS-RAIL" },
        { "lift", "GADGETS-LIFT" },
        { "ice", "GADGETS-ICE" },
        { "vault", "GADGETS-VAULT" },
        { "slider", "GADGETS-SLIDER" },
    };

    [Theory]
    [MemberData(nameof(rooms))]
    public void The_recorded_room_plays_through_its_carrier_the_same_way_twice(string room, string checkpoint)
    {
        Run first = replay(room, checkpoint);
        Run second = replay(room, checkpoint);
        // Two empty lists would compare equal, so a minimum is asked first: at one hash every 30
        // frames, 11 hashes span at least 300 frames.
        Assert.True(first.Hashes.Count > 10);
        Assert.Equal(first.Hashes, second.Hashes);
        Assert.Equal(first.Hero, second.Hero);
        Assert.False(first.Held, "the carrier still holds the hero");
        // Each run ends where its carrier leaves the hero.
        Vector3 h = first.Hero;
        // The rail's line ends at x 155 + 25 = 180, so 181 lies past it. The slider takes the
        // default arm.
        bool through = room switch
        {
            "rail" => h.X > 181f,
            "lift" => h.Y > 5.5f,
            "ice" => h.Z < -8f,
            "vault" => h.Z > 2f,
            _ => h.X < 311f,
        };
        Assert.True(through, $"the {room} run ended at {h}");
    }
}
