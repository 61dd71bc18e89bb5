/*
 * Steers the hero through the puzzle level along a fixed plan, writes the input down as text and
 * plays that text back twice in new hosts. Each pass is reduced to a Run of objectives, key count
 * and hero position. The steered pass must solve every room; the replays must solve them too and
 * match each other hash by hash. Results are read through statics such as DataManager.data and
 * PlayerSpawner.Instance, so the passes run one after another, each closed before the next begins.
 */
using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Objectives;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;
using HeroPlayer = Kelvaro.Game.Players.Player;

namespace Kelvaro.Game.Tests.Puzzles;

/// <summary>
/// The logic rooms played from the start by steering (the plate, the gate, the blinking barrier, the switch and its
/// boom, the totem's first piece, the altar's fight, the three portal keys and the monument), written down as recorded input, and that recording replayed twice.
/// </summary>
public sealed class PuzzleRoomsReplayTests
{
    /// <summary>
    /// Steps are played in order, and a change to one row can shift the timing of all that follow.
    /// Waits and fights carry no place. The three portal keys repeat one pattern: a stop 1.5 short
    /// on x, a short step in (107 to 108.5), then a wait for the show.
    /// </summary>
    private static readonly (string What, Vector3 At, int Frames)[] Plan =
    [
        ("go", new Vector3(5f, 0f, 3f), 360),
        ("wait", default, 150),
        ("go", new Vector3(15f, 0f, 0f), 300),
        ("go", new Vector3(27f, 0f, 0f), 300),
        ("go", new Vector3(33f, 0f, 0f), 300),
        ("go", new Vector3(41.5f, 0f, 3f), 300),
        ("wait", default, 200),
        ("go", new Vector3(42f, 0f, -1.5f), 200),
        ("go", new Vector3(50f, 0f, 0f), 200),
        ("go", new Vector3(56f, 0f, 0f), 300),
        ("go", new Vector3(66f, 0f, 0f), 300),
        ("go", new Vector3(69.2f, 0f, 0f), 120),
        ("wait", default, 90),
        ("go", new Vector3(66f, 0f, -4.5f), 300),
        ("go", new Vector3(78f, 0f, -4.5f), 300),
        ("go", new Vector3(84f, 0f, 0f), 300),
        ("go", new Vector3(88f, 0f, 0f), 200),
        ("wait", default, 240),
        ("fight", default, 600),
        ("fight", default, 600),
        ("wait", default, 300),
        ("go", new Vector3(92f, 0f, -5f), 200),
        ("go", new Vector3(101f, 0f, -5f), 300),
        ("go", new Vector3(105f, 0f, 0f), 300),
        ("go", new Vector3(107f, 0f, -3f), 300),
        ("go", new Vector3(108.5f, 0f, -3f), 120),
        ("wait", default, 300),
        ("go", new Vector3(113f, 0f, 3f), 300),
        ("go", new Vector3(114.5f, 0f, 3f), 120),
        ("wait", default, 300),
        ("go", new Vector3(119f, 0f, -3f), 300),
        ("go", new Vector3(120.5f, 0f, -3f), 120),
        ("wait", default, 300),
        ("go", new Vector3(124f, 0f, 0f), 300),
        ("go", new Vector3(129f, 0f, 0f), 300),
        ("go", new Vector3(132f, 0f, 0f), 300),
        ("wait", default, 900),
    ];

    /// <summary>
    /// Record equality compares the Hashes list by reference and the other members by value, HeroX
    /// exactly.
    /// </summary>
    private sealed record Run(List<ulong> Hashes, bool Pressed, bool Unlocked, bool Switched, bool TotemHit, bool AltarDone, int Keys, bool PortalOpen, float HeroX);

    /// <summary>
    /// Reads the live world and the current save, so it must run before the scenes are unloaded. A
    /// switch with no entry in the save counts as not struck.
    /// </summary>
    private static Run outcome(Kelvaro.Engine.World world, List<ulong> hashes)
        => new(hashes, DataManager.data!.puzzlesDone.Contains("PUZZLEROOMS-BUTTON-A"),
            world.FindObjectsOfType<LockeableObject>(true).First(l => l.SceneObject.Name == "ButtonGate").isDone,
            DataManager.data.getSwitchObject("PUZZLEROOMS-SWITCH-C")?.state ?? false,
            DataManager.data.puzzlesDone.Contains("PUZZLEROOMS-TOTEM-SWORD"), DataManager.data.puzzlesDone.Contains("PUZZLEROOMS-ALTAR"),
            DataManager.data.discoveredKeys.Count, world.FindObjectsOfType<PortalMonument>(true).First().isOpen,
            PlayerSpawner.Instance!.player!.transform.Position.X);

