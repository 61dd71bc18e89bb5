using System.Collections;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Core.Quality;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Players;
using Kelvaro.Game.Services;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Save.Quests;

/// <summary>
/// Runs at most one quest: opens its level, arms it when the level has loaded, keeps one counter per task, takes
/// the progress reports of the whole game, decides once per arming whether the quest ended in success or failure,
/// pauses the game, shows the result, grants the rewards on the first success only and records the completion.
/// While a challenge runs it imposes the challenge's charms. Lives in the main scene; its routines run on unscaled
/// time in the late-update segment, so they go on through its own pause.
/// </summary>
[ContentType("QuestManager")]
public sealed class QuestManager : Singleton<QuestManager>
{
    /// <summary>Seconds over which the game is paused when a quest ends, and the wait before the result.</summary>
    public float delayToShowQuestCompleted = 0.8f;

    /// <summary>Seconds (unscaled) the result waits at most for the finish banner, should its animation never end.</summary>
    public const float bannerWaitLimit = 4f;

    private MainManager? _subscribedTo;

    /// <summary>The charms a challenge imposes, for the run (<see cref="RunState"/>).</summary>
    private sealed class ForcedCharms
    {
        public CharmActiveType active = CharmActiveType.None;
        public CharmPassiveType passive = CharmPassiveType.None;
    }

    /// <summary>The active charm the last armed challenge imposes; None when none.</summary>
    public static CharmActiveType forcedActiveCharm
    {
        get => RunState.part<ForcedCharms>().active;
        set => RunState.part<ForcedCharms>().active = value;
    }

    /// <summary>The passive charm the last armed challenge imposes; None when none.</summary>
    public static CharmPassiveType forcedPassiveCharm
    {
        get => RunState.part<ForcedCharms>().passive;
        set => RunState.part<ForcedCharms>().passive = value;
    }

    public QuestData? activeQuest { get; internal set; }

    public bool hasQuestActive => activeQuest is not null;

    /// <summary>One counter per success task, in order; a new list at every arming.</summary>
    public List<int> successQuestTaskProgression { get; private set; } = [];

    /// <summary>One counter per failure task, in order; a new list at every arming.</summary>
    public List<int> failureQuestTaskProgression { get; private set; } = [];

    public bool isInitialized { get; private set; }

    /// <summary>From arming until the quest ends.</summary>
    public bool hasQuestRunning { get; private set; }

    /// <summary>The quest was armed by <see cref="debugQuest"/>.</summary>
    public bool isDebug { get; private set; }

    /// <summary>The end was decided for this arming; later reports cannot end the quest again.</summary>
    public bool hasShowQuestCompleteWindow { get; private set; }

    /// <summary>The finish banner's key of the last failure (time over or game over).</summary>
    public string? lastBannerKey { get; private set; }

    /// <summary>How many times this arming's end granted rewards (0 or 1).</summary>
    public int rewardsGranted { get; private set; }

    public event Action? onQuestStarted;

    public event Action? onQuestUpdated;

    public event Action<bool>? onQuestCompleted;

    public event Action<object?>? onReportTarget;

    /// <summary>
    /// A quest to arm as soon as the first level is playing, as the debug tools do (the play command's <c>--quest</c>):
    /// it is looked up by id among the quest assets, armed, and the hero respawns at its level snapshot's checkpoint.
    /// </summary>
    public static string? startQuestId { get; set; }

    /// <summary>Where the quest assets are looked up by id.</summary>
    public const string questFolder = "Data/Quests";

    /// <summary>Forgets the forced charms.</summary>
    public static void clearForcedCharms()
    {
        forcedActiveCharm = CharmActiveType.None;
        forcedPassiveCharm = CharmPassiveType.None;
    }

    protected override void Start()
    {
        hasQuestRunning = false;
        startRoutine(_initialize(), RoutineSegment.LateUpdate);
    }

    protected override void OnDestroy()
    {
        unsubscribe();
        base.OnDestroy();
    }

