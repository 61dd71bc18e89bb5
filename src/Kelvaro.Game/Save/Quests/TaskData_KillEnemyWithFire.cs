using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Quests;

/// <summary>Counts each enemy killed by fire; reached by reports of its kind.</summary>
[ContentType("TaskData_KillEnemyWithFire")]
public sealed class TaskData_KillEnemyWithFire : TaskData
{
}
