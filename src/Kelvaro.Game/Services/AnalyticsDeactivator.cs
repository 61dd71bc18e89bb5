using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Services;

/// <summary>
/// Switches off the engine's own usage analytics, device statistics and performance reporting when created. This
/// engine collects none of them, so the switches are kept here as settings that stay off; the game's own analytics
/// events are not affected.
/// </summary>
[ContentType("AnalyticsDeactivator")]
public sealed class AnalyticsDeactivator : Behaviour
{
    public static bool engineAnalyticsEnabled { get; private set; }

    public static bool deviceStatisticsEnabled { get; private set; }

    public static bool performanceReportingEnabled { get; private set; }

    protected override void Awake()
    {
        engineAnalyticsEnabled = false;
        deviceStatisticsEnabled = false;
        performanceReportingEnabled = false;
    }
}