    /// <summary>
    /// Begins a quest from the hub: opens its level and arms it there. The quest is taken on only when the level
    /// change was accepted; a change refused (a fade or a load already running) leaves everything as it was.
    /// </summary>
    public bool startQuest(QuestData? quest)
    {
        if (!isInitialized || quest is null)
        {
            return false;
        }
        MainManager? main = MainManager.Instance;
        if (main is null || quest.levelData is null)
        {
            Log.Warning("Game", $"Quest {quest.id} cannot start: {(main is null ? "no scene manager" : "it names no level")}.");
            return false;
        }
        subscribe(main);
        Services.AccessPoint.hideAccessPoint();
        if (!main.openScene(quest.levelData.sceneName, false))
        {
            unsubscribe();
            Log.Warning("Game", $"Quest {quest.id} did not start: the scene change to {quest.levelData.sceneName} was refused.");
            return false;
        }
        activeQuest = quest;
        hasShowQuestCompleteWindow = false;
        resetLevelSaveState();
        return true;
    }

    public void reset() => reset(false);

    /// <summary>Arms or re-arms the active quest: counters at 0, the level snapshot applied, a challenge's charms forced.</summary>
    public void reset(bool isDebug)
    {
        this.isDebug = isDebug;
        AudioManager.Instance?.unpauseAudio(this);
        hasQuestRunning = true;
        unsubscribe();
        if (DataManager.Instance is DataManager data)
        {
            data.challengePlayTime = 0;
        }
        if (activeQuest is not QuestData quest)
        {
            clearForcedCharms();
            return;
        }
        hasShowQuestCompleteWindow = false;
        rewardsGranted = 0;
        successQuestTaskProgression = new List<int>(new int[quest.successTasks.Length]);
        failureQuestTaskProgression = new List<int>(new int[quest.failureTasks.Length]);
        resetLevelSaveState();
        if (quest is QuestChallengeData challenge)
        {
            SaveState? save = DataManager.data;
            forcedActiveCharm = save is not null && save.hasCharm(challenge.charmActiveToUseInQuest) ? challenge.charmActiveToUseInQuest : CharmActiveType.None;
            forcedPassiveCharm = save is not null && save.hasCharm(challenge.charmPassiveToUseInQuest) ? challenge.charmPassiveToUseInQuest : CharmPassiveType.None;
            startRoutine(_refreshCharms(), RoutineSegment.LateUpdate);
        }
        onQuestStarted?.Invoke();
    }

    /// <summary>Sets the quest and arms it at once, without a level change (debug tools, <c>--quest</c>).</summary>
    public void debugQuest(QuestData? quest)
    {
        if (quest is null)
        {
            return;
        }
        activeQuest = quest;
        hasShowQuestCompleteWindow = false;
        reset(true);
    }

    /// <summary>Forgets the active quest and empties both counter lists.</summary>
    public void clearCurrentQuest()
    {
        activeQuest = null;
        successQuestTaskProgression.Clear();
        failureQuestTaskProgression.Clear();
    }

    /// <summary>A report about an object: +1 or -1 on every task related to it.</summary>
    public void updateQuestProgress(object? target, bool incrementProgress) => report(target, null, null, incrementProgress, 1);

    /// <summary>A report about one task.</summary>
    public void updateQuestProgress(TaskData? task, bool incrementProgress) => report(null, task, null, incrementProgress, 1);

    /// <summary>Adds <paramref name="progress"/> to one task.</summary>
    public void updateQuestProgress(TaskData? task, int progress) => report(null, task, null, true, progress);

    /// <summary>A report about a kind of task: every task whose kind is exactly <typeparamref name="T"/>.</summary>
    public void updateQuestProgress<T>(bool incrementProgress)
        where T : TaskData => report(null, null, typeof(T), incrementProgress, 1);

    /// <summary>Ends the quest once per arming: the result, the pause, the rewards of a first success.</summary>
    public void questCompleted(bool success)
    {
        if (!isInitialized || activeQuest is not QuestData quest || !hasQuestRunning)
        {
            return;
        }
        hasQuestRunning = false;
        PlayerSpawner.Instance?.player?.animator?.killRoutines();
        reportAnalytics(quest, success);
        // The challenge's charms hold only while it runs: the hero has its own again for the result and after.
        clearForcedCharms();
        DataManager.data?.refreshPassives();
        onQuestCompleted?.Invoke(success);
        startRoutine(_questCompleted(success), RoutineSegment.LateUpdate);
    }

    /// <summary>Applies the quest's start music.</summary>
    public void resetMusic()
    {
        if (isDebug)
        {
            startRoutine(_resetMusic(), RoutineSegment.LateUpdate);
        }
        else
        {
            activeQuest?.resetMusic();
        }
    }

