using System.Globalization;
using System.Text;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Quality;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Services;

/// <summary>
/// Game events and the per-visit counters the end events report. Nothing leaves the device: while the scene
/// road's manager exists with analytics switched on, in a debug build, each event is one coloured line in the log;
/// otherwise no text is even built. The counters are filled by their owners all the same and cleared at each scene start.
/// </summary>
public static class AnalyticsManager
{
    public const string logTag = "Analytics";

    /// <summary>The counters of the visit, kept in the run (<see cref="RunState"/>); a scene start makes them anew.</summary>
    private sealed class Counters
    {
        public int deathCounts;
        public int healthItemUsed;
        /// <summary>Uses per active charm, indexed by the charm's value (six entries).</summary>
        public List<int> activeCharmUsed = [0, 0, 0, 0, 0, 0];
        public List<int> challengePlayTimes = [];
        public int challengeAttempts;
        public List<int> minigamePlayTimes = [];
        public int minigameAttempts;
        public List<int> minigameScoreList = [];
        public List<int> minigameEventCoinsList = [];
        public List<int> questPlayTimes = [];
        public int questAttempts;
    }

    private static Counters counters => RunState.part<Counters>();

    public static int deathCounts
    {
        get => counters.deathCounts;
        set => counters.deathCounts = value;
    }

    public static int healthItemUsed
    {
        get => counters.healthItemUsed;
        set => counters.healthItemUsed = value;
    }

    /// <summary>Uses per active charm, indexed by the charm's value (six entries).</summary>
    public static List<int> activeCharmUsed
    {
        get => counters.activeCharmUsed;
        set => counters.activeCharmUsed = value;
    }

    public static List<int> challengePlayTimes
    {
        get => counters.challengePlayTimes;
        set => counters.challengePlayTimes = value;
    }

    public static int challengeAttempts
    {
        get => counters.challengeAttempts;
        set => counters.challengeAttempts = value;
    }

    public static List<int> minigamePlayTimes
    {
        get => counters.minigamePlayTimes;
        set => counters.minigamePlayTimes = value;
    }

    public static int minigameAttempts
    {
        get => counters.minigameAttempts;
        set => counters.minigameAttempts = value;
    }

    public static List<int> minigameScoreList
    {
        get => counters.minigameScoreList;
        set => counters.minigameScoreList = value;
    }

    public static List<int> minigameEventCoinsList
    {
        get => counters.minigameEventCoinsList;
        set => counters.minigameEventCoinsList = value;
    }

    public static List<int> questPlayTimes
    {
        get => counters.questPlayTimes;
        set => counters.questPlayTimes = value;
    }

    public static int questAttempts
    {
        get => counters.questAttempts;
        set => counters.questAttempts = value;
    }

    /// <summary>Whether events are written now.</summary>
    public static bool isRecording
    {
        get
        {
#if DEBUG
            return MainManager.Instance is { } main && main.isAnalyticsOn;
#else
            return false;
#endif
        }
    }

    /// <summary>Starts the visit's counters afresh.</summary>
    public static void resetAnalyticsMetrics() => RunState.renew<Counters>();

    // ---- levels ----

    public static void onLevelStart(SceneName sceneName, bool isFirstTime, bool hasPreviouslyFinished, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame)
        => record(nameof(onLevelStart), e => e.line("LevelId", sceneName).line("IsFirstTime", isFirstTime).line("LevelPreviouslyFinished?", hasPreviouslyFinished)
            .line("InputMode", inputSourceType).line("QualitySettings", qualityType).line("GameFinished", hasFinishedGame));

    public static void onLevelAbandoned(SceneName sceneName, string checkpointId, bool isFirstTime, bool hasPreviouslyFinished, InputSourceType inputSourceType, QualityType qualityType,
        bool hasFinishedGame, int foundChests, List<string> missedChests, CharmActiveType equippedCharmActive, List<CharmPassiveType> equippedCharmPassiveList, int playTime)
        => record(nameof(onLevelAbandoned), e => e.line("LevelId", sceneName).line("CheckpointID", checkpointId).line("IsFirstTime", isFirstTime)
            .line("LevelPreviouslyFinished?", hasPreviouslyFinished).line("InputMode", inputSourceType).line("QualitySettings", qualityType).line("GameFinished", hasFinishedGame)
            .levelEnd(foundChests, missedChests, equippedCharmActive, equippedCharmPassiveList, playTime));

