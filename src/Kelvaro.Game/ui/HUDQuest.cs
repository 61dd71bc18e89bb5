using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.UI;

/// <summary>
/// The quest panel of the level's interface. So far only what quests need to end: the countdown of every time task
/// of the armed quest, counted on scaled time while the game runs, extended by kills where the task says so, and
/// reported to the quest manager once it has run out. The counters' pictures join with the interface.
/// </summary>
[ContentType("HUDQuest")]
public sealed class HUDQuest : BaseBehavior
{
    private readonly List<TaskCounter> _counters = [];
    private QuestManager? _quests;

    public IReadOnlyList<TaskCounter> counters => _counters;

    protected override void OnEnable()
    {
        _quests = QuestManager.Instance;
        if (_quests is null)
        {
            return;
        }
        _quests.onQuestStarted += questStarted;
        _quests.onQuestCompleted += questCompleted;
        _quests.onReportTarget += reportTarget;
        if (_quests.hasQuestRunning)
        {
            questStarted();
        }
    }

    protected override void OnDisable()
    {
        if (_quests is null)
        {
            return;
        }
        _quests.onQuestStarted -= questStarted;
        _quests.onQuestCompleted -= questCompleted;
        _quests.onReportTarget -= reportTarget;
        _quests = null;
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (World.Time.TimeScale <= 0f)
        {
            return;
        }
        for (int i = 0; i < _counters.Count; i++)
        {
            _counters[i].tick(dt, _quests);
        }
    }

    private void questStarted()
    {
        _counters.Clear();
        if (_quests?.activeQuest is not QuestData quest)
        {
            return;
        }
        foreach (TaskData task in quest.successTasks.Concat(quest.failureTasks))
        {
            if (task is not null && task.hasHudComponent)
            {
                _counters.Add(new TaskCounter(task));
            }
        }
    }

    private void questCompleted(bool success) => _counters.Clear();

    private void reportTarget(object? target)
    {
        if (target is not IDamageTarget { targetType: EnemyTargetType })
        {
            return;
        }
        foreach (TaskCounter counter in _counters)
        {
            if (counter.task is TaskData_Time { AddTimeKillingEnemies: true } time)
            {
                counter.addTime(time.TimeToAdd);
            }
        }
    }
}
