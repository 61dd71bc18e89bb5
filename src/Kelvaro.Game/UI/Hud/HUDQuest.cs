/*
 * Shows the active quest's task counters, description and start sequence by listening to
 * QuestManager. OnEnable subscribes and, if a quest is already running, plays its start at once;
 * OnDisable unsubscribes and drops the manager. A quest start pairs counters with tasks by index
 * and starts one routine, guarded by LockCoroutine, that waits for loading and open windows, then
 * shows the banner or runs the challenge countdown. Later events only pass progress, reports and
 * the result on to the counters. Floating bonus texts are separate from this flow and draw on a
 * small pool of their own.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Level.Triggers;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI.Popups;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Hud;

/// <summary>
/// The quest panel, shown by the HUD in place of the portal-key orbs while a quest or a challenge runs: one counter
/// per task that has one, the quest's start (a description banner; for a challenge a frozen start, an optional
/// camera show of the goal and a 3-2-1), the counters kept up to date, and the timers stopped when the quest ends.
/// </summary>
[ContentType("HUDQuest")]
public sealed class HUDQuest : BaseBehavior
{
    /// <summary>How far from the hero a challenge's start camera trigger is looked for.</summary>
    public const float startCameraRadius = 0.3f;

    /// <summary>Seconds (unscaled) the description banner stays before it fades.</summary>
    public float descriptionTime = 3f;

    public Animator? animatorDescription;

    public UIText? questDescriptionText;

    public CountdownWindow? countdownWindow;

    public TaskCounter[] successTaskCounter = [];

    public TaskCounter[] failureTaskCounter = [];

    /// <summary>
    /// Result buffer reused by findStartCamera; its length caps how many colliders one search can
    /// return.
    /// </summary>
    public Collider?[] collidersDestinationStartCamera = new Collider?[20];

    public TriggerCameraLookAtDestiny? triggerDestinationStartCamera;

    /// <summary>Where the floating bonus texts are drawn (the HUD canvas).</summary>
    public RectTransform? floatingTextLayer;

    /// <summary>
    /// Grows on demand and is never trimmed; an inactive text is free for reuse.
    /// </summary>
    private readonly List<UIText> _floatingTexts = [];
    /// <summary>
    /// The manager that was subscribed to, kept so OnDisable unsubscribes from that same one. It is
    /// null while the panel is disabled, which makes the handlers return early.
    /// </summary>
    private QuestManager? _quests;

    /// <summary>True while the start sequence runs; a quest start meanwhile only lays the counters out again.</summary>
    public bool LockCoroutine { get; private set; }

    /// <summary>How many start sequences have begun (a second start during one begins none).</summary>
    public int startSequences { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        animatorDescription?.SceneObject.SetActiveCustom(false);
    }

    protected override void OnEnable()
    {
        _quests = QuestManager.Instance;
        if (_quests is null)
        {
            return;
        }
        _quests.onQuestStarted += onQuestStarted;
        _quests.onQuestUpdated += onQuestUpdated;
        _quests.onQuestCompleted += onQuestCompleted;
        _quests.onReportTarget += onReportTarget;
        // Shown after the quest was armed (the HUD comes up after the level's arming, or a debug arming): its start
        // is played now.
        if (_quests.hasQuestRunning && !LockCoroutine)
        {
            onQuestStarted();
        }
    }

    protected override void OnDisable()
    {
        if (_quests is null)
        {
            return;
        }
        _quests.onQuestStarted -= onQuestStarted;
        _quests.onQuestUpdated -= onQuestUpdated;
        _quests.onQuestCompleted -= onQuestCompleted;
        _quests.onReportTarget -= onReportTarget;
        _quests = null;
    }

    /// <summary>Every counter that shows a task now.</summary>
    public IEnumerable<TaskCounter> shownCounters => successTaskCounter.Concat(failureTaskCounter).Where(c => c.SceneObject.ActiveSelf && c.currentTaskData is not null);

    public void onQuestStarted()
    {
        // The layout and the text are renewed on each start, even during a running sequence; only
        // the sequence itself is limited to one at a time.
        if (_quests?.activeQuest is not QuestData quest)
        {
            return;
        }
        layOut(successTaskCounter, quest.successTasks, _quests.successQuestTaskProgression);
        layOut(failureTaskCounter, quest.failureTasks, _quests.failureQuestTaskProgression);
        LocalizationManager.Instance?.setTextAndFont(quest.description, questDescriptionText, false);
        if (!LockCoroutine)
        {
            startRoutine(_waitForQuesStartFeedback(), RoutineSegment.LateUpdate);
        }
    }

    public void onQuestUpdated()
    {
        if (_quests?.activeQuest is null)
        {
            return;
        }
        refresh(successTaskCounter, _quests.successQuestTaskProgression);
        refresh(failureTaskCounter, _quests.failureQuestTaskProgression);
    }

    public void onQuestCompleted(bool success)
    {
        // Needs the quest to be still active when the event is raised, since the counters are told
        // nothing once activeQuest is null.
        if (_quests?.activeQuest is null)
        {
            return;
        }
        foreach (TaskCounter c in shownCounters)
        {
            c.onQuestCompleted(success);
        }
    }

    public void onReportTarget(object? target)
    {
        if (_quests?.activeQuest is null)
        {
            return;
        }
        foreach (TaskCounter c in shownCounters)
        {
            c.onReportTarget(target);
        }
    }

    /// <summary>A green "+5" that rises a unit above a world point over half a second, then fades out.</summary>
    public void showFloatingText(string message, Vector3 position)
    {
        if (floatingTextLayer is null)
        {
            return;
        }
        // A text goes inactive only when its fade has ended, so overlapping bonuses each get their
        // own; a new one is made when none is free.
        UIText? text = _floatingTexts.FirstOrDefault(t => !t.SceneObject.ActiveSelf);
        if (text is null)
        {
            text = UIKit.text(floatingTextLayer, "TimeBonus", 40f);
            text.RectTransform.SizeDelta = new Vector2(140, 50);
            _floatingTexts.Add(text);
        }
        UIText shown = text;
        shown.SceneObject.SetActive(true);
        shown.setText(message);
        // The last fade left the alpha at 0, so a reused text needs its colour set again to be
        // seen.
        shown.Color = new Engine.Mathematics.Color(0f, 1f, 0f, 1f);
        float rise = 0f;
        // The canvas position is worked out anew on each step of the rise, so the text keeps to
        // its world point when the camera moves. During the fade it is no longer called and the
        // text stays where it is on the canvas.
        void place() => shown.RectTransform.AnchoredPosition = GameplayUI.Instance?.worldToCanvasHUDPosition(position + new Vector3(0f, rise, 0f)) ?? Vector2.Zero;
        place();
        // Ends tweens still bound to this text, so an older completion cannot fade or hide the new
        // message.
        World.Tweens().Kill(shown);
        World.Tweens().TweenFloat(shown, () => rise, v =>
        {
            rise = v;
            place();
        }, 1f, 0.5f).OnComplete(() => World.Tweens().TweenFloat(shown, () => shown.Color.A, a => shown.SetAlpha(a), 0f, 0.5f)
            .OnComplete(() => shown.SceneObject.SetActive(false)));
    }

    private static void layOut(TaskCounter[] counters, TaskData[] tasks, List<int> progress)
    {
        for (int i = 0; i < counters.Length; i++)
        {
            // Counter i stands for task i. A task without a HUD component leaves its slot hidden
            // instead of moving the next one up, because refresh reads the progress by the same
            // index. With tasks A (hidden) and B, B stays in counter 1 and reads progress[1].
            // Tasks beyond the last counter are not shown.
            TaskData? task = i < tasks.Length ? tasks[i] : null;
            bool shown = task is { hasHudComponent: true };
            counters[i].SceneObject.SetActiveCustom(shown);
            if (shown)
            {
                counters[i].SetTask(task, i < progress.Count ? progress[i] : 0);
            }
            else
            {
                // Clears the task of a hidden counter, so none is left over from the quest before.
                counters[i].SetTask(null, 0);
            }
        }
    }

    private static void refresh(TaskCounter[] counters, List<int> progress)
    {
        for (int i = 0; i < counters.Length; i++)
        {
            if (counters[i].SceneObject.ActiveSelf && i < progress.Count)
            {
                counters[i].RefreshTask(progress[i]);
            }
        }
    }

    private IEnumerator _waitForQuesStartFeedback()
    {
        LockCoroutine = true;
        startSequences++;
        // Decided once and used for the whole sequence, so the locks and the frozen time set for a
        // challenge are also released at the end, even if the active quest changes during the
        // waits.
        bool challenge = _quests?.activeQuest is QuestChallengeData;
        _quests?.resetMusic();
        Player.lockGameplay = challenge;
        Player.invulnerable = challenge;
        // Holds until a main manager exists, loading is done and the screen fade is over, so the
        // start is not played behind a loading screen.
        while (MainManager.Instance is not { } main || main.isLoading || (main.fadeManager?.isFade ?? false))
        {
            yield return null;
        }
        if (challenge)
        {
            TimeManager.Instance?.disableTimeScale(0.1f);
        }
        while (GameplayUI.Instance is not { isInitialized: true })
        {
            yield return null;
        }
        // Set again because the flag is static and other code can change it during the frames
        // spent waiting.
        Player.lockGameplay = challenge;
        while (GameplayUI.Instance?.isWindowOpen ?? false)
        {
            yield return null;
        }
        // Read after the waits, since the quest may have ended or been replaced by now. A
        // challenge whose quest is gone skips the camera and the countdown but still reaches the
        // unlocking below.
        QuestData? quest = _quests?.activeQuest;
        if (!challenge)
        {
            showDescription();
        }
        else if (quest is QuestChallengeData data)
        {
            float delay = 0f;
            if (data.hasDestinationStartCamera)
            {
                // The delay applies whenever the quest asks for a start camera, even when no
                // trigger is found near the hero.
                delay = data.delayToStartCount;
                if (findStartCamera() is { } trigger)
                {
                    // Time has to run for the camera move; it is stopped again before the
                    // countdown.
                    TimeManager.Instance?.enableTimeScale(0f);
                    trigger.playVirtualCameraTransition();
                    while (trigger.isPlaying || (PlayerSpawner.Instance?.cameraManager?.isTransitioning ?? false))
                    {
                        yield return null;
                    }
                    TimeManager.Instance?.disableTimeScale(0f);
                }
            }
            // The routine does not wait for the window: the counters are told and the three
            // seconds below begin straight after this call.
            countdownWindow?.playCountdown(3, delay, data.description, 1.2f, false, 0.8f);
        }
        if (!challenge && quest is not null && DataManager.data is { } save && !save.isTutorialCompleted(StringHelper.tutorialDeliveryQuest)
            && quest.successTasks.Any(t => t is DeliveryTaskData))
        {
            // Marked as done before it plays, so this save does not start the tutorial a second
            // time.
            save.setTutorial(StringHelper.tutorialDeliveryQuest);
            TutorialManager.Instance?.playDeliveryQuestTutorial();
            while (TutorialManager.Instance?.isTutorialPlaying ?? false)
            {
                yield return null;
            }
        }
        foreach (TaskCounter c in shownCounters)
        {
            c.onQuestStartFeedbackCompleted();
        }
        // Unscaled because a challenge has stopped the time scale, and a scaled wait would not
        // end. An ordinary quest waits too, so LockCoroutine also stays set for it during these
        // seconds.
        yield return Wait.UnscaledSeconds(3);
        if (challenge)
        {
            Player.lockGameplay = false;
            Player.invulnerable = false;
            TimeManager.Instance?.enableTimeScale(0.3f);
        }
        LockCoroutine = false;
    }

    private TriggerCameraLookAtDestiny? findStartCamera()
    {
        if (PlayerSpawner.Instance?.player is not { } hero)
        {
            return null;
        }
        // Removes colliders left from an earlier search, so the buffer does not keep references to
        // them.
        Array.Clear(collidersDestinationStartCamera);
        // Collide makes the query report trigger colliders too. Only the first found entries are
        // valid, and the loop takes the first match in the buffer's order, not the nearest; the
        // component must sit on the collider's own object.
        int found = World.Module<PhysicsWorld>().OverlapSphere(hero.transform.Position, startCameraRadius, collidersDestinationStartCamera, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < found; i++)
        {
            if (collidersDestinationStartCamera[i]?.SceneObject.GetComponent<TriggerCameraLookAtDestiny>() is { } trigger)
            {
                triggerDestinationStartCamera = trigger;
                return trigger;
            }
        }
        return null;
    }

    /// <summary>Shows the description banner: its own animation when it has one, else a short stay and a fade.</summary>
    private void showDescription()
    {
        if (animatorDescription is { } animator)
        {
            animator.SceneObject.SetActiveCustom(true);
            // A zero step lets the animator apply its state now without moving time forward.
            animator.Update(0f);
            return;
        }
        // The banner is found as the parent of its text, so the text must stay a direct child of
        // the banner.
        if (questDescriptionText?.Transform.Parent?.SceneObject is not { } banner)
        {
            return;
        }
        banner.SetActiveCustom(true);
        CanvasGroup? group = banner.GetComponent<CanvasGroup>();
        if (group is null)
        {
            return;
        }
        // A fade left from an earlier quest would go on lowering the alpha and then hide the new
        // banner, so it is ended before the alpha is reset.
        World.Tweens().Kill(group);
        group.Alpha = 1f;
        // Waits descriptionTime, 3 seconds by default, then fades for half a second and hides the
        // banner.
        World.Tweens().TweenFloat(group, () => group.Alpha, a => group.Alpha = a, 0f, 0.5f).SetDelay(descriptionTime).SetUpdate(true)
            .OnComplete(() => banner.SetActiveCustom(false));
    }

    /// <summary>
    /// The panel under the hearts: as many success and failure counter rows as the largest quest needs, the
    /// description banner at the top of the screen, and the layer of the floating bonus texts.
    /// </summary>
    public static HUDQuest build(RectTransform parent, int successCounters = 3, int failureCounters = 2)
    {
        RectTransform root = UIKit.fill(UIKit.rect(parent, "QuestPanel"));
        HUDQuest q = root.SceneObject.AddComponent<HUDQuest>();
        RectTransform column = UIKit.place(UIKit.rect(root, "Counters"), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(600, 120), new Vector2(0.5f, 1f));
        VerticalLayoutGroup rows = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 8f;
        rows.ChildControlWidth = false;
        rows.ChildControlHeight = false;
        rows.ChildAlignment = TextAnchor.UpperCenter;
        q.successTaskCounter = Enumerable.Range(0, successCounters).Select(i => TaskCounter.build(column, "Success" + i, q)).ToArray();
        q.failureTaskCounter = Enumerable.Range(0, failureCounters).Select(i => TaskCounter.build(column, "Failure" + i, q)).ToArray();
        foreach (TaskCounter c in q.failureTaskCounter)
        {
            c.taskTexts!.Color = UIKit.harm;
        }
        // Counters stay hidden until layOut gives them a task; shownCounters relies on this active
        // flag.
        foreach (TaskCounter c in q.successTaskCounter.Concat(q.failureTaskCounter))
        {
            c.SceneObject.SetActive(false);
        }

        Image banner = UIKit.panelImage(root, "Description", UIKit.panel);
        UIKit.place(banner.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(760, 70), new Vector2(0.5f, 1f));
        banner.SceneObject.AddComponent<CanvasGroup>();
        UIText description = UIKit.text(banner.RectTransform, "Text", 30f);
        UIKit.fill(description.RectTransform, 12f);
        description.Color = UIKit.gold;
        // animatorDescription is not set here, so a panel built this way shows its banner through
        // the fade in showDescription. countdownWindow is likewise left for the caller to assign.
        q.questDescriptionText = description;
        banner.SceneObject.SetActive(false);

        q.floatingTextLayer = UIKit.fill(UIKit.rect(root, "FloatingTexts"));
        return q;
    }
}
