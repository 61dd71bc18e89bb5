using Kelvaro.Game.Audio;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.UI;

/// <summary>One task's counter on the quest panel; a time task counts its seconds down and reports itself when they run out.</summary>
public sealed class TaskCounter
{
    public TaskCounter(TaskData task)
    {
        this.task = task;
        timeLeft = task is TaskData_Time time ? time.TimeInSeconds : 0f;
    }

    public TaskData task { get; }

    /// <summary>Seconds left of a time task.</summary>
    public float timeLeft { get; private set; }

    public bool timeIsUp { get; private set; }

    public void addTime(float seconds) => timeLeft += seconds;

    public void tick(float dt, QuestManager? quests)
    {
        if (task is not TaskData_Time || timeIsUp)
        {
            return;
        }
        timeLeft -= dt;
        if (timeLeft < 0f)
        {
            timeIsUp = true;
            AudioManager.Instance?.playTimeIsUp();
            quests?.updateQuestProgress(task, true);
        }
        else if (timeLeft < 5f)
        {
            // The last five seconds tick: the item's own gap keeps this from sounding every frame.
            AudioManager.Instance?.playTimeIsFinishing();
        }
    }
}
