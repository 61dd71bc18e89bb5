/*
 * Checks that a round of the archer game is deterministic from its input alone. The first test
 * lets ArcherBot play a live round and can save the keys it held; the second feeds a saved round
 * through a replay device, twice, in a new host each time. During a replay the game state is
 * hashed at regular frames, and the two lists must match. A recording that no longer reaches the
 * end screen fails as well.
 */
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Minigames.Archer;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Tests.Minigames.Archer;

/// <summary>A whole round played by turning the blade, and its recorded input replayed twice to the same hashes.</summary>
public sealed class ArcherReplayTests
{
    /// <summary>
    /// The recording is read from beside the test assembly, under the same file name the first test
    /// writes.
    /// </summary>
    private static string recording => Path.Combine(AppContext.BaseDirectory, "Minigames", "Archer", "Recordings", "MG04_Archer-run.input");

    private sealed record Replayed(List<ulong> Hashes, int Waves, int Reflections, int Score, bool Ended);

    /// <summary>
    /// Guarding for three waves and then letting the arrows through ends the round on the end screen. With
    /// KELVARO_WRITE_RECORDING set to a folder, the round is written there as the recorded input the replay plays.
    /// </summary>
    [Fact]
    public void Guarding_three_waves_then_letting_arrows_through_ends_the_round_on_the_end_screen()
    {
        using var level = new HeroLevel("MG04_Archer");
        // Three waves are guarded, and the round may take at most 14,400 frames.
        ArcherBot.Outcome run = ArcherBot.play(level, 3, 60 * 240);
        Assert.True(run.Ended, $"the round never ended (waves {run.Waves}, reflections {run.Reflections})");
        Assert.True(run.Waves >= 3);
        Assert.True(run.Score > 10, $"only {run.Score} points");
        // Nothing is written unless the variable names a folder that exists, so a normal run
        // leaves no files behind.
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } folder && Directory.Exists(folder))
        {
            File.WriteAllLines(Path.Combine(folder, "MG04_Archer-run.input"), run.Lines);
        }
    }

    private static Replayed replay()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        var device = ReplayInputDevice.FromFile(recording);
        // The device is set before the game boots, so input comes from the recording from the
        // first frame on.
        host.World.Module<InputSystem>().SetDevice(device);
        Assert.Null(GameBoot.start(host.World, "MG04_Archer"));
        var hashes = new List<ulong>();
        while (!device.Finished)
        {
            host.Step(1);
            // Sampling starts once both the archer game and the player spawner exist, then happens
            // on every 30th frame.
            if (host.Frame % 30 == 0 && ArcherHUD.hud?.archerMiniGame is ArcherManager archer && PlayerSpawner.Instance is PlayerSpawner spawner)
            {
                // The factor keeps two equal hashes from cancelling to zero under the exclusive
                // or.
                hashes.Add(spawner.stateHash() ^ (archer.stateHash() * 31UL));
            }
        }
        // The results are read before the scenes are unloaded, while the HUD and its game are
        // still there.
        var game = ArcherHUD.hud!.archerMiniGame!;
        var outcome = new Replayed(hashes, game.wavesCleared, game.reflections, game.score, GameplayUI.Instance?.isGameOverOpen == true);
        GameStatics.unloadScenes(host.World);
        return outcome;
    }

    [Fact]
    public void The_recorded_round_replays_twice_to_the_same_hashes_and_ends_on_the_end_screen()
    {
        Replayed first = replay();
        Replayed second = replay();
        Assert.True(first.Ended, "the replayed round did not end on the end screen");
        Assert.True(first.Waves >= 3, $"{first.Waves} waves");
        // Two empty lists would also be equal. Over 100 samples means more than 3,000 frames were
        // compared.
        Assert.True(first.Hashes.Count > 100);
        Assert.Equal(first.Hashes, second.Hashes);
        Assert.Equal((first.Score, first.Reflections), (second.Score, second.Reflections));
    }
}