    public static void onLevelComplete(SceneName sceneName, bool isFirstTime, bool hasPreviouslyFinished, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame,
        int foundChests, List<string> missedChests, CharmActiveType equippedCharmActive, List<CharmPassiveType> equippedCharmPassiveList, int playTime, bool hasSavedTheQueen)
        => record(nameof(onLevelComplete), e => e.line("LevelId", sceneName).line("IsFirstTime", isFirstTime).line("LevelPreviouslyFinished?", hasPreviouslyFinished)
            .line("InputMode", inputSourceType).line("QualitySettings", qualityType).line("GameFinished", hasFinishedGame)
            .levelEnd(foundChests, missedChests, equippedCharmActive, equippedCharmPassiveList, playTime).line("HasSavedTheQueen", hasSavedTheQueen));

    // ---- challenges ----

    public static void onChallengeStart(string sceneName, bool isFirstTime, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame)
        => record(nameof(onChallengeStart), e => e.line("LevelId", sceneName).line("IsFirstTime", isFirstTime).line("InputMode", inputSourceType)
            .line("QualitySettings", qualityType).line("GameFinished", hasFinishedGame));

    public static void onChallengeAbandoned(string sceneName, bool isFirstTime, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame)
        => challengeEnd(nameof(onChallengeAbandoned), sceneName, isFirstTime, inputSourceType, qualityType, hasFinishedGame);

    public static void onChallengeComplete(string sceneName, bool isFirstTime, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame)
        => challengeEnd(nameof(onChallengeComplete), sceneName, isFirstTime, inputSourceType, qualityType, hasFinishedGame);

    private static void challengeEnd(string name, string sceneName, bool isFirstTime, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame)
        => record(name, e => e.line("LevelId", sceneName).line("IsFirstTime", isFirstTime).line("InputMode", inputSourceType).line("QualitySettings", qualityType)
            .line("PlayTime", challengePlayTimes).line("Deaths", deathCounts).line("Attempts", challengeAttempts).line("GameFinished", hasFinishedGame));

    // ---- minigames ----

    public static void onMinigameStart(SceneName sceneName, bool isFirstTime, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame,
        bool hasSpecialEvent, string specialEventName, bool hasPurchasedAllItems, bool hasPurchasedAllItemsWithEventItems, bool hasUpgradedAllItems)
        => record(nameof(onMinigameStart), e => e.line("LevelId", sceneName).line("IsFirstTime", isFirstTime).line("InputMode", inputSourceType)
            .line("QualitySettings", qualityType).line("GameFinished", hasFinishedGame).line("HasSpecialEvent", hasSpecialEvent).line("SpecialEventName", specialEventName)
            .line("IsAllItemsPurchased", hasPurchasedAllItems).line("IsAllItemsPurchased (including event items)", hasPurchasedAllItemsWithEventItems)
            .line("IsAllItemsUpgraded", hasUpgradedAllItems));

    public static void onMinigameAbandoned(SceneName sceneName, bool isFirstTime, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame,
        bool hasSpecialEvent, string specialEventName, bool hasPurchasedAllItems, bool hasPurchasedAllItemsWithEventItems, bool hasUpgradedAllItems)
        => minigameEnd(nameof(onMinigameAbandoned), sceneName, isFirstTime, inputSourceType, qualityType, hasFinishedGame, hasSpecialEvent, specialEventName,
            hasPurchasedAllItems, hasPurchasedAllItemsWithEventItems, hasUpgradedAllItems);

