using System.Globalization;
using System.Text;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Quality;

namespace Kelvaro.Game.Services;

/// <summary>
/// Analytics events. An event is recorded only while the scene road's manager exists, analytics are switched on
/// and this is a debug build; it is then written to the log. No event changes game state.
/// </summary>
public static class AnalyticsManager
{
    public static int challengeAttempts;
    public static List<int> challengePlayTimes = [];
    public static int questAttempts;
    public static List<int> questPlayTimes = [];
    public static int deathCounts;
    public static int healthItemUsed;
    public static List<int> activeCharmUsed = [];

    /// <summary>Whether events are recorded now.</summary>
    public static bool isRecording
    {
        get
        {
#if DEBUG
            MainManager? main = MainManager.Instance;
            return main is not null && main.isAnalyticsOn;
#else
            return false;
#endif
        }
    }

    public static void onLevelStart(SceneName sceneName, bool isFirstTime, bool hasPreviouslyFinished, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame)
        => record("level_start", ("scene", sceneName), ("first_time", isFirstTime), ("previously_finished", hasPreviouslyFinished),
            ("input", inputSourceType), ("quality", qualityType), ("finished_game", hasFinishedGame));

    public static void onChallengeStart(string sceneName, bool isFirstTime, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame)
        => record("challenge_start", ("challenge", sceneName), ("first_time", isFirstTime), ("input", inputSourceType),
            ("quality", qualityType), ("finished_game", hasFinishedGame));

    public static void onQuestStart(string sceneName, bool isFirstTime, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame)
        => record("quest_start", ("quest", sceneName), ("first_time", isFirstTime), ("input", inputSourceType),
            ("quality", qualityType), ("finished_game", hasFinishedGame));

    public static void onMinigameStart(SceneName sceneName, bool isFirstTime, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame,
        bool hasSpecialEvent, string specialEventName, bool hasPurchasedAllItems, bool hasPurchasedAllItemsWithEventItems, bool hasUpgradedAllItems)
        => record("minigame_start", ("scene", sceneName), ("first_time", isFirstTime), ("input", inputSourceType), ("quality", qualityType),
            ("finished_game", hasFinishedGame), ("special_event", hasSpecialEvent), ("special_event_name", specialEventName),
            ("purchased_all", hasPurchasedAllItems), ("purchased_all_with_event", hasPurchasedAllItemsWithEventItems), ("upgraded_all", hasUpgradedAllItems));

    /// <summary>Zeroes the run's counters kept for the end-of-run events.</summary>
    public static void resetAnalyticsMetrics()
    {
        challengeAttempts = 0;
        challengePlayTimes.Clear();
        questAttempts = 0;
        questPlayTimes.Clear();
        deathCounts = 0;
        healthItemUsed = 0;
        activeCharmUsed.Clear();
    }

    public static void onLevelComplete(SceneName sceneName, bool isFirstTime, bool hasPreviouslyFinished, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame,
        int foundChests, List<string> missedChests, Players.CharmActiveType equippedCharmActive, List<Players.CharmPassiveType> equippedCharmPassiveList, int playTime, bool hasSavedTheQueen)
        => record("level_complete", ("scene", sceneName), ("first_time", isFirstTime), ("previously_finished", hasPreviouslyFinished),
            ("input", inputSourceType), ("quality", qualityType), ("finished_game", hasFinishedGame), ("found_chests", foundChests),
            ("missed_chests", string.Join('|', missedChests)), ("active_charm", equippedCharmActive),
            ("passive_charms", string.Join('|', equippedCharmPassiveList)), ("play_time", playTime), ("saved_queen", hasSavedTheQueen));

    public static void onChallengeComplete(string challengeId, bool isFirstTime, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame)
        => record("challenge_complete", ("challenge", challengeId), ("first_time", isFirstTime), ("input", inputSourceType),
            ("quality", qualityType), ("finished_game", hasFinishedGame));

    public static void onQuestComplete(string id, bool isFirstTime, InputSourceType inputSourceType, QualityType qualityType, bool hasFinishedGame,
        Players.CharmActiveType equippedCharmActive, List<Players.CharmPassiveType> equippedCharmPassiveList)
        => record("quest_complete", ("quest", id), ("first_time", isFirstTime), ("input", inputSourceType), ("quality", qualityType),
            ("finished_game", hasFinishedGame), ("active_charm", equippedCharmActive), ("passive_charms", string.Join('|', equippedCharmPassiveList)));

    /// <summary>A death of the hero with what killed it (<c>Player.getDamageOwnerName</c>).</summary>
    public static void onDeath(string sceneName, string checkpointId, int playTime, string? damageSource)
        => record("death", ("scene", sceneName), ("checkpoint", checkpointId), ("play_time", playTime), ("damage_source", damageSource ?? string.Empty));

    public static void onChangeActiveCharm(Players.CharmActiveType type, string sceneName, bool hasFinishedGame)
        => record("change_active_charm", ("charm", type), ("scene", sceneName), ("finished_game", hasFinishedGame));

    public static void onChangePassiveCharm(Players.CharmPassiveType type, string sceneName, bool hasFinishedGame)
        => record("change_passive_charm", ("charm", type), ("scene", sceneName), ("finished_game", hasFinishedGame));

    public static void onChangeTrail(Players.CharmTrailType type, string sceneName, bool hasFinishedGame)
        => record("change_trail", ("trail", type), ("scene", sceneName), ("finished_game", hasFinishedGame));

    public static void onChangeSkin(Save.SkinType type, string sceneName, bool hasFinishedGame)
        => record("change_skin", ("skin", type), ("scene", sceneName), ("finished_game", hasFinishedGame));

    public static void onUnlockActiveCharm(Players.CharmActiveType type, bool hasFinishedGame)
        => record("unlock_active_charm", ("charm", type), ("finished_game", hasFinishedGame));

    public static void onUnlockPassiveCharm(Players.CharmPassiveType type, bool hasFinishedGame)
        => record("unlock_passive_charm", ("charm", type), ("finished_game", hasFinishedGame));

    public static void onUnlockTrail(Players.CharmTrailType type, bool hasFinishedGame)
        => record("unlock_trail", ("trail", type), ("finished_game", hasFinishedGame));

    public static void onUnlockSkin(Save.SkinType type, bool hasFinishedGame)
        => record("unlock_skin", ("skin", type), ("finished_game", hasFinishedGame));

    private static void record(string name, params (string key, object? value)[] values)
    {
        if (!isRecording)
        {
            return;
        }
        try
        {
            var line = new StringBuilder(name);
            foreach ((string key, object? value) in values)
            {
                line.Append(' ').Append(key).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
            }
            Log.Info("Analytics", line.ToString());
        }
        catch (Exception e)
        {
            Log.Error("Analytics", $"Could not record {name}: {e.Message}");
        }
    }
}