    private void report(object? target, TaskData? task, Type? kind, bool incrementProgress, int amount)
    {
        if (!isInitialized || activeQuest is not QuestData quest)
        {
            return;
        }
        onReportTarget?.Invoke(target);
        int delta = incrementProgress ? amount : -amount;
        bool changed = apply(quest.successTasks, successQuestTaskProgression, target, task, kind, delta);
        changed |= apply(quest.failureTasks, failureQuestTaskProgression, target, task, kind, delta);
        if (!changed)
        {
            return;
        }
        bool allSuccessFull = allFull(quest.successTasks, successQuestTaskProgression);
        bool anyFailureFull = anyFull(quest.failureTasks, failureQuestTaskProgression);
        onQuestUpdated?.Invoke();
        if ((allSuccessFull || anyFailureFull) && !hasShowQuestCompleteWindow)
        {
            hasShowQuestCompleteWindow = true;
            questCompleted(allSuccessFull && !anyFailureFull);
        }
    }

    private static bool apply(TaskData[] tasks, List<int> counters, object? target, TaskData? task, Type? kind, int delta)
    {
        bool changed = false;
        for (int i = 0; i < tasks.Length && i < counters.Count; i++)
        {
            TaskData t = tasks[i];
            if (t is null)
            {
                continue;
            }
            bool related = t.isTaskRelatedToObject(target) || ReferenceEquals(t, task) || (kind is not null && t.GetType() == kind);
            if (related && counters[i] < t.totalValue)
            {
                counters[i] = Math.Max(counters[i] + delta, 0);
                changed = true;
            }
        }
        return changed;
    }

    private static bool allFull(TaskData[] tasks, List<int> counters)
    {
        for (int i = 0; i < tasks.Length; i++)
        {
            if (tasks[i] is TaskData t && (i >= counters.Count || counters[i] < t.totalValue))
            {
                return false;
            }
        }
        return true;
    }

    private static bool anyFull(TaskData[] tasks, List<int> counters)
    {
        for (int i = 0; i < tasks.Length && i < counters.Count; i++)
        {
            if (tasks[i] is TaskData t && counters[i] >= t.totalValue)
            {
                return true;
            }
        }
        return false;
    }

    private void resetLevelSaveState()
    {
        if (DataManager.data is not SaveState save)
        {
            return;
        }
        save.reset();
        if (activeQuest?.levelSaveState is QuestSaveState snapshot)
        {
            save.setLevelState(snapshot);
        }
    }

    private void reportAnalytics(QuestData quest, bool success)
    {
        SaveState? save = DataManager.data;
        if (save is null || MainManager.Instance is not MainManager main || DataManager.Instance is not DataManager data)
        {
            return;
        }
        bool finished = save.completedLevels.Contains(SceneName.A4_L4_Boss);
        QualityType quality = DataManager.config.qualityType;
        if (quest.isChallengeId)
        {
            AnalyticsManager.challengeAttempts++;
            AnalyticsManager.challengePlayTimes.Add(MathExtension.RoundToInt((float)data.challengePlayTime));
            if (success)
            {
                AnalyticsManager.onChallengeComplete(quest.id, save.getFirstTimeOnScene(quest.id), main.inputSourceType, quality, finished);
                save.setFirstTimeOnScene(quest.id);
            }
            return;
        }
        AnalyticsManager.questAttempts++;
        double playTime = string.Equals(quest.id, "Quest-Taskmaster-02", StringComparison.Ordinal) ? data.challengePlayTime : save.levelPlayTime;
        AnalyticsManager.questPlayTimes.Add(MathExtension.RoundToInt((float)playTime));
        if (success)
        {
            AnalyticsManager.onQuestComplete(quest.id, save.getFirstTimeOnScene(quest.id), main.inputSourceType, quality, finished,
                save.equippedCharmActiveType, save.equippedCharmPassiveList);
        }
    }

    private IEnumerator _initialize()
    {
        while (MainManager.Instance?.currentScene is not SceneData scene || !scene.checkIntegrity())
        {
            yield return null;
        }
        while (DataManager.Instance is null || DataManager.data is null)
        {
            yield return null;
        }
        isInitialized = true;
        hasShowQuestCompleteWindow = false;
        if (startQuestId is string id)
        {
            startQuestId = null;
            yield return armAtStart(id);
        }
    }

