using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Tests.UI;

/// <summary>The main road from the title menu to the first level complete, steered and then replayed from its file.</summary>
public sealed class MainRoadTests
{
    private static string recording => Path.Combine(AppContext.BaseDirectory, "UI", "Recordings", "main-road.input");

    [Fact]
    public void A_new_game_from_the_menu_dies_plays_again_and_completes_the_first_level()
    {
        using var level = new HeroLevel(scene: null);
        MainRoadBot.Outcome run = MainRoadBot.play(level);

        Assert.True(run.Died, "the hero never died");
        Assert.True(run.Respawned, "the respawn was not at the second checkpoint");
        Assert.True(run.Completed, "the level was not completed");
        Assert.True(DataManager.data!.levelComplete);
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } path)
        {
            File.WriteAllLines(path, run.Lines);
        }
    }

    private static List<ulong> replay()
        => RecordedRun.replayFromBoot(recording, () => Assert.True(GameplayUI.Instance?.levelCompleteWindow?.isOpen ?? false, "the replay did not reach the level-complete window"));

    [Fact]
    public void The_recorded_main_road_replays_to_the_same_state_hashes_twice()
    {
        List<ulong> first = replay();
        List<ulong> second = replay();
        RecordedRun.assertSame(first, second);
    }
}
