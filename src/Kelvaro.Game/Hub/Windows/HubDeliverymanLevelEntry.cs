/*
 * Pairs a board level's scene with its unlock condition; without a condition, the level opens only
 * once completed.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Hub.Windows;

/// <summary>One level on the deliveryman's board.</summary>
[ContentType("HubDeliverymanLevelEntry")]
public sealed class HubDeliverymanLevelEntry
{
    public SceneName sceneName = SceneName.A1_L1;

    public ProgressionCondition? unlockCondition;
}
