using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Hub.Windows;

/// <summary>The deliveryman's board as content: its levels in order, each with what opens it, and his lines.</summary>
[ContentType("HubDeliverymanData")]
public sealed class HubDeliverymanData : DataAsset
{
    public List<HubDeliverymanLevelEntry> levels = [];

    /// <summary>Dialogue-table keys of the lines he greets the player with, one picked at random.</summary>
    public List<string> deliverymanMessages = [];
}
