/*
 * Plays the butcher from the village and back in two ways. The first test lets ButcherRoadBot
 * steer a live level and checks the score it brings home; it can also write the key presses to a
 * file. The second feeds a recorded input file to a headless host twice and compares the state
 * hashes of both passes, so any step that depends on something other than input and save breaks
 * it.
 */
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Minigames.Butcher;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Minigames.Butcher;

/// <summary>A whole butcher run from the village's travel board and back, steered and then replayed from its file.</summary>
public sealed class ButcherRoadTests
{
    private static string recording => Path.Combine(AppContext.BaseDirectory, "Minigames", "Butcher", "Recordings", "butcher-road.input");

    [Fact]
    public void From_the_travel_board_a_whole_run_scores_and_comes_home()
    {
        using var level = new HeroLevel("HUB", ButcherRoadBot.seedSave, waitForHero: false);
        ButcherRoadBot.Outcome run;
        try
        {
            run = ButcherRoadBot.play(level);
        }
        finally
        {
            // These are static and outlive the level, so they are reset even when the run throws;
            // otherwise later tests would inherit a locked or selected village.
            PlayerHUB.lockMovement = false;
            HubCharacter.selectedCharacter = null;
        }
        // The bot stops cutting after four completed requests, so three is the least accepted.
        Assert.True(run.Completed >= 3, $"only {run.Completed} requests completed");
        Assert.True(run.Score > 0);
        Assert.Equal(run.Score, DataManager.data!.miniGameZidezozezuvBestScore);
        Assert.True(run.BackInHub);
        // With KELVARO_WRITE_RECORDING set to a path, the run is written there.
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } path)
        {
            File.WriteAllLines(path, run.Lines);
        }
    }

    private static (List<ulong> Hashes, int Best) replay()
    {
        Config.instance = new Config();
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        var device = ReplayInputDevice.FromFile(recording);
        host.World.Module<InputSystem>().SetDevice(device);
        ButcherRoadBot.seedSave(host);
        Assert.Null(GameBoot.start(host.World, "HUB"));
        // The XOR binds tighter than the null fallbacks and is null if either side is. The
        // butcher's hash thus counts only while manager and spawner both exist; otherwise the
        // village's is used, then the scene number.
        List<ulong> hashes = RecordedRun.hashes(host, device, () => ButcherManager.instance?.stateHash() ^ PlayerSpawner.Instance?.stateHash()
            ?? HubController.instance?.stateHash() ?? (ulong)(MainManager.Instance?.currentSceneName ?? 0));
        int best = DataManager.data!.miniGameZidezozezuvBestScore;
        Assert.True(best > 0, "the replayed run stored no best score");
        Assert.Equal(SceneName.HUB, MainManager.Instance!.currentSceneName);
        GameStatics.unloadScenes(host.World);
        return (hashes, best);
    }

    [Fact]
    public void The_recorded_run_replays_to_the_same_state_hashes_twice()
    {
        (List<ulong> first, int best) = replay();
        (List<ulong> second, int again) = replay();
        RecordedRun.assertSame(first, second);
        Assert.Equal(best, again);
    }
}
