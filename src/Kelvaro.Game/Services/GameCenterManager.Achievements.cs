/*
 * Turns facts in the save into achievement reports for the games service. Each Check method
 * compares the loaded save with a threshold or a list of ids and hands the outcome to award, which
 * consults the cache and the queue before it calls ReportProgress; the tutorial rule calls
 * ReportProgress directly. An accepted report enters the cache through merge, while one that is
 * refused or made signed out goes into the queue. Cache and queue both live in the run state. A
 * successful sign-in calls LoadAchievements, which has to fill the cache before
 * sendPendingAchievements walks the queue, because the cache decides what is still worth sending.
 */
using Kelvaro.Engine.Services;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Services;

/// <summary>
/// The achievement half: reports, the run's cache of what the service holds, and the sixteen rules that read the
/// save. A rule reports an achievement only at 100 percent and only while the cache does not hold it yet, so rules
/// can run after every change. Reached while signed out, an achievement waits in a queue (not in the cache) and is
/// sent once a sign-in succeeds.
/// </summary>
public static partial class GameCenterManager
{
    /// <summary>
    /// The values are positions in the deployment's list of achievement ids, so they must stay
    /// within 0 to 30 and keep their order: AC_02_FINDERS_FEE = 1 takes the second id. The member
    /// names matter too, since they serve as the ids when that list can't be loaded or is too
    /// short.
    /// </summary>
    public enum AchievementType
    {
        arcadeFTUX = 0,
        AC_02_FINDERS_FEE = 1,
        AC_03_CHARMING = 2,
        AC_04_CHALLENGER = 3,
        AC_05_FULL_CARAVAN = 4,
        AC_06_FINDING_BABBETE = 5,
        AC_07_CHALLENGE_UP = 6,
        AC_08_WARMINIG_UP = 7,
        AC_09_CHALLENGE_MASTER = 8,
        AC_10_HAPPY_FRIENDS = 9,
        AC_11_FABULOUS = 10,
        AC_12_TRAILING_AWAY = 11,
        AC_13_SKILLED_UP = 12,
        AC_14_POWERED_UP = 13,
        AC_15_ALL_POWERED_UP = 14,
        AC_16_HEARTLY = 15,
        AC_17_PIECING_TOGETHER = 16,
        AC_18_SUTING_UP = 17,
        AC_19_FULL_WARDOBRE = 18,
        AC_20_SHATTERED_QUEENDOM = 19,
        AC_21_HIKING = 20,
        AC_22_FORGING = 21,
        AC_23_QUEENDOM = 22,
        AC_24_CASTLE_RUN = 23,
        AC_25_SIDE_ACTIVITY = 24,
        AC_26_GAME_MASTER = 25,
        AC_27_GAMES_EXPERT = 26,
        AC_28_CHALLENGE_MASTER_2 = 27,
        AC_29_CHALLENGE_MASTER_3 = 28,
        AC_30_ALTRUISTIC = 29,
        AC_31_IN_FASHION = 30,
    }

    /// <summary>A cache entry: the service id and how far the player is (0 to 100).</summary>
    public sealed class Achievement(string id, double percentCompleted)
    {
        /// <summary>
        /// The key of the cache entry: the service's id as getAchievemntID returns it, not the enum
        /// member.
        /// </summary>
        public string id = id;
        /// <summary>
        /// Raised in place by merge, so code that holds an entry from playerAchievements sees later
        /// progress in it.
        /// </summary>
        public double percentCompleted = percentCompleted;
    }

    /// <summary>
    /// Three consecutive blocks of challenge quests with 12, 11 and 11 ids.
    /// CheckChallengeCompleteAchievement takes its totals from these counts, so changing a range
    /// also changes what the matching master achievement demands.
    /// </summary>
    public static readonly IReadOnlyList<string> CHALLENGE_IDS = questIds(1, 12);
    public static readonly IReadOnlyList<string> CHALLENGE_IDS_2 = questIds(13, 23);
    public static readonly IReadOnlyList<string> CHALLENGE_IDS_3 = questIds(24, 34);

