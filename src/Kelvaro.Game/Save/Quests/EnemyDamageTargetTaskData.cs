/*
 * Relates the task to any damage target whose type is an EnemyTargetType; a null target or type
 * gives false.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save.Quests;

/// <summary>Counts any enemy killed.</summary>
[ContentType("EnemyDamageTargetTaskData")]
public sealed class EnemyDamageTargetTaskData : TaskData
{
    public override bool isTaskRelatedToObject(object? target) => target is IDamageTarget t && t.targetType is EnemyTargetType;
}
