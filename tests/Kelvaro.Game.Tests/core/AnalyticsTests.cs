using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Quality;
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
}
