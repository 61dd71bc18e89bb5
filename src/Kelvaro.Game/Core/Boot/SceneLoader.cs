using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Quality;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Services;

namespace Kelvaro.Game.Core.Boot;

/// <summary>
/// Placed in every game scene: makes the scene playable when it is started on its own (it loads the main scene
/// first and opens itself without the splash or a fade), then reports the start of the level to analytics.
/// </summary>
[ContentType("SceneLoader")]
public sealed class SceneLoader : BaseBehavior
{
    /// <summary>The data of the scene that holds this component.</summary>
    public SceneData? currentScene;

    protected override void Start() => startRoutine(run(), RoutineSegment.LateUpdate);

    private IEnumerator run()
    {
        if (MainManager.Instance is null)
        {
            SceneFiles.loadAdditive(StringHelper.mainScene);
            while (MainManager.Instance is null)
            {
                yield return null;
            }
        }
        MainManager main = MainManager.Instance!;
        if (main.currentScene is null && currentScene is not null)
        {
            main.openScene(currentScene);
        }
        reportStart(main);
    }

    /// <summary>
    /// Reports the start of a level, quest, challenge or minigame with the input source, the quality and whether
    /// the game was finished, then zeroes the run's counters; scenes that are none of these report nothing and keep
    /// their counters.
    /// </summary>
    internal static void reportStart(MainManager main)
    {
        SaveState? save = DataManager.data;
        if (save is null)
        {
            return;
        }
        SceneName scene = main.currentSceneName;
        InputSourceType input = main.inputData?.currentInputSource ?? InputSourceType.None;
        QualityType quality = Config.instance.qualityType;
        bool finished = save.completedLevels.Contains(SceneName.A4_L4_Boss);
        QuestData? quest = QuestManager.Instance?.activeQuest;
        if (main.isPhaseLevel)
        {
            if (QuestManager.Instance is not null)
            {
                if (quest is null)
                {
                    AnalyticsManager.onLevelStart(scene, save.getFirstTimeOnScene(scene), save.completedLevels.Contains(scene), input, quality, finished);
                }
                else
                {
                    AnalyticsManager.onQuestStart(quest.id, save.getFirstTimeOnScene(quest.id), input, quality, finished);
                }
            }
        }
        else if (main.isChallengeLevel)
        {
            // A challenge opened without its quest (a debug start) has nothing to name it by.
            if (quest is not null && string.Equals(quest.id, taskmasterChallengeQuestId, StringComparison.Ordinal))
            {
                AnalyticsManager.onQuestStart(quest.id, save.getFirstTimeOnScene(quest.id), input, quality, finished);
            }
            else if (quest is not null)
            {
                AnalyticsManager.onChallengeStart(quest.id, save.getFirstTimeOnScene(quest.id), input, quality, finished);
            }
        }
        else if (main.isMiniGameLevel)
        {
            SpecialEventData? events = DataManager.Instance?.specialEventData;
            AnalyticsManager.onMinigameStart(scene, save.getFirstTimeOnScene(scene), input, quality, finished, events?.hasAnyEventRunning() ?? false,
                events?.getEventNameIfEnabled() ?? string.Empty, save.hasPurchasedAllItems(), save.hasPurchasedAllSpecialItems(), save.hasUpgradedAllItems());
        }
        else
        {
            return;
        }
        AnalyticsManager.resetAnalyticsMetrics();
    }

    /// <summary>The taskmaster's quest that is played in a challenge scene and reported as a quest.</summary>
    internal const string taskmasterChallengeQuestId = "Quest-Taskmaster-02";
}
