/*
 * Drives a new game from the title menu with MainRoadBot and checks the outcome it reports, then,
 * in a separate test, replays a stored input recording two times and compares the state hashes of
 * both runs. The replay reads a fixed path beside the test binaries, while the steered run writes
 * to a path taken from an environment variable, so a new recording counts only once it lies at the
 * fixed path.
 */
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.UI;

/// <summary>The main road from the title menu through the story and the first level to the village, steered and then replayed from its file.</summary>
public sealed class MainRoadTests
{
    private static string recording => Path.Combine(AppContext.BaseDirectory, "UI", "Recordings", "main-road.input");

    [Fact]
    public void A_new_game_from_the_menu_reads_the_story_dies_plays_again_completes_the_first_level_and_reaches_the_village()
    {
        using var level = new HeroLevel(scene: null);
        MainRoadBot.Outcome run = MainRoadBot.play(level);

        Assert.True(run.Died, "the hero never died");
        Assert.True(run.Respawned, "the respawn was not at the second checkpoint");
        Assert.True(run.Completed, "the level was not completed");
        Assert.True(run.InHub, "the road did not go on to the village");
        Assert.Contains(SceneName.A1_L1, DataManager.data!.completedLevels);
        // Reached only when the assertions above have passed, so a failed road leaves no
        // recording; an unset or empty variable skips the writing.
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } path)
        {
            File.WriteAllLines(path, run.Lines);
        }
    }

    private static List<ulong> replay()
        => RecordedRun.replayFromBoot(recording, () => Assert.Equal(SceneName.HUB, MainManager.Instance!.currentSceneName));

    [Fact]
    public void The_recorded_main_road_replays_to_the_same_state_hashes_twice()
    {
        List<ulong> first = replay();
        List<ulong> second = replay();
        RecordedRun.assertSame(first, second);
    }
}