    /// <summary>
    /// The first entry has a role of its own: CheckSideQuestCompleteAchievement reads index 0 for
    /// AC_06_FINDING_BABBETE. The order of the others is free, as they are only tested together.
    /// </summary>
    public static readonly IReadOnlyList<string> SIDEQUESTS_IDS =
    [
        "Quest-Butcher-01", "Quest-Taskmaster-01", "Quest-Shopkeeper-01", "Quest-Bobby-01", "Quest-Butcher-02", "Quest-Gardener-01",
        "Quest-Swordsmith-01", "Quest-Shopkeeper-02", "Quest-Archer-01", "Quest-Swordsmith-02", "Quest-Taskmaster-02",
    ];

    /// <summary>Shop ids of the four heart pieces.</summary>
    public static readonly IReadOnlyList<string> HEALTH_UPGRADE_IDS = ["PART_HEART_01", "PART_HEART_02", "PART_HEART_03", "PART_HEART_04"];

    /// <summary>What the service is known to hold this run; one entry per id, a percent only rises.</summary>
    public static List<Achievement> playerAchievements => run.playerAchievements;

    /// <summary>Reports made while signed out (or refused), highest percent per achievement, sent after the next sign-in.</summary>
    private static Dictionary<AchievementType, int> _pendingAchievements => run.pendingAchievements;

    /// <summary>Achievements waiting to be sent.</summary>
    public static IReadOnlyDictionary<AchievementType, int> pendingAchievements => _pendingAchievements;

    /// <summary>
    /// CheckFinishWorldAchievements picks rows by index, 0 to 3 for AC_20 to AC_23, so reordering
    /// the rows would hand out the wrong world's achievement.
    /// </summary>
    private static readonly SceneName[][] worlds =
    [
        [SceneName.A1_L1, SceneName.A1_L2, SceneName.A1_L3, SceneName.A1_L4_Boss],
        [SceneName.A2_L1, SceneName.A2_L2, SceneName.A2_L3, SceneName.A2_L4_Boss],
        [SceneName.A3_L1, SceneName.A3_L2, SceneName.A3_L3, SceneName.A3_L4_Boss],
        [SceneName.A4_L1, SceneName.A4_L2, SceneName.A4_L3, SceneName.A4_L4_Boss],
    ];

    private static readonly SceneName[] deliverymanLevels = [SceneName.DLC_One_A1, SceneName.DLC_One_A2, SceneName.DLC_One_A3, SceneName.DLC_One_A4];

    /// <summary>
    /// The characters that must all be unlocked for AC_05_FULL_CARAVAN; the first three also earn
    /// an achievement each on their own.
    /// </summary>
    private static readonly CharacterType[] caravan =
        [CharacterType.Shopkeeper, CharacterType.Swordsmith, CharacterType.Taskmaster, CharacterType.Bobby, CharacterType.Archer, CharacterType.Gardener];

    /// <summary>
    /// Both ends are included: questIds(1, 12) yields 12 - 1 + 1 = 12 ids, from Quest-Challenge-01
    /// to Quest-Challenge-12. The two-digit padding is part of the id, which has to equal the text
    /// stored in completedQuests.
    /// </summary>
    private static List<string> questIds(int first, int last)
        => [.. Enumerable.Range(first, last - first + 1).Select(n => "Quest-Challenge-" + n.ToString("00", System.Globalization.CultureInfo.InvariantCulture))];

    // ---- reports and the cache ----

