using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Quests;

/// <summary>Counts an enemy hit and damaged by a reflected projectile; reached by reports of its kind.</summary>
[ContentType("KillEnemyReflectingShotTaskData")]
public sealed class KillEnemyReflectingShotTaskData : TaskData
{
}