    /// <summary>The quest asset with this id under <see cref="questFolder"/>, or null.</summary>
    public QuestData? findQuest(string id)
    {
        Engine.Content.ContentManager content = World.Module<Engine.Content.ContentManager>();
        string folder = content.FullPath(questFolder);
        if (!Directory.Exists(folder))
        {
            return null;
        }
        foreach (string file in Directory.EnumerateFiles(folder, "*.asset.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string path = content.Relative(file)[..^".asset.json".Length];
            if (content.LoadAsset<object>(path) is QuestData quest && string.Equals(quest.id, id, StringComparison.Ordinal))
            {
                return quest;
            }
        }
        return null;
    }

    private IEnumerator armAtStart(string id)
    {
        QuestData? quest = findQuest(id);
        if (quest is null)
        {
            Log.Warning("Game", $"No quest with the id {id} under {questFolder}; none is armed.");
            yield break;
        }
        while (PlayerSpawner.Instance?.player is null || (MainManager.Instance?.isLoadingAndFading ?? true))
        {
            yield return null;
        }
        debugQuest(quest);
        if (PlayerSpawner.Instance is PlayerSpawner spawner)
        {
            string? at = DataManager.data?.checkpointID;
            foreach (Level.Checkpoint c in World.FindObjectsOfType<Level.Checkpoint>(includeInactive: true))
            {
                if (string.Equals(c.id, at, StringComparison.Ordinal))
                {
                    spawner.checkpoint = c;
                }
            }
            spawner.spawn();
        }
    }

    private IEnumerator _refreshCharms()
    {
        while (PlayerSpawner.Instance?.player is null)
        {
            yield return null;
        }
        DataManager.data?.refreshPassives();
        GameplayUI.Instance?.refreshSwordCharms();
    }

    private IEnumerator _resetMusic()
    {
        while (AudioManager.Instance?.currentMusic is null)
        {
            yield return null;
        }
        activeQuest?.resetMusic();
    }

    private IEnumerator _questCompleted(bool success)
    {
        Player.lockGameplay = true;
        Player.invulnerable = true;
        QuestData? quest = activeQuest;
        quest?.endGameMusic();
        TimeManager.Instance?.disableTimeScale(delayToShowQuestCompleted);
        yield return Wait.UnscaledSeconds(delayToShowQuestCompleted);
        PoolManager.Instance?.enemyPool?.DespawnAll();
        // Held until the quest is armed again (the retry) or the scene changes.
        AudioManager.Instance?.pauseAudio(this);
        if (!success && GameplayUI.Instance is GameplayUI ui)
        {
            bool timeOver = quest is QuestChallengeData && Array.Exists(quest.failureTasks, t => t is TaskData_Time)
                && (PlayerSpawner.Instance?.player?.isAlive ?? true);
            lastBannerKey = timeOver ? StringHelper.bannerFinishTime : StringHelper.bannerFinishOver;
            ui.showBannerFinish(lastBannerKey);
            double giveUp = World.Time.UnscaledTime + bannerWaitLimit;
            while (ui.bannerFinish is { ActiveInHierarchy: true } && World.Time.UnscaledTime < giveUp)
            {
                yield return null;
            }
        }
        GameplayUI.Instance?.showQuestCompleteWindow(success);
        if (success && quest is not null)
        {
            SaveState? save = DataManager.data;
            if (save is not null && !save.isQuestCompleted(quest.id))
            {
                grantRewards(quest);
            }
            save?.completeQuest(quest.id);
        }
        TimeManager.Instance?.enableTimeScale(0f);
    }

    private void grantRewards(QuestData quest)
    {
        rewardsGranted++;
        foreach (ItemReward reward in quest.rewards)
        {
            if (reward?.itemTemplate?.GetComponent<Item>() is not Item item)
            {
                continue;
            }
            for (int i = 0; i < reward.quantity; i++)
            {
                item.useItemProgrammatically(false);
            }
        }
    }

    private void subscribe(MainManager main)
    {
        unsubscribe();
        _subscribedTo = main;
        main.onSceneLoaded += reset;
    }

    private void unsubscribe()
    {
        if (_subscribedTo is not null)
        {
            _subscribedTo.onSceneLoaded -= reset;
            _subscribedTo = null;
        }
    }
}
