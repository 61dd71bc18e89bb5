using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Quests;

/// <summary>Full once the hero reaches the task's destination trigger; reached by reports of the task itself.</summary>
[ContentType("ReachDestinyTaskData")]
public sealed class ReachDestinyTaskData : TaskData
{
    public ReachDestinyTaskData()
    {
        totalValue = 1;
    }

    protected override void OnLoaded() => totalValue = 1;
}
