/*
 * Matches a reported object when it is an Item holding the same target type instance.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save.Quests;

/// <summary>Counts a pick-up of its target type collected.</summary>
[ContentType("CollectItemTaskData")]
public sealed class CollectItemTaskData : TaskData
{
    public GenericTargetType? targetType;

    /// <summary>
    /// An unset type matches nothing, even an item without one.
    /// </summary>
    public override bool isTaskRelatedToObject(object? target) => targetType is not null && target is Item item && ReferenceEquals(item.targetType, targetType);
}
