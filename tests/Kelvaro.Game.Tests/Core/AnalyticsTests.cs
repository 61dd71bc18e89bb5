/*
 * Checks the text that AnalyticsManager writes to the log for level, quest, challenge and minigame
 * events. A test builds a GameWorld, switches analytics on through game.main, calls an event
 * method or SceneLoader.reportStart, and then reads the log entries tagged "Analytics". The run's
 * counters are static members of AnalyticsManager, so a test fills them before the event and they
 * carry over between calls until they are reset. The reportStart tests also set the scene name,
 * DataManager.data and, where the case needs one, a QuestManager, because the report is worked out
 * from these.
 */
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Quality;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Services;

namespace Kelvaro.Game.Tests.Core;

public sealed class AnalyticsTests
{
    /// <summary>
    /// The false row makes the same call with the same arguments, so the flag on game.main alone
    /// decides between one entry and none.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Start_events_are_logged_only_while_analytics_are_on(bool on, int lines)
    {
        using var game = new GameWorld();
        game.main.isAnalyticsOn = on;

        AnalyticsManager.onLevelStart(SceneName.A2_L3, true, false, InputSourceType.Keyboard, QualityType.Low, false);

        // The whole message is compared, labels and line order included, so one changed word
        // brings the count to 0 and fails the true row.
        Assert.Equal(lines, game.log.Count(e => e.Tag == "Analytics" && e.Message == "<color=red>-=-=-=-=-=-=-=- onLevelStart -=-=-=-=-=-=-=-\nLevelId: A2_L3\nIsFirstTime: True"
            + "\nLevelPreviouslyFinished?: False\nInputMode: Keyboard\nQualitySettings: Low\nGameFinished: False</color>"));
    }

    [Fact]
    public void Without_the_scene_road_manager_nothing_is_recorded()
    {
        // No flag can be set in this world because the main scene is left out, so the call has to
        // cope with that absence and return without throwing.
        using var game = new GameWorld(withMainScene: false);

        AnalyticsManager.onQuestStart("Quest-Shopkeeper-01", false, InputSourceType.Touch, QualityType.Default, true);

        // Only the tag is compared, so an analytics entry with any text at all would fail the
        // test.
        Assert.Equal(0, game.log.Count(e => e.Tag == "Analytics"));
    }

    [Fact]
    public void Resetting_the_run_metrics_zeroes_every_counter()
    {
        // No GameWorld is built here: the counters are static, and both filling and resetting them
        // work without a running world.
        AnalyticsManager.challengeAttempts = 3;
        AnalyticsManager.questPlayTimes.Add(40);
        // The array is indexed by active charm and must already have its slots, since this adds to
        // one in place.
        AnalyticsManager.activeCharmUsed[1] += 2;
        AnalyticsManager.minigameScoreList.Add(7);
        AnalyticsManager.deathCounts = 5;

        AnalyticsManager.resetAnalyticsMetrics();

        Assert.Equal(0, AnalyticsManager.challengeAttempts);
        Assert.Empty(AnalyticsManager.questPlayTimes);
        Assert.Empty(AnalyticsManager.minigameScoreList);
        // The reset has to keep all six slots and zero them; an emptied array would fail here and
        // would break later writes by charm index.
        Assert.Equal([0, 0, 0, 0, 0, 0], AnalyticsManager.activeCharmUsed);
        Assert.Equal(0, AnalyticsManager.deathCounts);
    }

