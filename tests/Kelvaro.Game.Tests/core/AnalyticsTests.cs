/*
 * Checks what the analytics calls write to the game log and when the run counters are cleared.
 * Each logging test builds a game world, makes one call and then filters the log by the Analytics
 * tag. The counters are static and so carry over between tests, which is why each test that reads
 * them first sets its own values.
 */
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Quality;
using Kelvaro.Game.Save;
using Kelvaro.Game.Services;

namespace Kelvaro.Game.Tests.Core;

public sealed class AnalyticsTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Start_events_are_logged_only_while_analytics_are_on(bool on, int lines)
    {
        using var game = new GameWorld();
        game.main.isAnalyticsOn = on;

        AnalyticsManager.onLevelStart(SceneName.A2_L3, true, false, InputSourceType.Keyboard, QualityType.Low, false);

        Assert.Equal(lines, game.log.Count(e => e.Tag == "Analytics" && e.Message.StartsWith("level_start scene=A2_L3 first_time=True", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Without the main scene the call must return quietly: it may neither throw nor leave an
    /// Analytics line.
    /// </summary>
    [Fact]
    public void Without_the_scene_road_manager_nothing_is_recorded()
    {
        using var game = new GameWorld(withMainScene: false);

        AnalyticsManager.onQuestStart("Quest-Shopkeeper-01", false, InputSourceType.Touch, QualityType.Default, true);

        Assert.Equal(0, game.log.Count(e => e.Tag == "Analytics"));
    }

    [Fact]
    public void Resetting_the_run_metrics_zeroes_every_counter()
    {
        // Every value starts away from zero or empty, so the assertions can pass only if the reset
        // really touched it.
        AnalyticsManager.challengeAttempts = 3;
        AnalyticsManager.questPlayTimes.Add(40);
        AnalyticsManager.activeCharmUsed.Add(2);
        AnalyticsManager.deathCounts = 5;

        AnalyticsManager.resetAnalyticsMetrics();

        Assert.Equal(0, AnalyticsManager.challengeAttempts);
        Assert.Empty(AnalyticsManager.questPlayTimes);
        Assert.Empty(AnalyticsManager.activeCharmUsed);
        Assert.Equal(0, AnalyticsManager.deathCounts);
    }

    /// <summary>
    /// Reporting and resetting are separate decisions. Challenges_A3 writes no line yet takes
    /// deathCounts from 4 to 0, while HUB writes no line and leaves it at 4.
    /// </summary>
    [Theory]
    [InlineData(SceneName.A1_L1, "level_start scene=A1_L1", true)]
    [InlineData(SceneName.DLC_One_A2, "level_start scene=DLC_One_A2", true)]
    [InlineData(SceneName.MG02_Bobby, "minigame_start scene=MG02_Bobby", true)]
    [InlineData(SceneName.Challenges_A3, null, true)]     // challenges report through their quest, and still start afresh
    [InlineData(SceneName.HUB, null, false)]              // other scenes report nothing and keep the run's counters
    [InlineData(SceneName.MainMenu, null, false)]
    public void A_scene_start_reports_levels_and_minigames_and_resets_the_counters_only_for_play_scenes(SceneName scene, string? report, bool resets)
    {
        using var game = new GameWorld();
        game.main.isAnalyticsOn = true;
        DataManager.data = new SaveState();
        game.main.currentSceneName = scene;
        AnalyticsManager.deathCounts = 4;

        SceneLoader.reportStart(game.main);

        string[] lines = [.. game.log.Entries.Where(e => e.Tag == "Analytics").Select(e => e.Message)];
        if (report is null)
        {
            Assert.Empty(lines);
        }
        else
        {
            // Assert.Single also fails on a second line, so a scene reported twice would be
            // caught.
            Assert.StartsWith(report, Assert.Single(lines), StringComparison.Ordinal);
        }
        Assert.Equal(resets ? 0 : 4, AnalyticsManager.deathCounts);
    }
}
