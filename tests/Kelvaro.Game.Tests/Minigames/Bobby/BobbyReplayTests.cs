/*
 * Plays a whole race in two ways: a bot steers it on the BobbyRace harness, and a stored input
 * file drives it on a bare headless host. The bot's test checks that the run ends with laps and
 * points, and can write its input lines out under the file name that the replay reads. replay()
 * boots the scene, feeds the file in frame by frame and sums the run up as a Replayed. Two replays
 * must give equal hash lists and scores, which holds only while the race depends on its input
 * alone.
 */
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Bobby;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Tests.Minigames.Bobby;

/// <summary>A whole race played by steering, and its recorded input replayed twice to the same hashes.</summary>
public sealed class BobbyReplayTests
{
    private static string recording => Path.Combine(AppContext.BaseDirectory, "Minigames", "Bobby", "Recordings", "MG02_Bobby-run.input");

    private sealed record Replayed(List<ulong> Hashes, int Laps, int Quadrants, int Score, bool Ended);

    /// <summary>
    /// Steering along the loop cuts cones, changes quadrants and finishes laps until the clock runs out. With
    /// KELVARO_WRITE_RECORDING set to a folder, the run is written there as the recorded input the replay plays.
    /// </summary>
    [Fact]
    public void Steering_round_the_loop_cuts_cones_finishes_laps_and_ends_on_the_clock()
    {
        using var r = new BobbyRace();
        BobbyBot.Outcome run = BobbyBot.play(r, 60 * 200);
        Assert.True(run.Ended, $"the run never ended (laps {run.Laps}, quadrants {run.Quadrants}, time {r.race.CurrentTime})");
        Assert.True(run.Laps >= 1, $"no lap was finished ({run.Quadrants} quadrant changes)");
        Assert.True(run.Quadrants >= 4);
        Assert.True(run.Score > 100, $"only {run.Score} points");
        // Reached only after the asserts above, so a run that fails them leaves no recording
        // behind.
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } folder && Directory.Exists(folder))
        {
            File.WriteAllLines(Path.Combine(folder, "MG02_Bobby-run.input"), run.Lines);
        }
    }

    private static Replayed replay()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        var device = ReplayInputDevice.FromFile(recording);
        // Set before the boot, so that no frame is stepped without the recorded input.
        host.World.Module<InputSystem>().SetDevice(device);
        Assert.Null(GameBoot.start(host.World, "MG02_Bobby"));
        var hashes = new List<ulong>();
        int quadrants = 0;
        Quadrants last = Quadrants.Quadrant_I;
        while (!device.Finished)
        {
            host.Step(1);
            if (MiniGameUI.Instance?.miniGame is not BobbyManager race)
            {
                continue;
            }
            if (race.PlayerQuadrant != last)
            {
                last = race.PlayerQuadrant;
                quadrants++;
            }
            if (host.Frame % 30 == 0 && PlayerSpawner.Instance is PlayerSpawner spawner)
            {
                // Multiplying one hash by 31 keeps the two from cancelling out when they are
                // equal.
                hashes.Add(spawner.stateHash() ^ (race.stateHash() * 31UL));
            }
        }
        var game = (BobbyManager)MiniGameUI.Instance!.miniGame!;
        var outcome = new Replayed(hashes, game.LapsAmount, quadrants, game.score, GameplayUI.Instance?.isGameOverOpen == true);
        // Unloading comes last because the outcome is read from the scene's live objects.
        GameStatics.unloadScenes(host.World);
        return outcome;
    }

    [Fact]
    public void The_recorded_race_replays_twice_to_the_same_hashes_and_ends_on_the_end_screen()
    {
        Replayed first = replay();
        Replayed second = replay();
        Assert.True(first.Ended, "the replayed race did not end on the end screen");
        Assert.True(first.Laps >= 1);
        Assert.True(first.Quadrants >= 4);
        // Without this, two empty lists would compare as equal; 100 samples, one each 30 frames,
        // span about 3000 frames.
        Assert.True(first.Hashes.Count > 100);
        Assert.Equal(first.Hashes, second.Hashes);
        Assert.Equal(first.Score, second.Score);
    }
}
