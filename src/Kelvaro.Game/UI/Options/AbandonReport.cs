using Kelvaro.Engine.Mathematics;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Level.Quests;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Services;

namespace Kelvaro.Game.UI.Options;

/// <summary>
/// What leaving a running game through the options reports to analytics, and what it marks as seen: a level, the
/// active quest, a challenge or a minigame, by the scene the player leaves. Play times are whole seconds, halves to
/// the even neighbour. The way to the main menu also ends the current quest; the way to the hub keeps it.
/// </summary>
public static class AbandonReport
{
    /// <summary>The challenge whose time counts as a quest's.</summary>
    public const string taskmasterQuest = "Quest-Taskmaster-02";

    public static void report(SceneName target)
    {
        SaveState? save = DataManager.data;
        MainManager? main = MainManager.Instance;
        if (save is not null && main is not null)
        {
            report(save, main, target);
        }
        if (target == SceneName.MainMenu)
        {
            QuestManager.Instance?.clearCurrentQuest();
        }
    }

    private static void report(SaveState save, MainManager main, SceneName target)
    {
        Config config = Config.instance;
        bool finished = save.completedLevels.Contains(SceneName.A4_L4_Boss);
        SceneName scene = main.currentSceneName;
        QuestData? quest = QuestManager.Instance?.activeQuest;
        if (main.isPhaseLevel)
        {
            if (QuestManager.Instance is null)
            {
                return;
            }
            if (quest is null)
            {
                AnalyticsManager.onLevelAbandoned(scene, save.checkpointID, save.getFirstTimeOnScene(scene), save.completedLevels.Contains(scene), main.inputSourceType,
                    config.qualityType, finished, save.getFindedChests().Count, save.getMissedChests(), save.equippedCharmActiveType, [.. save.equippedCharmPassiveList],
                    MathX.RoundHalfToEven(save.levelPlayTime));
                save.setFirstTimeOnScene(scene);
                return;
            }
            AnalyticsManager.questPlayTimes.Add(MathX.RoundHalfToEven(save.levelPlayTime));
            questAbandoned(save, main, quest.id, finished);
            return;
        }
        if (main.isChallengeLevel)
        {
            string id = target == SceneName.HUB ? quest?.id ?? string.Empty : firstQuestLevelId() ?? string.Empty;
            int time = MathX.RoundHalfToEven(DataManager.Instance?.challengePlayTime ?? 0d);
            if (id == taskmasterQuest)
            {
                AnalyticsManager.questPlayTimes.Add(time);
                questAbandoned(save, main, quest?.id ?? id, finished);
                return;
            }
            AnalyticsManager.challengePlayTimes.Add(time);
            AnalyticsManager.onChallengeAbandoned(id, save.getFirstTimeOnScene(id), main.inputSourceType, config.qualityType, finished);
            save.setFirstTimeOnScene(id);
            return;
        }
        if (main.isMiniGameLevel)
        {
            AnalyticsManager.minigamePlayTimes.Add(MathX.RoundHalfToEven(DataManager.Instance?.minigamePlayTime ?? 0d));
            SpecialEventData? events = DataManager.Instance?.specialEventData;
            AnalyticsManager.onMinigameAbandoned(scene, save.getFirstTimeOnScene(scene), main.inputSourceType, config.qualityType, finished,
                events?.hasAnyEventRunning() ?? false, events?.getEventNameIfEnabled() ?? string.Empty,
                save.hasPurchasedAllItems(), save.hasPurchasedAllSpecialItems(), save.hasUpgradedAllItems());
            save.setFirstTimeOnScene(scene);
        }
    }

    /// <summary>A quest given up: reported with its first-time flag, then marked seen.</summary>
    public static void questAbandoned(SaveState save, MainManager main, string id, bool finished)
    {
        AnalyticsManager.onQuestAbandoned(id, save.getFirstTimeOnScene(id), main.inputSourceType, Config.instance.qualityType, finished,
            save.equippedCharmActiveType, [.. save.equippedCharmPassiveList]);
        save.setFirstTimeOnScene(id);
    }

    private static string? firstQuestLevelId()
        => Engine.World.Current?.FindObjectOfType<QuestLevelComponent>() is { } q ? q.questID : null;
}
