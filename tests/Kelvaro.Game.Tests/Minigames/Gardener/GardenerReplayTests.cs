/*
 * Plays whole gardener runs in two ways: live, with a bot that fights in an arena, and from an
 * input recording fed to a headless host frame by frame. The live test can write the bot's input
 * lines under the same file name that the replay loads from the test output folder. The replay
 * test plays the recording in two hosts, one after the other, and compares the state hashes
 * sampled on the way as well as the final score and kills.
 */
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Gardener;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Tests.Minigames.Gardener;

/// <summary>A whole run from the first wave played by fighting, and its recorded input replayed twice to the same hashes.</summary>
public sealed class GardenerReplayTests
{
    private static string recording => Path.Combine(AppContext.BaseDirectory, "Minigames", "Gardener", "Recordings", "MG03_Gardener-run.input");

    private sealed record Replayed(List<ulong> Hashes, int Waves, int Kills, int Score, bool Ended);

    /// <summary>
    /// From the first wave the bot fights until the hero falls. With KELVARO_WRITE_RECORDING set to a folder, the
    /// run is written there as the recorded input the replay plays.
    /// </summary>
    [Fact]
    public void A_whole_run_from_the_first_wave_fights_until_the_hero_falls()
    {
        using var a = new GardenerArena();
        // The wave count sets no practical limit, so the cap of 60 * 900 = 54000 frames is what
        // keeps a run that never ends from hanging the test.
        GardenerBot.Outcome run = GardenerBot.play(a, fightWaves: int.MaxValue, maxFrames: 60 * 900);
        Assert.True(run.Ended, $"the run never ended (waves {run.Waves}, kills {run.Kills})");
        Assert.True(run.Waves >= 2, $"only {run.Waves} waves beaten");
        Assert.True(run.Score >= run.Kills && run.Kills >= 5);
        // With the variable unset or empty, or naming a folder that does not exist, nothing is
        // written and the test still passes.
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } folder && Directory.Exists(folder))
        {
            File.WriteAllLines(Path.Combine(folder, "MG03_Gardener-run.input"), run.Lines);
        }
    }

    private static Replayed replay()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        var device = ReplayInputDevice.FromFile(recording);
        host.World.Module<InputSystem>().SetDevice(device);
        Assert.Null(GameBoot.start(host.World, "MG03_Gardener"));
        var hashes = new List<ulong>();
        while (!device.Finished)
        {
            host.Step(1);
            // Samples every 30th frame, and only while both the gardener game and the player
            // spawner exist, so frames spent loading add no hash.
            if (host.Frame % 30 == 0 && MiniGameUI.Instance?.miniGame is GardenerManager game && PlayerSpawner.Instance is PlayerSpawner spawner)
            {
                // Without the factor, two equal hashes would cancel to zero in the XOR; the
                // product simply wraps within 64 bits.
                hashes.Add(spawner.stateHash() ^ (game.stateHash() * 31UL));
            }
        }
        // The results are read before the scenes are unloaded, as they come from live scene
        // objects.
        var gardener = (GardenerManager)MiniGameUI.Instance!.miniGame!;
        var outcome = new Replayed(hashes, gardener.wavesFinished, gardener.enemiesKilledSession, gardener.score, GameplayUI.Instance?.isGameOverOpen == true);
        GameStatics.unloadScenes(host.World);
        return outcome;
    }

    [Fact]
    public void The_recorded_run_replays_twice_to_the_same_hashes_and_ends_on_the_end_screen()
    {
        Replayed first = replay();
        Replayed second = replay();
        Assert.True(first.Ended, "the replayed run did not end on the end screen");
        Assert.True(first.Waves >= 2, $"the replay beat {first.Waves} waves");
        Assert.True(first.Hashes.Count > 100);
        // The lists must match in length and order, so a single diverging sample fails the replay.
        Assert.Equal(first.Hashes, second.Hashes);
        Assert.Equal((first.Score, first.Kills), (second.Score, second.Kills));
    }
}
