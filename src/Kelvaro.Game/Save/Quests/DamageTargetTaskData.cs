using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save.Quests;

/// <summary>Counts a target of its type killed, broken or cut.</summary>
[ContentType("DamageTargetTaskData")]
public sealed class DamageTargetTaskData : TaskData
{
    public GenericTargetType? targetType;

    public override bool isTaskRelatedToObject(object? target) => targetType is not null && target is IDamageTarget t && ReferenceEquals(t.targetType, targetType);
}
