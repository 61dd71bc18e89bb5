/*
 * Plays one wing of A1_L1 from a saved checkpoint and checks that its rooms are solved, stay
 * solved after a reload, and come out the same in two replays. The first test steers by Plan
 * through RouteBot, reads the result with outcome, then writes the save and opens a second level
 * from it. The second test does not use Plan: it feeds the recorded input file to a bare host and
 * compares state hashes. When Plan changes, the recording must be written anew for both tests to
 * cover the same route.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;
using HeroPlayer = Kelvaro.Game.Players.Player;

namespace Kelvaro.Game.Tests.Level;

/// <summary>
/// A1_L1's orchard wing played from its checkpoint by steering: the yard's button opens the gate and shows the coins,
/// the plant's walk is passed between two clouds, the ball is pushed into its goal and the totem struck down, which
/// opens the cage; the blade takes fire at the pillar and burns the hedge in front of the secret nook. Then the same
/// run replayed from its recording, and the save reloaded.
/// </summary>
public sealed class OrchardTests
{
    /// <summary>
    /// Put into the save by seed, so the hero starts at the orchard and not at the start of the
    /// level.
    /// </summary>
    public const string checkpoint = "A1-L1-CHECKPOINT-ORCHARD";

    private static string recording => Path.Combine(AppContext.BaseDirectory, "Level", "Recordings", "A1_L1-orchard.input");

    /// <summary>
    /// Order matters, since a later room is reached through what an earlier step opened: the walk
    /// through the yard gate follows the button. A wait has no target, so its At is left at
    /// default.
    /// </summary>
    public static readonly (string What, Vector3 At, int Frames)[] Plan =
    [
        ("wait", default, 30),
        ("go", new Vector3(-16f, 0f, 47.5f), 300),
        ("wait", default, 120),
        ("go", new Vector3(-20f, 0f, 51.5f), 300),
        ("go", new Vector3(-23.5f, 0f, 51.5f), 300),
        ("wait", default, 200),
        ("go", new Vector3(-33f, 0f, 51.5f), 400),
        ("go", new Vector3(-40f, 0f, 50.5f), 300),
        ("go", new Vector3(-40f, 0f, 48.5f), 120),
        ("wait", default, 60),
        ("go", new Vector3(-37f, 0f, 50f), 200),
        ("go", new Vector3(-37f, 0f, 46.5f), 200),
        ("go", new Vector3(-38f, 0f, 46.5f), 100),
        ("wait", default, 60),
        ("go", new Vector3(-37f, 0f, 50f), 200),
        ("go", new Vector3(-36f, 0f, 50.8f), 300),
        ("go", new Vector3(-36f, 0f, 53.6f), 150),
        ("wait", default, 150),
        ("go", new Vector3(-36f, 0f, 51f), 150),
        ("go", new Vector3(-40.5f, 0f, 53.2f), 300),
        ("go", new Vector3(-40.5f, 0f, 54.3f), 100),
        ("wait", default, 200),
        ("go", new Vector3(-45f, 0f, 54.6f), 300),
        ("go", new Vector3(-45f, 0f, 55.6f), 100),
        ("wait", default, 240),
        ("go", new Vector3(-44.5f, 0f, 60.5f), 300),
        ("go", new Vector3(-45f, 0f, 56f), 200),
        ("go", new Vector3(-45f, 0f, 49.5f), 400),
        ("wait", default, 60),
    ];

    /// <summary>
    /// A record compares its members by their own equality, and a List is equal only to itself. Two
    /// runs with the same hashes in separate lists are therefore unequal as records.
    /// </summary>
    private sealed record Run(List<ulong> Hashes, bool Button, bool Gate, bool Goal, bool Totem, bool Cage, bool Hedge, int Coins, float HeroX);

    /// <summary>
    /// Inactive objects are searched too, which the cage needs: its bars are switched off once it
    /// is open. A missing name makes First throw.
    /// </summary>
    private static T one<T>(World w, string name)
        where T : Kelvaro.Engine.Scenes.Component
        => w.FindObjectsOfType<T>(includeInactive: true).First(c => c.SceneObject.Name == name);

    /// <summary>
    /// Takes the button, totem and hedge from the save's puzzlesDone, but the gate, goal and cage
    /// from the live objects. After a reload this shows both that the save kept the puzzles and
    /// that the level applied it.
    /// </summary>
    private static Run outcome(World w, List<ulong> hashes)
    {
        SaveState save = DataManager.data!;
        return new Run(hashes, save.puzzlesDone.Contains("A1-L1-BUTTON-YARD"),
            one<Kelvaro.Game.Puzzles.Props.LockeableObject>(w, "YardGate").isDone,
            one<RollingBallGoal>(w, "BallGoal").isDone,
            save.puzzlesDone.Contains("A1-L1-TOTEM-HIGH"),
            !one<Kelvaro.Engine.Scenes.Transform>(w, "CageBars").SceneObject.ActiveSelf,
            save.puzzlesDone.Contains("A1-L1-HEDGE"),
            save.coins, PlayerSpawner.Instance!.player!.transform.Position.X);
    }

    private static void seed(HeadlessHost host) => HeroLevel.seedSeenIntro(host, s => s.checkpointID = checkpoint);

    [Fact]
    public void Steering_through_the_orchard_solves_each_room_and_the_save_keeps_them_solved()
    {
        Run steered;
        // Not a using declaration, because the variable is given a second level below; the finally
        // block disposes the one it holds at the end.
        var level = new HeroLevel(seed);
        try
        {
            Assert.Equal(checkpoint, level.spawner!.checkpoint!.id);
            RouteBot.Outcome run = RouteBot.play(level, Plan);
            steered = outcome(level.world, []);
            // With this variable set to a folder, the steered input is saved there as a new
            // recording. It is written before the checks, so a run that fails them leaves its file
            // too.
            if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } folder)
            {
                File.WriteAllLines(Path.Combine(folder, "A1_L1-orchard.input"), run.Lines);
            }
            Assert.True(steered.Button && steered.Gate, $"the yard gate stayed shut: {steered}");
            Assert.True(steered.Goal, $"the ball never reached its goal: {steered}");
            Assert.True(steered.Totem, $"the totem stands: {steered}");
            Assert.True(steered.Cage, $"the cage stayed shut: {steered}");
            Assert.True(steered.Hedge, $"the hedge was not burnt: {steered}");
            Assert.False(run.Died, "the hero died on the way");

            // Written and reopened: the button, the goal's ball, the totem, the cage and the hedge come back solved.
            byte[] written = SaveText.writeUtf8(DataManager.data!);
            // The save is turned into bytes before the first level is disposed, and the second
            // level starts from those bytes alone, without seed.
            level.Dispose();
            level = new HeroLevel(h => h.Data.Write(HeroLevel.slotOneFile, written));
            level.host.Step(200);
            Run reloaded = outcome(level.world, []);
            Assert.True(reloaded.Button && reloaded.Gate && reloaded.Goal && reloaded.Totem && reloaded.Cage && reloaded.Hedge, $"the reload lost a room: {reloaded}");
        }
        finally
        {
            level.Dispose();
        }
    }

    private static Run replay()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(HeroPlayer).Assembly] });
        var device = ReplayInputDevice.FromFile(recording);
        // The device and the seeded save must be in place before GameBoot.start, so that the level
        // loads from the checkpoint and the recording drives it from its first step.
        host.World.Module<InputSystem>().SetDevice(device);
        seed(host);
        Assert.Null(GameBoot.start(host.World, "A1_L1"));
        var hashes = new List<ulong>();
        while (!device.Finished)
        {
            host.Step(1);
            // Samples the state every 30 frames, and skips frames at which no spawner or player
            // exists yet.
            if (host.Frame % 30 == 0 && PlayerSpawner.Instance is PlayerSpawner spawner && spawner.player is not null)
            {
                hashes.Add(spawner.stateHash());
            }
        }
        // Read before the scenes are unloaded, as outcome looks up live objects and the spawner.
        // Unloading then leaves the next replay to start afresh.
        Run run = outcome(host.World, hashes);
        GameStatics.unloadScenes(host.World);
        return run;
    }

    [Fact]
    public void The_recorded_orchard_run_solves_it_the_same_way_twice()
    {
        Run first = replay();
        Run second = replay();
        Assert.True(first.Goal && first.Cage && first.Hedge, $"the replay did not solve the orchard: {first with { Hashes = [] }}");
        // Keeps the comparison below from passing on empty or very short lists: at least 41
        // samples, 30 frames apart, span 1200 frames or more.
        Assert.True(first.Hashes.Count > 40);
        Assert.Equal(first.Hashes, second.Hashes);
        // The second run borrows the first one's list so that the record comparison covers the
        // other members, among them the coins and the hero's exact X.
        Assert.Equal(first, second with { Hashes = first.Hashes });
    }
}