    public static void onMinigameCompleted(SceneName sceneName, bool isFirstTime, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame,
        bool hasSpecialEvent, string specialEventName, bool hasPurchasedAllItems, bool hasPurchasedAllItemsWithEventItems, bool hasUpgradedAllItems)
        => minigameEnd(nameof(onMinigameCompleted), sceneName, isFirstTime, inputSourceType, qualityType, hasFinishedGame, hasSpecialEvent, specialEventName,
            hasPurchasedAllItems, hasPurchasedAllItemsWithEventItems, hasUpgradedAllItems);

    private static void minigameEnd(string name, SceneName sceneName, bool isFirstTime, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame,
        bool hasSpecialEvent, string specialEventName, bool hasPurchasedAllItems, bool hasPurchasedAllItemsWithEventItems, bool hasUpgradedAllItems)
        => record(name, e => e.line("LevelId", sceneName).line("IsFirstTime", isFirstTime).line("Attempts", minigameAttempts).line("InputMode", inputSourceType)
            .line("QualitySettings", qualityType).line("ScoreList", minigameScoreList).line("SpecialRewardList", minigameEventCoinsList).line("PlayTimeList", minigamePlayTimes)
            .line("GameFinished", hasFinishedGame).line("HasSpecialEvent", hasSpecialEvent).line("SpecialEventName", specialEventName)
            .line("IsAllItemsPurchased", hasPurchasedAllItems).line("IsAllItemsPurchased (including event items", hasPurchasedAllItemsWithEventItems)
            .line("IsAllItemsUpgraded", hasUpgradedAllItems));

    // ---- quests ----

    public static void onQuestStart(string sceneName, bool isFirstTime, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame)
        => record(nameof(onQuestStart), e => e.line("LevelId", sceneName).line("IsFirstTime", isFirstTime).line("InputMode", inputSourceType)
            .line("QualitySettings", qualityType).line("GameFinished", hasFinishedGame));

    public static void onQuestAbandoned(string sceneName, bool isFirstTime, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame,
        CharmActiveType equippedCharmActive, List<CharmPassiveType> equippedCharmPassiveList)
        => questEnd(nameof(onQuestAbandoned), sceneName, isFirstTime, inputSourceType, qualityType, hasFinishedGame, equippedCharmActive, equippedCharmPassiveList);

    public static void onQuestComplete(string sceneName, bool isFirstTime, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame,
        CharmActiveType equippedCharmActive, List<CharmPassiveType> equippedCharmPassiveList)
        => questEnd(nameof(onQuestComplete), sceneName, isFirstTime, inputSourceType, qualityType, hasFinishedGame, equippedCharmActive, equippedCharmPassiveList);

    private static void questEnd(string name, string sceneName, bool isFirstTime, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame,
        CharmActiveType equippedCharmActive, List<CharmPassiveType> equippedCharmPassiveList)
        => record(name, e => e.line("LevelId", sceneName).line("IsFirstTime", isFirstTime).line("InputMode", inputSourceType).line("QualitySettings", qualityType)
            .line("GameFinished", hasFinishedGame).line("EquippedActiveCharm", equippedCharmActive).passives(equippedCharmPassiveList)
            .line("PlayTime", questPlayTimes).line("Deaths", deathCounts).line("Attempts", questAttempts)
            .line("SkillActivateCounter", activeCharmUsed).line("HealActivateCounter", healthItemUsed));

    // ---- shop, charms, skins ----

    public static void onUpgradeCharm(string charmName, int charmLevel, bool hasFinishedGame)
        => record(nameof(onUpgradeCharm), e => e.line("CharmName", charmName).line("Level", charmLevel).line("GameFinished", hasFinishedGame));

    public static void onPurchaseItem(string itemName, bool hasFinishedGame)
        => record(nameof(onPurchaseItem), e => e.line("ItemID", itemName).line("GameFinished", hasFinishedGame));

    public static void onChangeSkin(SkinType type, string sceneName, bool hasFinishedGame)
        => record(nameof(onChangeSkin), e => e.line("SkinType", type).line("SceneName", sceneName).line("GameFinished", hasFinishedGame));

