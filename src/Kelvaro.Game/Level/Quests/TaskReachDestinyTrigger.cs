using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Level.Quests;

/// <summary>The destination of a reach task: the hero entering reports the task (its total of 1 counts the first entry only).</summary>
[ContentType("TaskReachDestinyTrigger")]
public class TaskReachDestinyTrigger : TriggerAction
{
    public ReachDestinyTaskData? task;

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player))
        {
            QuestManager.Instance?.updateQuestProgress(task, true);
        }
    }
}
