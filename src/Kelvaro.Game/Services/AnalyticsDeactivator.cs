using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Services;

/// <summary>
/// Switches off the engine's own usage analytics, device statistics and performance reporting when created. This
/// engine collects none of them, so the switches are kept here as settings that stay off; the game's own analytics
/// events are not affected.
/// </summary>
[ContentType("AnalyticsDeactivator")]
public sealed class AnalyticsDeactivator : Behaviour
{
    /// <summary>What AnalyticsDeactivator keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public bool engineAnalyticsEnabled;
        public bool deviceStatisticsEnabled;
        public bool performanceReportingEnabled;
    }

    public static bool engineAnalyticsEnabled
    {
        get => RunState.part<RunFields>().engineAnalyticsEnabled;
        private set => RunState.part<RunFields>().engineAnalyticsEnabled = value;
    }

    public static bool deviceStatisticsEnabled
    {
        get => RunState.part<RunFields>().deviceStatisticsEnabled;
        private set => RunState.part<RunFields>().deviceStatisticsEnabled = value;
    }

    public static bool performanceReportingEnabled
    {
        get => RunState.part<RunFields>().performanceReportingEnabled;
        private set => RunState.part<RunFields>().performanceReportingEnabled = value;
    }

    protected override void Awake()
    {
        engineAnalyticsEnabled = false;
        deviceStatisticsEnabled = false;
        performanceReportingEnabled = false;
    }
}