    public static void onChangeActiveCharm(CharmActiveType type, string sceneName, bool hasFinishedGame)
        => record(nameof(onChangeActiveCharm), e => e.line("CharmType", type).line("SceneName", sceneName).line("GameFinished", hasFinishedGame));

    public static void onChangePassiveCharm(CharmPassiveType type, string sceneName, bool hasFinishedGame)
        => record(nameof(onChangePassiveCharm), e => e.line("CharmType", type).line("SceneName", sceneName).line("GameFinished", hasFinishedGame));

    public static void onChangeTrail(CharmTrailType type, string sceneName, bool hasFinishedGame)
        => record(nameof(onChangeTrail), e => e.line("CharmType", type).line("SceneName", sceneName).line("GameFinished", hasFinishedGame));

    public static void onUnlockSkin(SkinType type, bool hasFinishedGame)
        => record(nameof(onUnlockSkin), e => e.line("SkinType", type).line("GameFinished", hasFinishedGame));

    public static void onUnlockActiveCharm(CharmActiveType type, bool hasFinishedGame)
        => record(nameof(onUnlockActiveCharm), e => e.line("CharmType", type).line("GameFinished", hasFinishedGame));

    public static void onUnlockPassiveCharm(CharmPassiveType type, bool hasFinishedGame)
        => record(nameof(onUnlockPassiveCharm), e => e.line("CharmType", type).line("GameFinished", hasFinishedGame));

    public static void onUnlockTrail(CharmTrailType type, bool hasFinishedGame)
        => record(nameof(onUnlockTrail), e => e.line("TrailType", type).line("GameFinished", hasFinishedGame), errorName: "OnUnlockTrail");

    /// <summary>A death of the hero with what killed it.</summary>
    public static void onDeath(string sceneName, string checkpointId, int playTime, string? damageSource)
        => record(nameof(onDeath), e => e.line("SceneName", sceneName).line("CheckpointId", checkpointId).line("PlayTime", playTime).line("DamageSource", damageSource ?? string.Empty));

    // ---- writing ----

    private static void record(string name, Func<EventText, EventText> fill, string? errorName = null)
    {
        if (!isRecording)
        {
            return;
        }
        try
        {
            var text = new EventText(name);
            fill(text);
            Log.Info(logTag, "<color=red>" + text + "</color>");
        }
        catch (Exception e)
        {
            Log.Error(logTag, $"{errorName ?? name} - {e.Message}");
        }
    }

    /// <summary>The text of one event: a header, then one "label: value" line per field.</summary>
    private sealed class EventText
    {
        private const string dashes = "-=-=-=-=-=-=-=-";
        private readonly StringBuilder _text = new();

        public EventText(string name) => _text.Append(dashes).Append(' ').Append(name).Append(' ').Append(dashes);

        public EventText line(string label, object? value)
        {
            _text.Append('\n').Append(label).Append(": ").Append(format(value));
            return this;
        }

        public EventText passives(List<CharmPassiveType>? list)
        {
            foreach (CharmPassiveType p in list ?? [])
            {
                line("EquippedCharmPassive", p);
            }
            return this;
        }

        public EventText levelEnd(int foundChests, List<string>? missedChests, CharmActiveType active, List<CharmPassiveType>? passiveList, int playTime)
        {
            line("ChestsFoundTotal", foundChests);
            List<string> missed = missedChests ?? [];
            for (int i = 0; i < missed.Count; i++)
            {
                line("MissingChests", i.ToString(CultureInfo.InvariantCulture) + " -> " + missed[i]);
            }
            return line("EquippedActiveCharm", active).passives(passiveList).line("PlayTime", playTime).line("Deaths", deathCounts)
                .line("SkillActivateCounter", activeCharmUsed).line("HealActivateCounter", healthItemUsed);
        }

        private static string format(object? value) => value switch
        {
            null => string.Empty,
            List<int> list => "[" + string.Join(", ", list.Select(n => n.ToString(CultureInfo.InvariantCulture))) + "]",
            bool b => b ? "True" : "False",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? string.Empty,
        };

        public override string ToString() => _text.ToString();
    }
}
