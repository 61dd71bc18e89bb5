using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Quests;

/// <summary>Counts the enemies alive at once: up at each spawn, down at each kill; as a failure task it fails the quest when that many live together; reached by reports of its kind.</summary>
[ContentType("TaskData_StopEnemyBirth")]
public sealed class TaskData_StopEnemyBirth : TaskData
{
}
