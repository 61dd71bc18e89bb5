using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Enemies;

/// <summary>Waves gated by the running quest's progress (the counter of its first success task).</summary>
[ContentType("TriggerEnemyProgression")]
public class TriggerEnemyProgression : WatchingEnemyWaveTrigger
{
    protected override bool tryGetGauge(out int value) => tryGetQuestProgress(out value);

    /// <summary>The counter of the running quest's first success task; false with no quest running or a quest without success tasks.</summary>
    public static bool tryGetQuestProgress(out int value)
    {
        value = 0;
        if (QuestManager.Instance is not QuestManager quests || !quests.hasQuestActive || quests.successQuestTaskProgression.Count == 0)
        {
            return false;
        }
        value = quests.successQuestTaskProgression[0];
        return true;
    }
}
