/*
 * Matches a QuestLevelObject by target type reference.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save.Quests;

/// <summary>Counts a quest object of its type found.</summary>
[ContentType("FindObjectTaskData")]
public sealed class FindObjectTaskData : TaskData
{
    public GenericTargetType? targetType;

    /// <summary>
    /// Without the null check, an unset type would match objects whose type is also null.
    /// </summary>
    public override bool isTaskRelatedToObject(object? target) => targetType is not null && target is QuestLevelObject o && ReferenceEquals(o.targetType, targetType);
}
