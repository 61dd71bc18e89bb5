using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Hub;

/// <summary>The loop through the village: the shop, the board, the first level and home again, steered and then replayed from its file.</summary>
public sealed class HubWorldLoopTests
{
    private static string recording => Path.Combine(AppContext.BaseDirectory, "Hub", "Recordings", "hub-loop.input");

    [Fact]
    public void From_the_village_a_heart_part_the_first_level_and_home_to_see_it_done_on_the_map()
    {
        using var level = new HeroLevel("HUB", HubWorldLoopBot.seedSave, waitForHero: false);
        HubWorldLoopBot.Outcome run;
        try
        {
            run = HubWorldLoopBot.play(level);
        }
        finally
        {
            // The village's static holds outlive the world; a run stopped half-way must not leave them to the next test.
            PlayerHUB.lockMovement = false;
            HubCharacter.selectedCharacter = null;
        }
        Assert.True(run.Bought, "no heart part was bought");
        Assert.True(run.Completed, "the level was not completed");
        Assert.True(run.Animated, "the map did not play the level's completion");
        // With KELVARO_WRITE_RECORDING set to a path, the run is written there, and its seed save beside it in a
        // data folder for `kelvaro play --data`.
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } path)
        {
            File.WriteAllLines(path, run.Lines);
            string data = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "hub-loop-data");
            Directory.CreateDirectory(data);
            (string name, byte[] bytes) = HubWorldLoopBot.seed(new Engine.Content.ContentManager(level.world, Engine.Content.ContentManager.FindContentRoot()));
            File.WriteAllBytes(Path.Combine(data, name), bytes);
        }
    }

    private static List<ulong> replay()
    {
        Config.instance = new Config();
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        var device = ReplayInputDevice.FromFile(recording);
        host.World.Module<InputSystem>().SetDevice(device);
        HubWorldLoopBot.seedSave(host);
        Assert.Null(GameBoot.start(host.World, "HUB"));
        List<ulong> hashes = RecordedRun.hashes(host, device, () => PlayerSpawner.Instance?.stateHash() ?? HubController.instance?.stateHash() ?? (ulong)(MainManager.Instance?.currentSceneName ?? 0));
        Assert.True(DataManager.data!.completedLevels.Contains(SceneName.A1_L1), "the replay did not finish the first level");
        Assert.NotEmpty(DataManager.data.purchasedItems);
        Assert.Contains(SceneName.A1_L1, ((Kelvaro.Game.Hub.Windows.HubTravelBoardWindow)HubUI.Instance!.hubTravelWindow!).map!.lastAnimated);
        Assert.Equal(SceneName.HUB, MainManager.Instance!.currentSceneName);
        GameStatics.unloadScenes(host.World);
        return hashes;
    }

    [Fact]
    public void The_recorded_loop_replays_to_the_same_state_hashes_twice()
    {
        List<ulong> first = replay();
        List<ulong> second = replay();
        RecordedRun.assertSame(first, second);
    }
}
