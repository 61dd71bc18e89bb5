using Kelvaro.Engine.Text;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Hud;

/// <summary>The pictures of the quest panel's counters: the task's own picture when it names one, else one by kind.</summary>
public static class QuestIcons
{
    public const string clockIcon = "Pictures/Quests/Clock";
    public const string enemyIcon = "Pictures/Quests/Enemy";
    public const string taskIcon = "Pictures/Quests/Task";

    /// <summary>Pixels a counter picture is drawn at (shown at 36 on the reference canvas, sharp up to 2x).</summary>
    public const int size = 72;

    public static Sprite? forTask(TaskData task)
    {
        string kind = task switch
        {
            TaskData_Time => clockIcon,
            EnemyDamageTargetTaskData or TaskData_KillEnemyWithBall or TaskData_KillEnemyWithFire or TaskData_StopEnemyBirth or KillEnemyReflectingShotTaskData => enemyIcon,
            _ => taskIcon,
        };
        return load(task.taskHUDIcon) ?? load(kind);
    }

    private static Sprite? load(string path) => UIPictures.load(path, size);
}
