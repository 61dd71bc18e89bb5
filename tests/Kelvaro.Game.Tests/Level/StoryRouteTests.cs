/*
 * Steers the hero along fixed lists of steps and checks a short text of what each room left
 * behind. For the first test, play turns a route into held keys frame by frame, with steer
 * choosing the turns, and collects those keys as recording lines. For the second, replay feeds a
 * recorded file to a fresh host and samples state hashes, and two such runs are compared. The room
 * name ties together routes, outcome, expected and the recording file, so a new room needs an
 * entry in each.
 */
using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Level.Cutscenes;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;
using HeroPlayer = Kelvaro.Game.Players.Player;

namespace Kelvaro.Game.Tests.Level;

/// <summary>
/// Each story room of the gadget level walked by steering from the level's start, and its recorded input replayed
/// twice to the same state hashes. With KELVARO_WRITE_RECORDING set to a folder, the steered runs are written there.
/// </summary>
public sealed class StoryRouteTests
{
    /// <summary>From the start along the south of the teleport room to the single-use bridge, and over it.</summary>
    private static readonly (string What, Vector3 At, int Frames)[] toTheWest =
    [
        ("go", new Vector3(128f, 0f, -8f), 240),
        ("go", new Vector3(119f, 0f, -9f), 240),
        ("go", new Vector3(97f, 0f, -11f), 600),
        ("go", new Vector3(96f, 0f, -7f), 120),
        ("wait", default, 40),
        ("go", new Vector3(93f, 0f, -7f), 120),
        ("go", new Vector3(88f, 0f, -7f), 120),
        ("go", new Vector3(80f, 0f, -7f), 300),
        ("wait", default, 30),
    ];

    /// <summary>
    /// Static fields are initialised in the order they are written, so toTheWest has to stand above
    /// this one; below it, it would still be null when spread into the routes.
    /// </summary>
    public static readonly Dictionary<string, (string What, Vector3 At, int Frames)[]> routes = new()
    {
        ["teleport"] =
        [
            ("go", new Vector3(126f, 0f, -6f), 240),
            ("go", new Vector3(110f, 0f, -5f), 400),
            ("wait", default, 180),
        ],
        ["bridges"] = [.. toTheWest, ("go", new Vector3(82f, 0f, 3f), 300), ("wait", default, 30)],
        ["prison"] = [.. toTheWest, ("go", new Vector3(70f, 0f, -1.9f), 300), ("spin", default, 60), ("submit", default, 1200), ("wait", default, 240)],
        ["cutscene"] = [.. toTheWest, ("go", new Vector3(52f, 0f, -8f), 400), ("go", new Vector3(52f, 0f, -5f), 120), ("wait", default, 150), ("submit", default, 900), ("wait", default, 120)],
        ["camera"] = [.. toTheWest, ("go", new Vector3(60f, 0f, -11f), 400), ("go", new Vector3(37f, 0f, -6f), 500), ("wait", default, 60), ("go", new Vector3(37f, 0f, 6f), 200), ("go", new Vector3(27f, 0f, 6f), 200), ("wait", default, 300)],
        ["meadow"] = [.. toTheWest, ("go", new Vector3(12f, 0f, -6f), 900), ("go", new Vector3(11f, 0f, 3f), 200), ("wait", default, 30)],
    };

    /// <summary>
    /// The keys feed both theories, so a route added above is steered and also expects a recording
    /// to replay.
    /// </summary>
    public static TheoryData<string> rooms() => [.. routes.Keys];

