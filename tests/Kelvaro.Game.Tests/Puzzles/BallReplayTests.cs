/*
 * Solves each ball and cannon room twice over: once by a bot steering along the room's plan, and
 * once from recorded input replayed in a bare host. The steering test can write the recording that
 * the replay test reads. A replay hashes the visible state at intervals, and two replays of one
 * recording must give the same list of hashes and an open gate.
 */
using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Puzzles;

/// <summary>Each ball and cannon room solved by steering from its checkpoint, then from its recorded input, twice alike.</summary>
public sealed class BallReplayTests
{
    /// <summary>
    /// Checkpoint and Gate must match ids in the scene, and Name also picks the recording file.
    /// Gate must contain the word "Gate", because the replay finds the room's driver by swapping it
    /// for "Driver". A "wait" step carries no position.
    /// </summary>
    public sealed record Room(string Name, string Checkpoint, string Gate, (string What, Vector3 At, int Frames)[] Plan);

    public static readonly Room[] rooms =
    [
        new("goal", BallRooms.checkpointId, "goalRoomGate",
            [("go", new Vector3(301f, 0f, 0f), 200), ("go", new Vector3(306f, 0f, 0f), 200), ("wait", default, 200)]),
        new("wear", "PUZZLEROOMS-BALLS-WEAR", "wearRoomGate",
            [("go", new Vector3(326.2f, 0f, 0f), 200), ("go", new Vector3(331f, 0f, 0f), 200), ("go", new Vector3(327f, 0f, 5f), 200), ("wait", default, 420)]),
        new("cannon", "PUZZLEROOMS-BALLS-CANNON", "cannonRoomGate",
            [("wait", default, 150), ("go", new Vector3(353f, 0f, -4.2f), 200), ("wait", default, 20), ("go", new Vector3(355f, 0f, 0.4f), 200), ("wait", default, 360)]),
        new("bounce", "PUZZLEROOMS-BALLS-BOUNCE", "bounceRoomGate",
            [("go", new Vector3(379.5f, 0f, 2.8f), 200), ("wait", default, 150), ("go", new Vector3(378f, 0f, 5f), 200), ("go", new Vector3(379.5f, 0f, 2.8f), 200), ("wait", default, 200)]),
    ];

    public static TheoryData<string> roomNames => [.. rooms.Select(r => r.Name)];

    private static Room room(string name) => rooms.Single(r => r.Name == name);

    private static string recording(string name) => Path.Combine(AppContext.BaseDirectory, "Puzzles", "Recordings", $"PuzzleRooms-{name}.input");

    /// <summary>What a player would notice of the rooms: the hero and the save, every ball, goal, obstacle and cannon.</summary>
    private static ulong hash(Kelvaro.Engine.World world)
    {
        ulong h = PlayerSpawner.Instance?.stateHash() ?? 0UL;
        void mix(long v)
        {
            for (int i = 0; i < 8; i++)
            {
                // Takes the value a byte at a time from the lowest and multiplies after each, so
                // order counts. Two runs agree only if objects are also visited in the same order.
                h = (h ^ (byte)(v >> (i * 8))) * 1099511628211UL;
            }
        }
        void mixPoint(Vector3 p)
        {
            // Positions count in thousandths of a unit, so 1.2344 enters as 1234 and smaller
            // differences mostly vanish.
            mix((long)MathF.Round(p.X * 1000f));
            mix((long)MathF.Round(p.Y * 1000f));
            mix((long)MathF.Round(p.Z * 1000f));
        }
        foreach (RollingBall b in world.FindObjectsOfType<RollingBall>())
        {
            mixPoint(b.transform.Position);
            mix(b.isActive ? 1 : 0);
        }
        foreach (RollingBallGoal g in world.FindObjectsOfType<RollingBallGoal>())
        {
            mix(g.ballCounter);
        }
        foreach (RollingBallObstacle o in world.FindObjectsOfType<RollingBallObstacle>())
        {
            mix(o.bounceCounter);
        }
        foreach (Cannon c in world.FindObjectsOfType<Cannon>())
        {
            mix(c.shotCount);
        }
        foreach (BounceProjectile p in world.FindObjectsOfType<BounceProjectile>())
        {
            mixPoint(p.transform.Position);
        }
        return h;
    }

    /// <summary>
    /// Steering by sight from the room's checkpoint opens its gate. With KELVARO_WRITE_RECORDING set to a folder, the
    /// run is written there as the room's recorded input file.
    /// </summary>
    [Theory]
    [MemberData(nameof(roomNames))]
    public void Steering_through_the_room_opens_its_gate(string name)
    {
        Room r = room(name);
        using var level = new BallRooms(save => save.checkpointID = r.Checkpoint);
        // Confirms that the save really placed the hero at this room before the bot walks a plan
        // meant for it.
        Assert.Equal(r.Checkpoint, level.level.spawner!.checkpoint!.id);
        RouteBot.Outcome run = RouteBot.play(level.level, r.Plan);
        Assert.False(level.obj(r.Gate).ActiveSelf, $"the {name} room's gate is still shut; hero at {level.level.hero.transform.Position}");
        // Reached only after the gate has opened, so a failed run is not written as a recording.
        // An unset or empty variable skips the writing.
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } folder)
        {
            File.WriteAllLines(Path.Combine(folder, $"PuzzleRooms-{name}.input"), run.Lines);
        }
    }

    private static (List<ulong> Hashes, bool Open) replay(Room r)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        var device = ReplayInputDevice.FromFile(recording(r.Name));
        // The device and the save are both in place before the boot, so the level starts at the
        // checkpoint and takes its input from the file.
        host.World.Module<InputSystem>().SetDevice(device);
        BallRooms.seed(host, save => save.checkpointID = r.Checkpoint);
        Assert.Null(GameBoot.start(host.World, BallRooms.scene));
        var hashes = new List<ulong>();
        while (!device.Finished)
        {
            host.Step(1);
            // Sampling during the run catches two replays that drift apart and end alike, and the
            // differing index shows roughly when it happened.
            if (host.Frame % 20 == 0)
            {
                hashes.Add(hash(host.World));
            }
        }
        // Inactive objects are included because an open gate is an inactive one. The driver must
        // exist too: for goalRoomGate that is goalRoomDriver.
        bool open = host.World.FindObjectsOfType<SetStatePuzzle>(includeInactive: true).Any(s => s.SceneObject.Id == r.Gate.Replace("Gate", "Driver", StringComparison.Ordinal))
            && !host.World.FindObjectsOfType<Kelvaro.Engine.Scenes.Transform>(includeInactive: true).First(t => t.SceneObject.Id == r.Gate).SceneObject.ActiveSelf;
        // Clears the loaded scenes before the host goes, since the second replay runs in the same
        // process.
        GameStatics.unloadScenes(host.World);
        return (hashes, open);
    }

    [Theory]
    [MemberData(nameof(roomNames))]
    public void The_recorded_room_opens_its_gate_the_same_way_twice(string name)
    {
        Room r = room(name);
        (List<ulong> first, bool firstOpen) = replay(r);
        (List<ulong> second, bool secondOpen) = replay(r);
        Assert.True(firstOpen, $"the recorded {name} run left its gate shut");
        Assert.True(secondOpen);
        // Two empty lists would compare equal, so the recording must be long enough for more than
        // ten samples, which is over 200 frames.
        Assert.True(first.Count > 10);
        Assert.Equal(first, second);
    }
}
