/*
 * Plays each hazard room from its own checkpoint in two ways, both driven by the table of rooms.
 * The first test lets RouteBot steer the hero along the room's plan and checks that the room ends
 * up solved; on request it saves the resulting input lines as a recording. The second feeds the
 * stored recording to two fresh headless hosts and checks that the room is solved again and that
 * both runs give the same hashes and state texts. Both start from the same seeded save, so a
 * recording made by the first fits the second.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Puzzles.Hazards;

/// <summary>
/// Hazard rooms played by their keys from each room's checkpoint: the blade takes fire at the fire pillar and burns
/// the thorn hedge down; it walks into the ice block and sends it to the far wall; it strikes the switch, the fire
/// wall goes out, the colour wall opens and the hero walks through.
/// </summary>
public sealed class HazardRouteTests
{
    /// <summary>
    /// One room's script and its end condition. A plan step names an action, a target and a number
    /// of frames; wait and spin steps carry a zero target. State gives a short text that is used in
    /// failure messages and compared between replays, so it must depend only on the simulation.
    /// Solved is asked once, after the last input.
    /// </summary>
    private sealed record Room(string Checkpoint, (string What, Vector3 At, int Frames)[] Plan, Func<World, string> State, Func<World, bool> Solved);

    /// <summary>
    /// Like the lookups below, this searches the world afresh on each call and includes inactive
    /// objects, so it still works after a hazard is switched off. Single throws unless there is
    /// exactly one.
    /// </summary>
    private static IceBlock ice(World w) => w.FindObjectsOfType<IceBlock>(includeInactive: true).Single();

    private static FireBarrier fire(World w) => w.FindObjectsOfType<FireBarrier>(includeInactive: true).Single();

    private static ColorBarrier color(World w) => w.FindObjectsOfType<ColorBarrier>(includeInactive: true).Single();

    private static Turret turret(World w) => w.FindObjectsOfType<Turret>(includeInactive: true).Single();

    private static LaserTurret laser(World w) => w.FindObjectsOfType<LaserTurret>(includeInactive: true).Single();

    private static PhysicsObstacle stack(World w) => w.FindObjectsOfType<PhysicsObstacle>(includeInactive: true).Single();

    private static Tree tree(World w) => w.FindObjectsOfType<Tree>(includeInactive: true).Single();

    private static StoneHat hat(World w) => w.FindObjectsOfType<StoneHat>(includeInactive: true).Single();

    /// <summary>
    /// Valid only once the spawner has made a hero; before that the access throws. State and Solved
    /// functions that use it must not be called earlier.
    /// </summary>
    private static Player hero => PlayerSpawner.Instance!.player!;

    /// <summary>
    /// Sorted by name so that the alive flags in the state text keep the same order in each run,
    /// whatever order the search returns. The name filter leaves out spikes that are not part of
    /// the hedge.
    /// </summary>
    private static Spike[] hedge(World w) => [.. w.FindObjectsOfType<Spike>(includeInactive: true).Where(s => s.SceneObject.Name.StartsWith("Spike", StringComparison.Ordinal)).OrderBy(s => s.SceneObject.Name)];

    /// <summary>
    /// The key is the test case's name and also part of the recording's file name: "ice" goes with
    /// PuzzleRooms-ice.input. A new entry therefore needs a recording too, or its replay test
    /// fails. The plans, end positions and recordings all depend on the level's layout, so moving a
    /// room or a checkpoint means adjusting its coordinates here and recording it again. Where
    /// Solved asks for a hero position, it lies short of the plan's last target, such as 223.5 for
    /// a walk to 225, so the hero need not stop exactly there.
    /// </summary>
    private static readonly Dictionary<string, Room> rooms = new()
    {
        ["spikes"] = new Room(
            "PUZZLEROOMS-HAZARDS-SPIKES",
            [("wait", Vector3.Zero, 20), ("go", new Vector3(185.5f, 0f, -2f), 300), ("wait", Vector3.Zero, 10), ("go", new Vector3(191f, 0f, -1.5f), 300), ("wait", Vector3.Zero, 120)],
            w => $"{PlayerSpawner.Instance!.player!.sword!.swordEffect} {string.Join(",", hedge(w).Select(s => s.isAlive))}",
            w => hedge(w).All(s => !s.isAlive)),
        ["ice"] = new Room(
            "PUZZLEROOMS-HAZARDS-ICE",
            [("wait", Vector3.Zero, 20), ("go", new Vector3(203f, 0f, 0f), 400), ("wait", Vector3.Zero, 90)],
            w => $"{ice(w).transform.Position} {ice(w).isMoving}",
            w => ice(w).transform.Position.X is > 206f and < 209.5f && Kelvaro.Game.Save.DataManager.data?.getIceBlock(ice(w).id) is not null),
        ["barriers"] = new Room(
            "PUZZLEROOMS-HAZARDS-BARRIERS",
            [("wait", Vector3.Zero, 20), ("go", new Vector3(216.6f, 0f, -2.5f), 400), ("wait", Vector3.Zero, 100), ("go", new Vector3(225f, 0f, 0f), 500)],
            w => $"{fire(w).isDone} {color(w).isDone} {color(w).colliders!.ActiveSelf}",
            w => fire(w).isDone && color(w).isDone && !color(w).colliders!.ActiveSelf && PlayerSpawner.Instance!.player!.transform.Position.X > 223.5f),
        ["turrets"] = new Room(
            "PUZZLEROOMS-HAZARDS-TURRETS",
            [("wait", Vector3.Zero, 20), ("go", new Vector3(228.6f, 0f, -4.6f), 400), ("wait", Vector3.Zero, 60), ("go", new Vector3(234f, 0f, 0f), 400), ("go", new Vector3(240f, 0f, 0f), 400)],
            w => $"{turret(w).isActive} {laser(w).isActive} {turret(w).patternsFired} {hero.health}",
            w => !turret(w).isActive && !laser(w).isActive && hero.isAlive && hero.transform.Position.X > 239f),
        ["movers"] = new Room(
            "PUZZLEROOMS-HAZARDS-MOVERS",
            [("wait", Vector3.Zero, 20), ("go", new Vector3(245f, 0f, 2.5f), 300), ("go", new Vector3(254f, 0f, 2.5f), 500), ("go", new Vector3(255.8f, 0f, 0.5f), 300)],
            w => $"{hero.transform.Position} {hero.health} {PlayerSpawner.Instance!.spawnCount}",
            w => hero.isAlive && hero.transform.Position.X > 255f),
        ["obstacle"] = new Room(
            "PUZZLEROOMS-HAZARDS-OBSTACLE",
            [("wait", Vector3.Zero, 20), ("go", new Vector3(262f, 0f, 0f), 300), ("spin", Vector3.Zero, 90), ("wait", Vector3.Zero, 30), ("go", new Vector3(262.5f, 0f, 0f), 120), ("spin", Vector3.Zero, 90), ("wait", Vector3.Zero, 30), ("go", new Vector3(262.5f, 0f, 0f), 120), ("spin", Vector3.Zero, 90), ("wait", Vector3.Zero, 60), ("go", new Vector3(266f, 0f, 3f), 400), ("go", new Vector3(268.5f, 0f, 0.5f), 300)],
            w => $"{stack(w).isAlive} {stack(w).health} {hero.transform.Position} {hero.health} {PlayerSpawner.Instance!.spawnCount}",
            w => !stack(w).isAlive && hero.transform.Position.X > 267.5f),
        ["rocks"] = new Room(
            "PUZZLEROOMS-HAZARDS-ROCKS",
            [("wait", Vector3.Zero, 20), ("go", new Vector3(277.5f, 0f, 0f), 300), ("spin", Vector3.Zero, 90), ("go", new Vector3(280.5f, 0f, 2f), 300), ("spin", Vector3.Zero, 90), ("wait", Vector3.Zero, 90)],
            w => $"{hat(w).isAlive} {tree(w).hasFallen} {hero.transform.Position}",
            w => !hat(w).isAlive && tree(w).hasFallen),
    };

    /// <summary>
    /// Taken from the table, so a room added there is run by both theories without further changes.
    /// </summary>
    public static TheoryData<string> roomNames => [.. rooms.Keys];

    private static string recording(string room) => Path.Combine(AppContext.BaseDirectory, "Puzzles", "Recordings", $"PuzzleRooms-{room}.input");

    /// <summary>
    /// Returns a callback because HeroLevel takes the seeding as an argument, while the replay
    /// calls it on its own host before booting.
    /// </summary>
    private static Action<HeadlessHost> seed(string room) => host => HeroLevel.seedSeenIntro(host, s => s.checkpointID = rooms[room].Checkpoint);

    /// <summary>With KELVARO_WRITE_RECORDING set to a folder, each run is written there as the room's recorded input file.</summary>
    [Theory]
    [MemberData(nameof(roomNames))]
    public void Steering_by_sight_from_the_rooms_checkpoint_solves_it(string room)
    {
        using var level = new HeroLevel(PuzzleRooms.scene, seed(room));
        // Confirms that the seeded checkpoint was really used. Without this, a misspelt id would
        // show up only as a route that goes wrong from another starting place.
        Assert.Equal(rooms[room].Checkpoint, level.spawner!.checkpoint!.id);
        RouteBot.Outcome run = RouteBot.play(level, rooms[room].Plan);
        Assert.True(rooms[room].Solved(level.world), $"{room} not solved: {rooms[room].State(level.world)}, hero at {level.hero.transform.Position}");
        // The pattern rejects an unset and an empty variable alike. It comes after the solved
        // check, so a route that fails never overwrites a good recording.
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } folder)
        {
            File.WriteAllLines(Path.Combine(folder, $"PuzzleRooms-{room}.input"), run.Lines);
        }
    }

    private sealed record Run(List<ulong> Hashes, List<string> States, bool Solved);

    /// <summary>
    /// Plays a room's recording from start to end in a new host. The device and the save are set
    /// before the boot, so the scene starts with the right input and checkpoint.
    /// </summary>
    private static Run replay(string room)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        var device = ReplayInputDevice.FromFile(recording(room));
        host.World.Module<InputSystem>().SetDevice(device);
        seed(room)(host);
        Assert.Null(GameBoot.start(host.World, PuzzleRooms.scene));
        var hashes = new List<ulong>();
        var states = new List<string>();
        while (!device.Finished)
        {
            host.Step(1);
            // The hero check comes before the sample because several State functions read the hero
            // and would throw without one.
            if (host.Frame % 30 == 0 && PlayerSpawner.Instance is PlayerSpawner spawner && spawner.player is not null)
            {
                hashes.Add(spawner.stateHash());
                states.Add(rooms[room].State(host.World));
            }
        }
        // Solved looks at live objects, so it has to be asked before the scenes are unloaded.
        var run = new Run(hashes, states, rooms[room].Solved(host.World));
        GameStatics.unloadScenes(host.World);
        return run;
    }

    [Theory]
    [MemberData(nameof(roomNames))]
    public void The_rooms_recorded_solution_replays_to_the_same_hashes_and_solves_it(string room)
    {
        Run first = replay(room);
        Run second = replay(room);
        Assert.True(first.Solved, $"the replay did not solve {room}: {first.States.LastOrDefault()}");
        // Guards against two empty or very short lists that would compare as equal; five samples
        // span at least 120 frames.
        Assert.True(first.Hashes.Count > 4);
        Assert.Equal(first.Hashes, second.Hashes);
        Assert.Equal(first.States, second.States);
    }
}