    [Fact]
    public void An_abandoned_level_lists_each_missed_chest_and_passive_charm_and_the_visits_counters()
    {
        using var game = new GameWorld();
        game.main.isAnalyticsOn = true;
        // The enum value is the slot number, and GhostSword lands in the second of the six slots.
        // The expected text shows 2 there, which holds only if the slot was 0 before this line.
        AnalyticsManager.activeCharmUsed[(int)CharmActiveType.GhostSword] += 2;
        AnalyticsManager.deathCounts = 1;

        // Two chests found and two missing ones go in, and the missing ones are listed one per
        // line with an index that starts at 0.
        AnalyticsManager.onLevelAbandoned(SceneName.A1_L3, "A1-L3-CHECKPOINT02", false, true, InputSourceType.Gamepad, QualityType.Default, false, 2,
            ["A1-L3-CHEST01", "A1-L3-CHEST04"], CharmActiveType.GhostSword, [CharmPassiveType.Mirror], 95);
        // The same level is reported again with no missing chests and no charms, to see what
        // becomes of the lines that are built from lists.
        AnalyticsManager.onLevelAbandoned(SceneName.A1_L3, "A1-L3-CHECKPOINT02", false, true, InputSourceType.Gamepad, QualityType.Default, false, 4,
            [], CharmActiveType.None, [], 20);

        string[] events = [.. game.log.Entries.Where(e => e.Tag == "Analytics").Select(e => e.Message)];
        Assert.Equal(2, events.Length);
        Assert.Contains("\nChestsFoundTotal: 2\nMissingChests: 0 -> A1-L3-CHEST01\nMissingChests: 1 -> A1-L3-CHEST04\nEquippedActiveCharm: GhostSword\nEquippedCharmPassive: Mirror"
            + "\nPlayTime: 95\nDeaths: 1\nSkillActivateCounter: [0, 2, 0, 0, 0, 0]\nHealActivateCounter: 0</color>", events[0], StringComparison.Ordinal);
        // An empty list drops its lines together with the label, so a reader of the log must not
        // expect the label to be there in each report.
        Assert.DoesNotContain("MissingChests", events[1], StringComparison.Ordinal);
        Assert.DoesNotContain("EquippedCharmPassive", events[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_minigame_played_twice_in_one_visit_reports_both_runs()
    {
        using var game = new GameWorld();
        game.main.isAnalyticsOn = true;
        // Each pass stands for one finished run of the minigame; nothing resets the counters in
        // between, so both runs pile up in the same visit.
        foreach ((int score, int coins, int seconds) in new[] { (120, 3, 60), (340, 0, 61) })
        {
            // The number of attempts is a counter of its own and isn't taken from the list
            // lengths, so it has to be raised along with the three lists.
            AnalyticsManager.minigameAttempts++;
            AnalyticsManager.minigameScoreList.Add(score);
            AnalyticsManager.minigameEventCoinsList.Add(coins);
            AnalyticsManager.minigamePlayTimes.Add(seconds);
        }

        AnalyticsManager.onMinigameCompleted(SceneName.MG01_Butcher, false, InputSourceType.Touch, QualityType.Default, true, false, string.Empty, true, false, false);

        string text = Assert.Single(game.log.Entries, e => e.Tag == "Analytics").Message;
        Assert.Contains("\nAttempts: 2\n", text, StringComparison.Ordinal);
        // The lists are parallel: the first entries (120, 3, 60) belong to the first run and the
        // second entries (340, 0, 61) to the second. A run without coins still adds its 0, or the
        // positions would drift apart.
        Assert.Contains("\nScoreList: [120, 340]\nSpecialRewardList: [3, 0]\nPlayTimeList: [60, 61]\n", text, StringComparison.Ordinal);
        Assert.Contains("\nIsAllItemsPurchased (including event items: False\n", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// What each kind of scene reports when it starts, and whether the visit's counters start again from zero:
    /// with or without a quest manager, an active quest, and the taskmaster's quest that is played as a challenge.
    /// </summary>
    [Theory]
    [InlineData(SceneName.A1_L1, true, null, "onLevelStart", "A1_L1", true)]
    [InlineData(SceneName.DLC_One_A4, true, null, "onLevelStart", "DLC_One_A4", true)]
    [InlineData(SceneName.A1_L1, true, "Quest-Shopkeeper-01", "onQuestStart", "Quest-Shopkeeper-01", true)]
    [InlineData(SceneName.A4_L4_Boss, false, null, null, null, true)]
    [InlineData(SceneName.Challenges_A1, true, "Quest-Taskmaster-02", "onQuestStart", "Quest-Taskmaster-02", true)]
    [InlineData(SceneName.Challenges_Progression_A1, true, "Challenge-A1-02", "onChallengeStart", "Challenge-A1-02", true)]
    [InlineData(SceneName.MG01_Butcher, false, null, "onMinigameStart", "MG01_Butcher", true)]
    [InlineData(SceneName.MG04_Archer, true, null, "onMinigameStart", "MG04_Archer", true)]
    [InlineData(SceneName.HUB, true, "Quest-Shopkeeper-01", null, null, false)]
    [InlineData(SceneName.MainMenu, true, null, null, null, false)]
    [InlineData(SceneName.GameComplete, true, null, null, null, false)]
    public void A_scene_start_reports_by_its_kind_and_clears_the_visit_counters(SceneName scene, bool questManager, string? questId, string? report, string? levelId, bool reset)
    {
        using var game = new GameWorld();
        game.main.isAnalyticsOn = true;
        game.main.currentSceneName = scene;
        // A fresh save has no scenes seen, which is why each row that reports expects IsFirstTime:
        // True.
        DataManager.data = new SaveState();
        // A manager without a quest and no manager at all are separate cases: A1_L1 with an idle
        // manager reports a level start, while A4_L4_Boss without one reports nothing. The
        // minigame MG01_Butcher reports even without a manager.
        if (questManager)
        {
            QuestManager quests = game.world.CreateObject("QuestManager", null, game.mainScene).AddComponent<QuestManager>();
            quests.activeQuest = questId is null ? null : new QuestData { id = questId };
        }
        // Any value but 0 would do; it lets the last assertion tell a reset from an untouched
        // counter.
        AnalyticsManager.deathCounts = 3;

        SceneLoader.reportStart(game.main);

        string[] events = [.. game.log.Entries.Where(e => e.Tag == "Analytics").Select(e => e.Message)];
        if (report is null)
        {
            Assert.Empty(events);
        }
        else
        {
            string text = Assert.Single(events);
            Assert.StartsWith($"<color=red>-=-=-=-=-=-=-=- {report} -=-=-=-=-=-=-=-\nLevelId: {levelId}\nIsFirstTime: True\n", text, StringComparison.Ordinal);
        }
        // Reset and report are independent: the A4_L4_Boss row logs nothing yet clears the
        // counter, while HUB, MainMenu and GameComplete log nothing and keep the 3.
        Assert.Equal(reset ? 0 : 3, AnalyticsManager.deathCounts);
    }

    [Fact]
    public void A_start_reports_first_visits_and_finished_levels_from_the_save()
    {
        using var game = new GameWorld();
        game.main.isAnalyticsOn = true;
        game.main.currentSceneName = SceneName.A1_L3;
        // The manager has no active quest, so the start is reported as a level start, as in the
        // A1_L1 row above.
        game.world.CreateObject("QuestManager", null, game.mainScene).AddComponent<QuestManager>();
        // A1_L3 is both seen and completed, which turns IsFirstTime to False and
        // LevelPreviouslyFinished to True. A4_L4_Boss is in the completed list as well, and with
        // it the report says GameFinished: True.
        DataManager.data = new SaveState { completedLevels = [SceneName.A1_L3, SceneName.A4_L4_Boss], scenesAlreadySawByPlayer = [SceneName.A1_L3] };

        SceneLoader.reportStart(game.main);

        string text = Assert.Single(game.log.Entries, e => e.Tag == "Analytics").Message;
        Assert.Contains("\nIsFirstTime: False\nLevelPreviouslyFinished?: True\n", text, StringComparison.Ordinal);
        Assert.Contains("\nGameFinished: True</color>", text, StringComparison.Ordinal);
    }
}
