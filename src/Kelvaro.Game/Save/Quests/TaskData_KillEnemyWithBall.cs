using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Quests;

/// <summary>Counts each enemy killed by a rolling ball; reached by reports of its kind.</summary>
[ContentType("TaskData_KillEnemyWithBall")]
public sealed class TaskData_KillEnemyWithBall : TaskData
{
}
