using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save.Quests;

/// <summary>Counts a delivery at a destination of its type.</summary>
[ContentType("DeliveryTaskData")]
public sealed class DeliveryTaskData : TaskData
{
    public GenericTargetType? targetType;

    public override bool isTaskRelatedToObject(object? target) => targetType is not null && target is IDeliveryDestination d && ReferenceEquals(d.targetType, targetType);
}
