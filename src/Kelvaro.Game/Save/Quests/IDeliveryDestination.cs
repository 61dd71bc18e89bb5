using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save.Quests;

/// <summary>A place a delivery task counts deliveries at.</summary>
public interface IDeliveryDestination
{
    GenericTargetType? targetType { get; }
}
