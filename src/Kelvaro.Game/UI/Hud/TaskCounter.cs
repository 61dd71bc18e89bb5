using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Hud;

/// <summary>
/// One task on the quest panel: its picture and either its progress over its total or, for a timed task, the time
/// left. A timed task counts down on scaled time (so it stops while play is frozen), warns once for each of its
/// last five seconds, reports itself once when it runs out, and gains time for enemy kills when the task says so.
/// </summary>
[ContentType("TaskCounter")]
public sealed class TaskCounter : BaseBehavior
{
    /// <summary>Seconds before the end during which every second passed plays the warning.</summary>
    public const float warningSeconds = 5f;

    public TaskData? currentTaskData;

    public ResizeParentWidth? resizeParentWidth;

    public Image? taskIcon;

    public UIText? taskTexts;

    public SceneObject? lastElementeInHierarchyToStartResize;

    public bool isTimeTask;

    public bool isTimeStarted;

    public float currentTime;

    public float timeToAdd;

    /// <summary>The panel that shows the floating bonus texts.</summary>
    public HUDQuest? panel;

    private int _shownSeconds = -1;

    protected override void Awake()
    {
        base.Awake();
        if (taskTexts is not null)
        {
            resizeParentWidth ??= findResizer(taskTexts.Transform);
            lastElementeInHierarchyToStartResize = taskTexts.SceneObject;
        }
    }

    public void SetTask(TaskData? task, int taskProgression)
    {
        currentTaskData = null;
        isTimeTask = false;
        isTimeStarted = false;
        currentTime = 0f;
        timeToAdd = 0f;
        _shownSeconds = -1;
        if (task is null)
        {
            return;
        }
        currentTaskData = task;
        isTimeTask = task is TaskData_Time;
        if (taskIcon is not null)
        {
            taskIcon.Sprite = QuestIcons.forTask(task);
        }
        if (task is TaskData_Time time)
        {
            currentTime = time.TimeInSeconds;
            timeToAdd = time.TimeToAdd;
            showTime();
        }
        else
        {
            showProgress(taskProgression);
        }
        startRoutine(waitTextResize(), RoutineSegment.Update);
    }

    public void RefreshTask(int taskProgression)
    {
        if (currentTaskData is null || isTimeTask)
        {
            return;
        }
        showProgress(taskProgression);
        startRoutine(waitTextResize(), RoutineSegment.Update);
    }

    public void onQuestStarted()
    {
    }

    public void onQuestStartFeedbackCompleted() => isTimeStarted = isTimeTask;

    public void onQuestCompleted(bool success) => isTimeStarted = false;

    /// <summary>A progress report: a kill of an enemy buys time on a timed task that grants it.</summary>
    public void onReportTarget(object? target)
    {
        if (currentTaskData is not TaskData_Time { AddTimeKillingEnemies: true })
        {
            return;
        }
        if (target is IDamageTarget { targetType: EnemyTargetType } enemy)
        {
            AddTime(enemy.targetObject?.Transform.Position ?? Vector3.Zero);
        }
    }

    public void AddTime(Vector3 timeMessagePosition)
    {
        if (currentTime <= 0f || timeToAdd <= 0f)
        {
            return;
        }
        currentTime += timeToAdd;
        showTime();
        ShowFeedbackMessage("+" + ((int)timeToAdd).ToString(System.Globalization.CultureInfo.InvariantCulture), timeMessagePosition + new Vector3(0f, 2f, 0f));
    }

    public void ShowFeedbackMessage(string message, Vector3 position) => panel?.showFloatingText(message, position);

    /// <summary>Lets the text take its new size, then widens the row to it.</summary>
    public IEnumerator waitTextResize()
    {
        yield return Wait.Seconds(0.01);
        if (taskTexts is not null)
        {
            taskTexts.RectTransform.SizeDelta = new Vector2(MathF.Ceiling(taskTexts.PreferredWidth), taskTexts.RectTransform.SizeDelta.Y);
        }
        resizeParentWidth?.RefreshSize();
    }

    protected override void Update()
    {
        if (!isTimeTask || !isTimeStarted || currentTime <= 0f || World.Time.TimeScale <= 0f)
        {
            return;
        }
        float before = currentTime;
        currentTime -= World.Time.DeltaTime;
        showTime();
        if (currentTime > 0f)
        {
            if (currentTime < warningSeconds && MathF.Floor(currentTime) < MathF.Floor(before))
            {
                AudioManager.Instance?.playTimeIsFinishing();
            }
            return;
        }
        AudioManager.Instance?.playTimeIsUp();
        QuestManager.Instance?.updateQuestProgress(currentTaskData, true);
    }

    private void showTime()
    {
        if (taskTexts is null)
        {
            return;
        }
        // The text changes once a second; writing it only then keeps a running clock free of garbage.
        int seconds = (int)MathF.Max(0f, MathF.Floor(currentTime));
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            taskTexts.setText(StringHelper.parseTimeToTextFormat(seconds));
        }
    }

    private void showProgress(int progress)
    {
        if (taskTexts is not null && currentTaskData is not null)
        {
            taskTexts.setText(string.Format(System.Globalization.CultureInfo.InvariantCulture, StringHelper.doubleSimple, progress, currentTaskData.totalValue));
        }
    }

    private static ResizeParentWidth? findResizer(Transform from)
    {
        for (Transform? t = from; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ResizeParentWidth>() is { } r)
            {
                return r;
            }
        }
        return null;
    }

    /// <summary>A counter row: a pill with the task's picture and its text, as wide as its content.</summary>
    public static TaskCounter build(RectTransform parent, string name, HUDQuest panel)
    {
        Image pill = UIKit.panelImage(parent, name, new Engine.Mathematics.Color(0.08f, 0.1f, 0.18f, 0.8f));
        pill.RectTransform.SizeDelta = new Vector2(150, 48);
        HorizontalLayoutGroup row = pill.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10f;
        row.Padding = new RectOffset(12f, 16f, 6f, 6f);
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        ResizeParentWidth resize = pill.SceneObject.AddComponent<ResizeParentWidth>();
        resize.findParts();
        Image icon = UIKit.image(pill.RectTransform, "Icon", null, Engine.Mathematics.Color.White);
        icon.RectTransform.SizeDelta = new Vector2(36, 36);
        UIText text = UIKit.overWorld(UIKit.text(pill.RectTransform, "Text", 30f, Engine.Text.TextAlignment.Left));
        text.RectTransform.SizeDelta = new Vector2(80, 40);
        TaskCounter c = pill.SceneObject.AddComponent<TaskCounter>();
        c.taskIcon = icon;
        c.taskTexts = text;
        c.resizeParentWidth = resize;
        c.lastElementeInHierarchyToStartResize = text.SceneObject;
        c.panel = panel;
        return c;
    }
}
