/*
 * Takes the hero from the glade's checkpoint to the goal in two ways and judges both through
 * outcome, which reads the save and the level-complete window. The steering test lets RouteBot
 * follow GladeRoute.Plan and can write the input lines it produced. The replay test feeds the
 * recorded file to a fresh headless host twice and compares the state hashes taken on the way.
 * Both ways start from GladeRoute.seedSave, which must run before the level boots.
 */
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI;
using HeroPlayer = Kelvaro.Game.Players.Player;

namespace Kelvaro.Game.Tests.Level;

/// <summary>The glade and the switch room played to the end goal, by steering and then from the recorded file.</summary>
public sealed class GladeReplayTests
{
    private static string recording => Path.Combine(AppContext.BaseDirectory, "Level", "Recordings", "A1_L1-glade.input");

    /// <summary>
    /// Record equality compares the Hashes list by reference, so two runs with equal hashes in
    /// separate lists are still unequal as records.
    /// </summary>
    private sealed record Run(List<ulong> Hashes, int Coins, bool ChestFound, bool Switched, bool Complete, bool WindowOpen);

    /// <summary>
    /// Reads static game state, so call it while the level is still loaded. A switch missing from
    /// the save or a missing window counts as false.
    /// </summary>
    private static Run outcome(List<ulong> hashes)
    {
        SaveState save = DataManager.data!;
        return new Run(hashes, save.coins, save.discoveredChests.Contains("A1-L1-CHEST01"),
            save.getSwitchObject("A1-L1-SWITCH01")?.state ?? false, save.levelComplete, GameplayUI.Instance?.levelCompleteWindow?.isOpen ?? false);
    }

    private static Run replay()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(HeroPlayer).Assembly] });
        var device = ReplayInputDevice.FromFile(recording);
        host.World.Module<InputSystem>().SetDevice(device);
        GladeRoute.seedSave(host);
        Assert.Null(GameBoot.start(host.World, "A1_L1"));
        var hashes = new List<ulong>();
        while (!device.Finished)
        {
            host.Step(1);
            // Samples every 30th frame, and only once a spawner exists, so loading frames add no
            // hash.
            if (host.Frame % 30 == 0 && PlayerSpawner.Instance is PlayerSpawner spawner)
            {
                hashes.Add(spawner.stateHash());
            }
        }
        // Must come before the unload, because the window's state is read from the live UI.
        Run run = outcome(hashes);
        GameStatics.unloadScenes(host.World);
        return run;
    }

    /// <summary>
    /// Steering by sight from the glade's checkpoint reaches the goal with everything on the way done. With
    /// KELVARO_WRITE_RECORDING set to a path, the run is written there as a recorded input file.
    /// </summary>
    [Fact]
    public void Steering_through_the_glade_and_the_switch_room_reaches_the_goal()
    {
        using var level = new HeroLevel(GladeRoute.seedSave);
        // The plan's coordinates start from this checkpoint, so a wrong start fails here rather
        // than somewhere along the route.
        Assert.Equal(RoomsLevel.gladeCheckpoint, level.spawner!.checkpoint!.id);
        RouteBot.Outcome run = RouteBot.play(level, GladeRoute.Plan);
        Run end = outcome([]);
        // Gathered for the coin failure message, to show how far the bot got.
        string where = $"crate {level.world.FindObjectsOfType<Kelvaro.Game.Puzzles.Props.BreakableObject>(true).First(b => b.SceneObject.Name == "crate01").isAlive} chest {level.world.FindObjectsOfType<Kelvaro.Game.Level.Items.Chest>(true).First().health} bushes {level.world.FindObjectsOfType<Kelvaro.Game.Puzzles.Props.CuttableObject>(true).Count(c => !c.isAlive)} hero {level.hero.transform.Position} switch {end.Switched} done {end.Complete}";
        Assert.True(end.Coins >= 9, $"only {end.Coins} coins; {where}");
        Assert.True(end.ChestFound, "the chest was not recorded as found");
        Assert.True(end.Switched, "the switch is off");
        Assert.True(end.Complete, "the level was not completed");
        Assert.True(end.WindowOpen, "the level-complete window did not open");
        // An empty variable counts as unset, so an ordinary test run writes nothing.
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } path)
        {
            File.WriteAllLines(path, run.Lines);
        }
    }

    [Fact]
    public void The_recorded_glade_run_reaches_the_goal_the_same_way_twice()
    {
        Run first = replay();
        Run second = replay();
        Assert.True(first.Complete, "the replay did not reach the goal");
        Assert.True(first.ChestFound && first.Switched && first.WindowOpen);
        // More than 60 samples means over 1800 frames, and keeps the next comparison from passing
        // on two empty lists.
        Assert.True(first.Hashes.Count > 60);
        Assert.Equal(first.Hashes, second.Hashes);
        // Giving the second run the first's list makes the references equal, so this compares the
        // remaining fields.
        Assert.Equal(first, second with { Hashes = first.Hashes });
    }
}