    /// <summary>
    /// Plays a route the way a player steers a short blade: it wobbles as it turns, so the hero runs while it points
    /// roughly at the mark. "go" to a point, "spin" left, "submit" (Enter every other frame) or "wait"; windows that
    /// show a reward are read on with Enter. Every change of the held keys is written down as a recorded input line.
    /// </summary>
    private static List<string> play(HeroLevel level, (string What, Vector3 At, int Frames)[] plan)
    {
        var lines = new List<string> { InputRecordingFormat.Header };
        InputSystem input = level.world.Module<InputSystem>();
        // The value that capture returns is handed back to it on the next frame, carrying what was
        // last written from one frame and step to the next.
        string last = string.Empty;
        foreach ((string what, Vector3 at, int frames) in plan)
        {
            // For "go" the frame number is a limit, cut short on arrival; for the other steps it
            // is the full length. A mark not reached in time raises no error here: the next step
            // starts and the room's outcome decides.
            for (int i = 0; i < frames; i++)
            {
                // Each frame chooses its keys from nothing, so a key from the previous frame or
                // step cannot linger.
                level.releaseAll();
                bool reward = Kelvaro.Game.UI.GameplayUI.Instance?.titleRewardFeedbackWindow is { isPresenting: true };
                // Enter is down on even frames and up on odd ones, which makes separate presses
                // instead of one long hold: held at frame 100, released at 101. On the odd frames
                // an open reward window lets the step's own action through.
                if ((what == "submit" || reward) && level.host.Frame % 2 == 0)
                {
                    level.hold(Key.Enter);
                }
                else if (what == "go" && steer(level, at))
                {
                    // Arrival leaves before the host steps, so it costs no frame, and steer has
                    // held no key in that case.
                    break;
                }
                else if (what == "spin")
                {
                    level.hold(Key.A);
                }
                level.host.Step(1);
                last = RouteBot.capture(input, level.host.Frame, last, lines);
            }
        }
        // Doubled braces print as single ones, so a run that stops at frame 4200 closes with
        // {"end":4200}.
        lines.Add($"{{\"end\":{level.host.Frame}}}");
        return lines;
    }

    /// <summary>
    /// Returns true within 0.7 units of the mark, measured without height; otherwise it holds the
    /// keys for this one frame and returns false.
    /// </summary>
    private static bool steer(HeroLevel level, Vector3 at)
    {
        Vector3 to = at - level.hero.transform.Position;
        to.Y = 0f;
        if (to.Length() < 0.7f)
        {
            return true;
        }
        Vector3 d = level.sword.direction;
        Vector3 u = Vector3.Normalize(to);
        // Signed angle in radians from the blade to the mark, positive when D is the way to turn.
        // With the blade along +Z and the mark along +X, the arguments are 1 and 0 and the angle
        // is about 1.57.
        float error = MathF.Atan2((d.Z * u.X) - (d.X * u.Z), Vector3.Dot(d, u));
        // Looks 0.35 s ahead at the present spin, so turning is countered before the blade swings
        // past. With an error of 0.5 and a spin of 2 the prediction is -0.2, and A is held
        // although the mark still lies on the D side.
        float predicted = error - (level.sword.body!.AngularVelocity.Y * 0.35f);
        if (predicted > 0.1f)
        {
            level.hold(Key.D);
        }
        else if (predicted < -0.1f)
        {
            level.hold(Key.A);
        }
        // Uses the present angle, not the predicted one, so he runs within about 29 degrees of the
        // mark even while a turning key is held.
        if (MathF.Abs(error) < 0.5f)
        {
            level.hold(Key.W);
        }
        return false;
    }

    /// <summary>
    /// Replays read from beside the test assembly, while steered runs are written to the folder in
    /// the variable, so a new run changes nothing here until its file is put in place.
    /// </summary>
    private static string recording(string room) => Path.Combine(AppContext.BaseDirectory, "Level", "Recordings", $"GadgetRooms-{room}.input");