    /// <summary>
    /// Reports progress. Signed in, the cache takes it once the service accepts it; a refusal leaves it queued.
    /// Signed out, it is queued and the callback gets false.
    /// </summary>
    public static void ReportProgress(AchievementType achievementType, int progress, Action<bool>? callback)
    {
        // No service at all and a service without a signed-in player take the same path, so the
        // report is kept in either case.
        if (games is not { IsSignedIn: true } service)
        {
            Note("ACHIEVEMENT: " + achievementType);
            queue(achievementType, progress);
            callback?.Invoke(false);
            return;
        }
        // The cache is touched only in the answer, never when the report is sent, so it doesn't
        // claim something the service has not accepted.
        service.ReportAchievementProgress(getAchievemntID(achievementType), progress, ok =>
        {
            if (ok)
            {
                UpdatePlayerAchievements(achievementType, progress);
                // A queued percent higher than the accepted one must survive. With 50 waiting and
                // 100 accepted the entry goes; with 100 waiting and 50 accepted it stays, because
                // the service still lacks the higher value.
                if (_pendingAchievements.TryGetValue(achievementType, out int waiting) && waiting <= progress)
                {
                    _pendingAchievements.Remove(achievementType);
                }
            }
            else
            {
                // A refused report isn't lost: it waits for the next sendPendingAchievements. For
                // a rule's achievement, award also tries again when that rule next runs while
                // signed in, since the cache still lacks it.
                queue(achievementType, progress);
            }
            callback?.Invoke(ok);
        });
    }

    /// <summary>
    /// Keeps one entry per achievement and only ever raises it: 40 followed by 100 leaves 100, and
    /// a later 40 changes nothing. A later send therefore needs a single report per achievement.
    /// </summary>
    private static void queue(AchievementType type, int progress)
    {
        if (!_pendingAchievements.TryGetValue(type, out int waiting) || progress > waiting)
        {
            _pendingAchievements[type] = progress;
        }
    }

    /// <summary>Sends what waited while signed out; what the service already holds is dropped from the queue.</summary>
    public static void sendPendingAchievements()
    {
        if (!IsAuthenticated())
        {
            return;
        }
        // Walks a copy, because entries are removed from the dictionary during the loop.
        foreach ((AchievementType type, int progress) in _pendingAchievements.ToList())
        {
            // Compares the cache with the queued percent, not with 100: a cached 50 doesn't
            // satisfy a queued 100, which is then sent.
            if (GetPlayerAchievement(type, progress))
            {
                _pendingAchievements.Remove(type);
                continue;
            }
            // The entry stays queued while the report is under way. ReportProgress removes it once
            // the service accepts, and a refusal leaves it as it was, so a failed send costs
            // nothing.
            ReportProgress(type, progress, null);
        }
    }

    /// <summary>
    /// Answers from the cache alone: progress that is merely queued counts as not held, and so does
    /// an achievement without an entry. The service itself isn't asked, so the answer is only as
    /// fresh as the last load or accepted report.
    /// </summary>
    public static bool GetPlayerAchievement(AchievementType achievementType, double percent)
    {
        string id = getAchievemntID(achievementType);
        bool held = playerAchievements.Exists(a => a.id == id && a.percentCompleted >= percent);
        Log((held ? " =-=-=-=-=-=-=-=- GetPlayerAchievement TRUE: " : " =-=-=-=-=-=-=-=- GetPlayerAchievement FALSE: ") + achievementType);
        return held;
    }

    /// <summary>
    /// Changes the cache only and sends nothing; ReportProgress calls it after the service has
    /// accepted.
    /// </summary>
    public static void UpdatePlayerAchievements(AchievementType achievementType, double percent) => merge(getAchievemntID(achievementType), percent);

    /// <summary>
    /// The one place that writes to the cache, shared by loaded lists and accepted reports. As a
    /// percent never drops, a loaded list that still says 60 can't undo a 100 accepted earlier,
    /// which would make the rules report again.
    /// </summary>
    private static void merge(string id, double percent)
    {
        Achievement? entry = playerAchievements.Find(a => a.id == id);
        if (entry is null)
        {
            playerAchievements.Add(new Achievement(id, percent));
        }
        else if (percent > entry.percentCompleted)
        {
            entry.percentCompleted = percent;
        }
    }