    /// <summary>The hero's hash mixed with every latched objective of the save, so a room solved differently shows.</summary>
    private static ulong hash()
    {
        // Ids are mixed in the order the save lists them, so the same objectives in another order
        // give another hash. The multiplication wraps at 64 bits.
        ulong h = PlayerSpawner.Instance!.stateHash();
        foreach (string id in DataManager.data!.puzzlesDone)
        {
            foreach (char c in id)
            {
                h = (h ^ c) * 1099511628211UL;
            }
        }
        return h;
    }

    private static Run replay(string file)
    {
        // The main scene is held back so that the replay device is in place before GameBoot starts
        // the level.
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(HeroPlayer).Assembly] });
        var device = ReplayInputDevice.FromFile(file);
        host.World.Module<InputSystem>().SetDevice(device);
        Assert.Null(GameBoot.start(host.World, PuzzleRooms.scene));
        var hashes = new List<ulong>();
        while (!device.Finished)
        {
            host.Step(1);
            // Sampled every 30th frame, and only once the hero and the save exist, since hash
            // reads both.
            if (host.Frame % 30 == 0 && PlayerSpawner.Instance?.player is not null && DataManager.data is not null)
            {
                hashes.Add(hash());
            }
        }
        Run run = outcome(host.World, hashes);
        GameStatics.unloadScenes(host.World);
        return run;
    }

    [Fact]
    public void Steering_through_every_logic_room_solves_them_and_the_recording_replays_the_same_twice()
    {
        // The process id keeps test runs going on at the same time from sharing one file.
        string file = Path.Combine(Path.GetTempPath(), $"kelvaro-puzzlerooms-{Environment.ProcessId}.input");
        try
        {
            Run steered;
            // The block closes the steered level before any replay starts its own.
            using (var rooms = new PuzzleRooms())
            {
                RouteBot.Outcome run = RouteBot.play(rooms.level, Plan);
                // No hashes are sampled while steering, hence the empty list; only the two replays
                // are compared with each other.
                steered = outcome(rooms.world, []);
                File.WriteAllLines(file, run.Lines);
            }
            Assert.True(steered.Pressed, "the plate was not pressed");
            Assert.True(steered.Unlocked, "the gate stayed locked");
            Assert.True(steered.Switched, $"the switch was not struck; the hero stopped at {steered.HeroX}, pressed {steered.Pressed} unlocked {steered.Unlocked}");
            Assert.True(steered.TotemHit, "the blade never solved the totem's first piece");
            Assert.True(steered.AltarDone, $"the altar's fight was not won; the hero stopped at x {steered.HeroX}");
            Assert.Equal(3, steered.Keys);
            Assert.True(steered.PortalOpen, $"the portal stayed shut; the hero stopped at x {steered.HeroX}, {PlayerSpawner.Instance?.player?.sword?.size}");

            Run first = replay(file);
            Run second = replay(file);
            // Two replays that failed in the same way would still match, so the first must be
            // shown to solve the rooms.
            Assert.True(first.Pressed && first.Unlocked && first.Switched && first.TotemHit && first.AltarDone && first.PortalOpen, "the replay did not solve the rooms");
            // More than 30 samples, one per 30 frames, means over 870 frames between first and
            // last, and rules out two empty lists passing as equal.
            Assert.True(first.Hashes.Count > 30, $"only {first.Hashes.Count} hashes");
            Assert.Equal(first.Hashes, second.Hashes);
            // The second run is given the first one's list, because two separate lists with equal
            // contents would make the records unequal.
            Assert.Equal(first, second with { Hashes = first.Hashes });
        }
        finally
        {
            // Deleting a file that was never written does not throw, so a failure during steering
            // still surfaces as itself.
            File.Delete(file);
        }
    }
}