    /// <summary>What the room's run must leave behind, read from the save and the level.</summary>
    private static string outcome(string room, Engine.World world)
    {
        SaveState save = DataManager.data!;
        HeroPlayer hero = PlayerSpawner.Instance!.player!;
        Vector3 p = hero.transform.Position;
        // Booleans print as True or False, and the texts must match expected letter for letter.
        // Single throws when the level holds no such object or more than one. A hero at X 110, Z 7
        // is in the pen; at X 116 he is not.
        return room switch
        {
            "teleport" => $"in the pen {p.Z > 6f && p.X > 105f && p.X < 115f}",
            "bridges" => $"broken {save.getBridge("GADGETS-BRIDGE01")?.isHidden ?? false} west {p.X < 86f}",
            "prison" => $"freed {save.isCharacterUnlocked(CharacterType.Butcher)} done {world.FindObjectsOfType<CharacterPrison>(true).Single().isDone}",
            "cutscene" => $"played {!world.FindObjectsOfType<CutsceneBehavior>(true).Single().isSubscribed} free {!HeroPlayer.lockGameplay}",
            "camera" => $"shown {world.FindObjectsOfType<Kelvaro.Game.Level.Triggers.TriggerCameraLookAtDestiny>(true).Single().hasPlayed}",
            "meadow" => $"bent {world.FindObjectsOfType<Vegetation>(true).Count(v => v.isSimulating) > 0}",
            _ => "unknown room",
        };
    }

    /// <summary>
    /// The fallback differs on purpose from the one in outcome, so a room missing from both
    /// switches fails the comparison instead of passing.
    /// </summary>
    private static string expected(string room) => room switch
    {
        "teleport" => "in the pen True",
        "bridges" => "broken True west True",
        "prison" => "freed True done True",
        "cutscene" => "played True free True",
        "camera" => "shown True",
        "meadow" => "bent True",
        _ => "a room with a route",
    };

    [Theory]
    [MemberData(nameof(rooms))]
    public void Steering_from_the_start_plays_each_story_room(string room)
    {
        using var rooms = new StoryRoomsLevel();
        List<string> run = play(rooms.level, routes[room]);
        Assert.True(expected(room) == outcome(room, rooms.level.world), $"{outcome(room, rooms.level.world)}: the hero ended at {rooms.hero.transform.Position}, alive {rooms.hero.isAlive}, spawns {rooms.level.spawner!.spawnCount}");
        // Reached only after the outcome held, so a failed run is not recorded. An unset or empty
        // variable, or a folder that does not exist, skips the writing.
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } folder && Directory.Exists(folder))
        {
            File.WriteAllLines(Path.Combine(folder, $"GadgetRooms-{room}.input"), run);
        }
    }

    private static (List<ulong> Hashes, string Outcome) replay(string room)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(HeroPlayer).Assembly] });
        var device = ReplayInputDevice.FromFile(recording(room));
        // The replay device goes in before the game boots, so the recorded input is in place from
        // the first frame.
        host.World.Module<InputSystem>().SetDevice(device);
        Assert.Null(GameBoot.start(host.World, "GadgetRooms"));
        var hashes = new List<ulong>();
        while (!device.Finished)
        {
            host.Step(1);
            // Samples are taken at frames 30, 60, 90 and so on, but not before a spawner exists.
            if (host.Frame % 30 == 0 && PlayerSpawner.Instance is PlayerSpawner spawner)
            {
                hashes.Add(spawner.stateHash());
            }
        }
        host.Step(1);
        // Read before the scenes are unloaded, because outcome needs the spawner, the hero and the
        // level's objects.
        string end = outcome(room, host.World);
        GameStatics.unloadScenes(host.World);
        return (hashes, end);
    }

    [Theory]
    [MemberData(nameof(rooms))]
    public void Each_recorded_story_room_replays_to_the_same_hashes_and_outcome(string room)
    {
        (List<ulong> hashes, string end) first = replay(room);
        (List<ulong> hashes, string end) second = replay(room);
        Assert.Equal(expected(room), first.end);
        // Two empty lists would compare equal, so at least 21 samples are required, which span 600
        // frames or more.
        Assert.True(first.hashes.Count > 20);
        Assert.Equal(first.hashes, second.hashes);
        Assert.Equal(first.end, second.end);
    }
}