    /// <summary>Fills the cache from the service (after each successful sign-in), then sends what waited.</summary>
    public static void LoadAchievements()
    {
        Log(" =-=-=-=-=-=-=-=- LoadAchievements -=-=-=-=-=-=-=-=");
        if (games is not { IsSignedIn: true } service)
        {
            return;
        }
        // The list alone decides the branch, and null is treated like an empty list. Entries are
        // merged into the cache rather than replacing it, so what was accepted earlier in the run
        // is kept.
        service.LoadAchievements((status, list) =>
        {
            if (list is null || list.Count == 0)
            {
                Log("No achievements returned");
            }
            else
            {
                Log("Got " + list.Count + " achievement instances");
                var text = new System.Text.StringBuilder("My achievements:\n");
                foreach (ServiceAchievement a in list)
                {
                    merge(a.Id, a.PercentCompleted);
                    text.Append('\t').Append(a.Id).Append(' ').Append(a.PercentCompleted.ToString(System.Globalization.CultureInfo.InvariantCulture))
                        .Append(' ').Append(a.Completed).Append(' ').Append(a.LastReportedDate.ToString("u", System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
                }
                Log(text.ToString());
            }
            // Runs after the merge so that achievements the service already holds are dropped
            // instead of sent again. It is outside the branches because queued reports must go out
            // even when the service returned no list, as for a player without progress.
            sendPendingAchievements();
        });
    }

    /// <summary>Does nothing to the service or the cache; the debug window's entry only logs.</summary>
    public static void ResetAllAchievements() => Log(" =-=-=-=-=-=-=-=- ResetAllAchievements -=-=-=-=-=-=-=-=");

    // ---- the rules ----

    /// <summary>Every rule, in the order of the rule table (entering a save slot).</summary>
    public static void CheckAllAchievements()
    {
        CheckChallengeCompleteAchievement();
        CheckCharacterFreeAchievement();
        CheckSideQuestCompleteAchievement();
        CheckTrailCharmAchievements();
        CheckPassiveCharmAchievement();
        CheckSkillCharmAchievements();
        CheckHeartPiecesAchievement();
        CheckSkinAchievements();
        CheckAllMinigameAchievements();
        CheckButcherArcherMinigameAchievement();
        CheckBobbyGardenerMinigameAchievement();
        CheckMaterialAchievement();
        CheckFinishWorldAchievements();
        CheckDialogOptionsAchievement();
        CheckDeliverymanLevelsAchievement();
        CheckTutorialCompleteAchievement();
    }

    /// <summary>
    /// Read anew by each rule, so a rule judges the save that is loaded at that moment. When it is
    /// null the rules stop after their first log line and award nothing.
    /// </summary>
    private static SaveState? save => DataManager.data;

    private static void rule(string name)
        => Log(" =-=-=-=-=-=-=-=- " + name + " -=-=-=-=-=-=-=-=");

    /// <summary>
    /// The gate that lets rules run repeatedly without repeating reports.
    /// </summary>
    private static void award(AchievementType type, bool condition)
    {
        // The last test stops a rule from noting and queuing the same achievement over and over
        // while signed out. Signed out with 100 already queued, nothing happens; signed in with
        // that same entry, the report goes out, since a queued achievement may be one the service
        // refused. The condition comes first, so unmet rules don't search the cache.
        if (condition && !GetPlayerAchievement(type, 100) && !(_pendingAchievements.TryGetValue(type, out int waiting) && waiting >= 100 && !IsAuthenticated()))
        {
            ReportProgress(type, 100, null);
        }
    }

    public static void CheckChallengeCompleteAchievement()
    {
        rule(nameof(CheckChallengeCompleteAchievement));
        if (save is not { } s)
        {
            return;
        }
        foreach (string id in s.completedQuests)
        {
            Log(" =-=-=- Quest: " + id + " -=-=-=");
        }
        // Counts the listed ids that are found in the save, not the save's entries, so other
        // quests don't add to the totals. With exactly the first 12 challenges done the counts are
        // 12, 0 and 0: AC_07, AC_08 and AC_09 are earned, AC_28 and AC_29 are not.
        int c1 = CHALLENGE_IDS.Count(s.completedQuests.Contains);
        int c2 = CHALLENGE_IDS_2.Count(s.completedQuests.Contains);
        int c3 = CHALLENGE_IDS_3.Count(s.completedQuests.Contains);
        award(AchievementType.AC_07_CHALLENGE_UP, c1 + c2 + c3 > 0);
        // More than 4 means the fifth challenge earns it, in any mix of the three blocks.
        award(AchievementType.AC_08_WARMINIG_UP, c1 + c2 + c3 > 4);
        award(AchievementType.AC_09_CHALLENGE_MASTER, c1 == CHALLENGE_IDS.Count);
        award(AchievementType.AC_28_CHALLENGE_MASTER_2, c2 == CHALLENGE_IDS_2.Count);
        award(AchievementType.AC_29_CHALLENGE_MASTER_3, c3 == CHALLENGE_IDS_3.Count);
    }

    public static void CheckCharacterFreeAchievement()
    {
        rule(nameof(CheckCharacterFreeAchievement));
        if (save is not { } s)
        {
            return;
        }
        foreach (CharacterType c in s.unlockedCharacters)
        {
            Log("Unlocked char: " + c);
        }
        award(AchievementType.AC_02_FINDERS_FEE, s.unlockedCharacters.Contains(CharacterType.Shopkeeper));
        award(AchievementType.AC_03_CHARMING, s.unlockedCharacters.Contains(CharacterType.Swordsmith));
        award(AchievementType.AC_04_CHALLENGER, s.unlockedCharacters.Contains(CharacterType.Taskmaster));
        // Needs all six listed characters; other unlocked characters neither help nor hinder.
        award(AchievementType.AC_05_FULL_CARAVAN, caravan.All(s.unlockedCharacters.Contains));
    }

    public static void CheckSideQuestCompleteAchievement()
    {
        rule(nameof(CheckSideQuestCompleteAchievement));
        if (save is not { } s)
        {
            return;
        }
        award(AchievementType.AC_06_FINDING_BABBETE, s.completedQuests.Contains(SIDEQUESTS_IDS[0]));
        award(AchievementType.AC_10_HAPPY_FRIENDS, SIDEQUESTS_IDS.All(s.completedQuests.Contains));
    }

    public static void CheckTrailCharmAchievements()
    {
        rule(nameof(CheckTrailCharmAchievements));
        if (save is not { } s)
        {
            return;
        }
        Log("DataManager.data.trailList.Count: " + s.trailList.Count);
        award(AchievementType.AC_11_FABULOUS, s.trailList.Count > 0);
        // Earned from the tenth trail on; the first one already gives AC_11.
        award(AchievementType.AC_12_TRAILING_AWAY, s.trailList.Count > 9);
    }

    public static void CheckPassiveCharmAchievement()
    {
        rule(nameof(CheckPassiveCharmAchievement));
        if (save is { } s)
        {
            // Earned from the seventh passive charm on.
            award(AchievementType.AC_13_SKILLED_UP, s.charmPassiveList.Count > 6);
        }
    }

    public static void CheckSkillCharmAchievements()
    {
        rule(nameof(CheckSkillCharmAchievements));
        if (save is { } s)
        {
            award(AchievementType.AC_14_POWERED_UP, s.charmActiveList.Count > 0);
            // Earned from the fifth active charm on, while the first gives AC_14.
            award(AchievementType.AC_15_ALL_POWERED_UP, s.charmActiveList.Count > 4);
        }
    }

    public static void CheckHeartPiecesAchievement()
    {
        rule(nameof(CheckHeartPiecesAchievement));
        if (save is not { } s)
        {
            return;
        }
        // Counts the heart piece ids found among the purchases, so other purchased items don't
        // matter and the count can't exceed four.
        int owned = HEALTH_UPGRADE_IDS.Count(s.purchasedItems.Contains);
        Log(" =-=-=-=- Amount upgrades: " + owned);
        award(AchievementType.AC_16_HEARTLY, owned == HEALTH_UPGRADE_IDS.Count);
    }

    public static void CheckSkinAchievements()
    {
        rule(nameof(CheckSkinAchievements));
        if (save is not { } s)
        {
            return;
        }
        Log(" =-=-=-=- Amount skins: " + s.skinList.Count);
        // The three steps are reached at 2, 11 and 21 skins. A single skin earns nothing.
        award(AchievementType.AC_18_SUTING_UP, s.skinList.Count > 1);
        award(AchievementType.AC_19_FULL_WARDOBRE, s.skinList.Count > 10);
        award(AchievementType.AC_31_IN_FASHION, s.skinList.Count > 20);
    }

    public static void CheckAllMinigameAchievements()
    {
        // The logged name differs from the method's name, so search the log for this text.
        rule("CheckMinigameAchievements");
        if (save is { } s)
        {
            // One best score above zero in any of the four minigames is enough; a score of 0
            // counts as none.
            award(AchievementType.AC_25_SIDE_ACTIVITY, s.miniGameZidezozezuvBestScore > 0 || s.miniGameBreakoutBestScore > 0
                || s.miniGameGardenerBestScore > 0 || s.miniGameTimeTrialBestScore > 0);
        }
    }

    public static void CheckButcherArcherMinigameAchievement()
    {
        rule(nameof(CheckButcherArcherMinigameAchievement));
        if (save is { } s)
        {
            // Both scores must be above zero. A save with only a Breakout score earns AC_25 but
            // not this one.
            award(AchievementType.AC_26_GAME_MASTER, s.miniGameZidezozezuvBestScore > 0 && s.miniGameBreakoutBestScore > 0);
        }
    }

    public static void CheckBobbyGardenerMinigameAchievement()
    {
        rule(nameof(CheckBobbyGardenerMinigameAchievement));
        if (save is { } s)
        {
            // Covers the other two minigames in the same way: one score alone isn't enough.
            award(AchievementType.AC_27_GAMES_EXPERT, s.miniGameGardenerBestScore > 0 && s.miniGameTimeTrialBestScore > 0);
        }
    }

    public static void CheckMaterialAchievement()
    {
        rule(nameof(CheckMaterialAchievement));
        if (save is not { } s)
        {
            return;
        }
        Log("DataManager.data.skinMaterialList.Count: " + s.skinMaterialList.Count);
        Log("skinMaterialList: " + s.skinMaterialList.ToLog());
        // Earned from the thirteenth material on.
        award(AchievementType.AC_17_PIECING_TOGETHER, s.skinMaterialList.Count > 12);
    }

    /// <summary>Each world's achievement needs all four of its levels, the boss level included (the castle's too).</summary>
    public static void CheckFinishWorldAchievements()
    {
        rule(nameof(CheckFinishWorldAchievements));
        if (save is not { } s)
        {
            return;
        }
        award(AchievementType.AC_20_SHATTERED_QUEENDOM, worlds[0].All(s.completedLevels.Contains));
        award(AchievementType.AC_21_HIKING, worlds[1].All(s.completedLevels.Contains));
        award(AchievementType.AC_22_FORGING, worlds[2].All(s.completedLevels.Contains));
        award(AchievementType.AC_23_QUEENDOM, worlds[3].All(s.completedLevels.Contains));
    }

    public static void CheckDialogOptionsAchievement()
    {
        rule(nameof(CheckDialogOptionsAchievement));
        if (save is not { } s)
        {
            return;
        }
        Log("DataManager.data.dialogOptions: " + s.dialogOptions.ToLog());
        // Either answer counts, so the choice itself doesn't matter. The strings must match the
        // recorded options exactly, including upper and lower case.
        award(AchievementType.AC_24_CASTLE_RUN, s.dialogOptions.Contains("save") || s.dialogOptions.Contains("dontSave"));
    }

    public static void CheckDeliverymanLevelsAchievement()
    {
        rule(nameof(CheckDeliverymanLevelsAchievement));
        if (save is { } s)
        {
            // All four levels have to be completed; three of them earn nothing.
            award(AchievementType.AC_30_ALTRUISTIC, deliverymanLevels.All(s.completedLevels.Contains));
        }
    }

    /// <summary>Reports the first-play achievement every time it runs once the gameplay tutorial is recorded.</summary>
    public static void CheckTutorialCompleteAchievement()
    {
        rule(nameof(CheckTutorialCompleteAchievement));
        if (save is { } s && s.tutorialPlayed.Contains(StringHelper.tutorialGameplay))
        {
            // Goes past award, so neither the cache nor the queue is consulted first. Signed out,
            // each run writes the note again, but the queue still holds a single entry at 100.
            ReportProgress(AchievementType.arcadeFTUX, 100, null);
        }
    }
}
