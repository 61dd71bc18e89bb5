using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Quests;

/// <summary>Counts each rolling-ball obstacle destroyed; reached by reports of its kind.</summary>
[ContentType("TaskData_DestroyObstacleWithBall")]
public sealed class TaskData_DestroyObstacleWithBall : TaskData
{
}
