using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Quests;

/// <summary>Counts each hit that costs the hero health; reached by reports of its kind.</summary>
[ContentType("PlayerTakeHitTaskData")]
public sealed class PlayerTakeHitTaskData : TaskData
{
}
