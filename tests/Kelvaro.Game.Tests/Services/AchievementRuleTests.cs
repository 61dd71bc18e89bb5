/*
 * Checks the achievement rules from the change in the save up to what the games service finally
 * stores. The Rules table pairs each achievement with a save one step short of it and the step
 * that earns it, and one theory runs through them all while signed out, where reached achievements
 * collect in pendingAchievements. The other tests follow an achievement further: waiting for a
 * sign-in, being sent, being refused and sent again, and being cached so that it is reported once.
 * The helpers at the top change the save through its own methods, and those at the end sign in and
 * ask the service what it holds. The save under test must be set as DataManager.data first.
 */
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Services;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;
using static Kelvaro.Game.Services.GameCenterManager;

namespace Kelvaro.Game.Tests.Services;

/// <summary>The sixteen achievement rules, each reached through the save change that earns it.</summary>
public sealed class AchievementRuleTests
{
    /// <summary>
    /// Completes count challenge quests starting at number first. The ids use two digits, so
    /// challenges(s, 1, 4) completes 01 to 04 and challenges(s, 24, 10) completes 24 to 33.
    /// </summary>
    private static void challenges(SaveState s, int first, int count)
    {
        for (int n = first; n < first + count; n++)
        {
            s.completeQuest("Quest-Challenge-" + n.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Finishes the levels in the order given. Each round sets the current scene and clears
    /// levelComplete before finishLevel(), so one save can finish several levels in a row.
    /// </summary>
    private static void finish(SaveState s, params SceneName[] levels)
    {
        foreach (SceneName level in levels)
        {
            s.currentScene = level;
            s.levelComplete = false;
            s.finishLevel();
        }
    }

    /// <summary>
    /// Gives each skin its material and then unlocks it, so this raises the number of materials as
    /// well as the number of skins. A long run can therefore earn the material achievement along
    /// the way.
    /// </summary>
    private static void skins(SaveState s, int first, int count)
    {
        for (int i = first; i < first + count; i++)
        {
            s.setSkinMaterial((SkinType)i);
            s.unlockSkin((SkinType)i);
        }
    }

    /// <summary>
    /// Buys the first count heart pieces, recording each purchase before the health is added. It
    /// starts at index 0 every time, so calling it twice would repeat the same ids and not
    /// continue.
    /// </summary>
    private static void hearts(SaveState s, int count)
    {
        for (int i = 0; i < count; i++)
        {
            s.setPurchase(HEALTH_UPGRADE_IDS[i]);
            s.addHealthUpgrade(1);
        }
    }

    /// <summary>Each case: the save one step short of the achievement, then the step that earns it.</summary>
    public static TheoryData<AchievementType, string> Cases
    {
        // Only the type and its description go into the theory data. The two delegates stay in
        // Rules and are looked up by type in the test. As a property this runs when it is read,
        // after the Rules field declared below it has been filled.
        get
        {
            var data = new TheoryData<AchievementType, string>();
            foreach ((AchievementType type, (string what, _, _)) in Rules)
            {
                data.Add(type, what);
            }
            return data;
        }
    }

    /// <summary>
    /// Each entry holds a description, the change that stops one step short, and the step that
    /// earns the achievement. The first change may earn other achievements, but the earning step
    /// must add exactly its own. Where a number is the limit, the first change reaches it and the
    /// second passes it: four challenges are not enough for "more than 4", and the fifth, number 13
    /// from another group, is.
    /// </summary>
    private static readonly Dictionary<AchievementType, (string what, Action<SaveState> before, Action<SaveState> earn)> Rules = new()
    {
        [AchievementType.AC_07_CHALLENGE_UP] = ("first challenge", _ => { }, s => challenges(s, 1, 1)),
        [AchievementType.AC_08_WARMINIG_UP] = ("fifth challenge (more than 4)", s => challenges(s, 1, 4), s => challenges(s, 13, 1)),
        [AchievementType.AC_09_CHALLENGE_MASTER] = ("all 12 of the first group", s => challenges(s, 1, 11), s => challenges(s, 12, 1)),
        [AchievementType.AC_28_CHALLENGE_MASTER_2] = ("all 11 of the second group", s => challenges(s, 13, 10), s => challenges(s, 23, 1)),
        [AchievementType.AC_29_CHALLENGE_MASTER_3] = ("all 11 of the third group", s => challenges(s, 24, 10), s => challenges(s, 34, 1)),
        [AchievementType.AC_02_FINDERS_FEE] = ("shopkeeper freed", s => s.unlockCharacter(CharacterType.Butcher), s => s.unlockCharacter(CharacterType.Shopkeeper)),
        [AchievementType.AC_03_CHARMING] = ("swordsmith freed", s => s.unlockCharacter(CharacterType.Queen), s => s.unlockCharacter(CharacterType.Swordsmith)),
        [AchievementType.AC_04_CHALLENGER] = ("taskmaster freed", _ => { }, s => s.unlockCharacter(CharacterType.Taskmaster)),
        [AchievementType.AC_05_FULL_CARAVAN] = ("the six of the caravan freed", s =>
        {
            // Five of the six characters. The Gardener is left for the earning step.
            foreach (CharacterType c in new[] { CharacterType.Shopkeeper, CharacterType.Swordsmith, CharacterType.Taskmaster, CharacterType.Bobby, CharacterType.Archer })
            {
                s.unlockCharacter(c);
            }
        }, s => s.unlockCharacter(CharacterType.Gardener)),
        [AchievementType.AC_06_FINDING_BABBETE] = ("the butcher's first quest", s => s.completeQuest(SIDEQUESTS_IDS[1]), s => s.completeQuest(SIDEQUESTS_IDS[0])),
        [AchievementType.AC_10_HAPPY_FRIENDS] = ("all 11 side quests", s =>
        {
            foreach (string id in SIDEQUESTS_IDS.SkipLast(1))
            {
                s.completeQuest(id);
            }
            // All side quests but the last are done, and this challenge brings the number of
            // completed quests up to the full number. The achievement must still not come, so a
            // quest of another kind does not count.
            s.completeQuest("Quest-Challenge-01");
        }, s => s.completeQuest(SIDEQUESTS_IDS[^1])),
        [AchievementType.AC_11_FABULOUS] = ("first trail", _ => { }, s => s.unlockCharm((CharmTrailType)1)),
        [AchievementType.AC_12_TRAILING_AWAY] = ("tenth trail (more than 9)", s =>
        {
            // Trails are counted from 1 here, so this unlocks nine and the tenth passes the limit.
            for (int i = 1; i <= 9; i++)
            {
                s.unlockCharm((CharmTrailType)i);
            }
        }, s => s.unlockCharm((CharmTrailType)10)),
        [AchievementType.AC_13_SKILLED_UP] = ("seventh passive charm (more than 6)", s =>
        {
            // Passive charms start at 0, so this unlocks six, values 0 to 5, and the earning step
            // adds the seventh.
            for (int i = 0; i < 6; i++)
            {
                s.unlockCharm((CharmPassiveType)i);
            }
        }, s => s.unlockCharm(CharmPassiveType.WielderOfVitality)),
        [AchievementType.AC_14_POWERED_UP] = ("first active charm", _ => { }, s => s.unlockCharm(CharmActiveType.GhostSword)),
        [AchievementType.AC_15_ALL_POWERED_UP] = ("fifth active charm (more than 4)", s =>
        {
            for (int i = 0; i < 4; i++)
            {
                s.unlockCharm((CharmActiveType)i);
            }
        }, s => s.unlockCharm(CharmActiveType.Fast)),
        [AchievementType.AC_16_HEARTLY] = ("the fourth heart piece", s => hearts(s, 3), s =>
        {
            // Does by hand what hearts() does, but for index 3, because hearts() would start again
            // at index 0.
            s.setPurchase(HEALTH_UPGRADE_IDS[3]);
            s.addHealthUpgrade(1);
        }
        ),
        [AchievementType.AC_18_SUTING_UP] = ("second skin (more than 1)", s => skins(s, 1, 1), s => skins(s, 2, 1)),
        [AchievementType.AC_19_FULL_WARDOBRE] = ("eleventh skin (more than 10)", s => skins(s, 1, 10), s => skins(s, 11, 1)),
        [AchievementType.AC_31_IN_FASHION] = ("21st skin (more than 20)", s => skins(s, 1, 20), s => skins(s, 21, 1)),
        [AchievementType.AC_17_PIECING_TOGETHER] = ("13th skin material (more than 12)", s =>
        {
            // Sets materials without unlocking a skin, so the achievements for owned skins stay
            // out of this case.
            for (int i = 1; i <= 12; i++)
            {
                s.setSkinMaterial((SkinType)i);
            }
        }, s => s.setSkinMaterial((SkinType)13)),
        [AchievementType.AC_25_SIDE_ACTIVITY] = ("any minigame best score", s => s.setMiniGameGardenerBestScore(0), s => s.setMiniGameGardenerBestScore(5)),
        [AchievementType.AC_26_GAME_MASTER] = ("butcher and archer scores", s => s.setMiniGameZidezozezuvBestScore(10), s => s.setMiniGameBreakoutBestScore(3)),
        [AchievementType.AC_27_GAMES_EXPERT] = ("gardener and time-trial scores", s => s.setMiniGameTimeTrialBestScore(12.5f), s => s.setMiniGameGardenerBestScore(1)),
        [AchievementType.AC_20_SHATTERED_QUEENDOM] = ("area 1 with its boss", s => finish(s, SceneName.A1_L1, SceneName.A1_L2, SceneName.A1_L3), s => finish(s, SceneName.A1_L4_Boss)),
        [AchievementType.AC_21_HIKING] = ("area 2 with its boss", s => finish(s, SceneName.A2_L4_Boss, SceneName.A2_L2, SceneName.A2_L3), s => finish(s, SceneName.A2_L1)),
        [AchievementType.AC_22_FORGING] = ("area 3 with its boss", s => finish(s, SceneName.A3_L1, SceneName.A3_L2, SceneName.A3_L4_Boss), s => finish(s, SceneName.A3_L3)),
        [AchievementType.AC_23_QUEENDOM] = ("area 4 with its boss too", s => finish(s, SceneName.A4_L1, SceneName.A4_L2, SceneName.A4_L3), s => finish(s, SceneName.A4_L4_Boss)),
        [AchievementType.AC_30_ALTRUISTIC] = ("the four delivery levels", s => finish(s, SceneName.DLC_One_A1, SceneName.DLC_One_A2, SceneName.DLC_One_A3), s => finish(s, SceneName.DLC_One_A4)),
        [AchievementType.AC_24_CASTLE_RUN] = ("the end-game choice", s =>
        {
            s.saveDialogOption("askedAboutTheQueen");
            // The rule is run after an unrelated option too, which shows that saving just any
            // dialog option does not earn the achievement.
            CheckDialogOptionsAchievement();
        }, s =>
        {
            s.saveDialogOption("dontSave");
            CheckDialogOptionsAchievement();
        }
        ),
        [AchievementType.arcadeFTUX] = ("the gameplay tutorial, on entering a slot", s =>
        {
            // Another tutorial's mark goes in first and the full check runs on it, so the
            // achievement has to depend on the gameplay mark and not on any finished tutorial.
            s.setTutorial(StringHelper.tutorialMap);
            CheckAllAchievements();
        }, s =>
        {
            s.setTutorial(StringHelper.tutorialGameplay);
            CheckAllAchievements();
        }
        ),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_achievement_is_reached_by_the_change_that_earns_it_and_not_one_step_before(AchievementType expected, string what)
    {
        using var game = new GameWorld(withMainScene: false);
        var save = new SaveState();
        // The rule methods take no save as an argument, so the one about to be changed has to be
        // the current one before any step runs.
        DataManager.data = save;
        (_, Action<SaveState> before, Action<SaveState> earn) = Rules[expected];

        before(save);
        // ToHashSet makes a copy. The Keys view itself would grow with the earning step, and the
        // comparison below would then find nothing new.
        var earlier = pendingAchievements.Keys.ToHashSet();
        Assert.DoesNotContain(expected, earlier);

        earn(save);

        // Exactly one new achievement may appear. A rule that fires together with another one
        // fails here, even if the expected achievement is present.
        Assert.Equal([expected], pendingAchievements.Keys.Except(earlier));
        Assert.Equal(100, pendingAchievements[expected]);
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// An achievement added to the enum without a case fails here. So does a key written twice in
    /// the table, because the indexer syntax silently replaces the first entry and leaves the count
    /// one short.
    /// </summary>
    [Fact]
    public void The_table_covers_every_achievement_the_rules_can_earn()
        => Assert.Equal(Enum.GetValues<AchievementType>().Length, Rules.Count);

    [Fact]
    public void Signed_out_an_achievement_waits_unsent_and_goes_to_the_service_after_sign_in()
    {
        using var game = new GameWorld(withMainScene: false);
        LocalGamesService service = game.world.Module<PlatformServices>().LocalGames!;
        DataManager.data = new SaveState();
        DataManager.data.completeQuest("Quest-Challenge-01");

        Assert.Contains(game.log.Entries, e => e.Message == "ACHIEVEMENT: AC_07_CHALLENGE_UP");
        Assert.False(GetPlayerAchievement(AchievementType.AC_07_CHALLENGE_UP, 100), "cached as reached although the service never heard of it");
        Assert.True(pendingAchievements.ContainsKey(AchievementType.AC_07_CHALLENGE_UP));
        // The rule has already logged this achievement. Running all the rules again while it waits
        // must not log it a second time.
        int logged = game.log.Entries.Count(e => e.Message == "ACHIEVEMENT: AC_07_CHALLENGE_UP");
        CheckAllAchievements();
        Assert.Equal(logged, game.log.Entries.Count(e => e.Message == "ACHIEVEMENT: AC_07_CHALLENGE_UP"));

        bool? signedIn = null;
        Authenticate(ok => signedIn = ok);
        Assert.True(isBusy);
        // Waits for two things: the sign-in callback has run, and the waiting achievement has left
        // the queue. RunUntil returns false if that takes more than 300 frames.
        Assert.True(game.world.RunUntil(() => signedIn is not null && pendingAchievements.Count == 0, 300), "the waiting achievement was never sent");

        Assert.True(signedIn);
        Assert.False(isBusy);
        Assert.True(GetPlayerAchievement(AchievementType.AC_07_CHALLENGE_UP, 100));
        // Asks the service itself, because the check before it only shows what the game has
        // cached.
        Assert.Equal(100, serviceHolds(game, service, getAchievemntID(AchievementType.AC_07_CHALLENGE_UP)));
    }

    [Fact]
    public void The_rules_and_the_sign_in_trace_at_debug_level_only()
    {
        using var game = new GameWorld(withMainScene: false);
        signIn(game);
        DataManager.data = new SaveState();
        DataManager.data.completeQuest("Quest-Challenge-01");
        CheckAllAchievements();
        game.world.RunUntil(() => false, 60);

        List<Engine.Diagnostics.LogEntry> lines = [.. game.log.Entries.Where(e => e.Tag == logTag)];
        // These two lines prove that the traces are written at all. Without them the check on the
        // higher levels would also pass for rules that log nothing.
        Assert.Contains(lines, e => e.Level == Engine.Diagnostics.LogLevel.Debug && e.Message.Contains("CheckMinigameAchievements", StringComparison.Ordinal));
        Assert.Contains(lines, e => e.Level == Engine.Diagnostics.LogLevel.Debug && e.Message.Contains("GetPlayerAchievement", StringComparison.Ordinal));
        Assert.All(lines.Where(e => e.Level >= Engine.Diagnostics.LogLevel.Info), e =>
        {
            Assert.DoesNotContain("=-=-", e.Message, StringComparison.Ordinal);
            Assert.DoesNotContain("DataManager.data", e.Message, StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// The cache may count an achievement as reached only once the service has accepted it. Cached
    /// after a refusal, it would be taken as done and not be sent again.
    /// </summary>
    [Fact]
    public void A_refused_report_stays_out_of_the_cache_and_is_sent_again_later()
    {
        using var game = new GameWorld(withMainScene: false);
        LocalGamesService service = game.world.Module<PlatformServices>().LocalGames!;
        signIn(game);
        service.Switches[ServiceOperation.ReportAchievement] = ServiceMode.Refuse;
        DataManager.data = new SaveState();

        DataManager.data.unlockCharm(CharmActiveType.GhostSword);
        // Gives the service 60 frames to answer. Read sooner, the cache would be empty merely
        // because the reply was still on its way.
        game.world.RunUntil(() => false, 60);
        Assert.False(GetPlayerAchievement(AchievementType.AC_14_POWERED_UP, 100));

        service.Switches[ServiceOperation.ReportAchievement] = ServiceMode.Normal;
        // The save has not changed since the refusal. Running the rule again is enough to get the
        // report accepted and the queue emptied.
        CheckSkillCharmAchievements();
        game.world.RunUntil(() => false, 60);
        Assert.True(GetPlayerAchievement(AchievementType.AC_14_POWERED_UP, 100));
        Assert.Empty(pendingAchievements);
    }

    [Fact]
    public void Signed_in_a_reached_achievement_is_reported_once_however_often_the_rules_run()
    {
        using var game = new GameWorld(withMainScene: false);
        LocalGamesService service = game.world.Module<PlatformServices>().LocalGames!;
        signIn(game);
        DataManager.data = new SaveState();
        challenges(DataManager.data, 1, 12);
        game.world.RunUntil(() => false, 60);
        // Counts the log lines written when the cache is asked for this achievement and does not
        // hold it. Once it is cached, this number must stop growing.
        int reports = game.log.Entries.Count(e => e.Message.EndsWith("GetPlayerAchievement FALSE: AC_09_CHALLENGE_MASTER", StringComparison.Ordinal));

        // Completes quest 12 a second time and then runs all the rules, two occasions on which a
        // second report could go out.
        challenges(DataManager.data, 12, 1);
        CheckAllAchievements();
        game.world.RunUntil(() => false, 60);

        Assert.True(GetPlayerAchievement(AchievementType.AC_09_CHALLENGE_MASTER, 100));
        Assert.Equal(reports, game.log.Entries.Count(e => e.Message.EndsWith("GetPlayerAchievement FALSE: AC_09_CHALLENGE_MASTER", StringComparison.Ordinal)));
        Assert.Equal(100, serviceHolds(game, service, getAchievemntID(AchievementType.AC_09_CHALLENGE_MASTER)));
    }

    [Fact]
    public void The_cache_keeps_the_highest_percent_and_ids_come_from_content()
    {
        using var game = new GameWorld(withMainScene: false);
        UpdatePlayerAchievements(AchievementType.AC_16_HEARTLY, 100);
        // The lower percent arrives last, so a cache that simply overwrote its entry would now
        // hold 50 and fail the check for 100.
        UpdatePlayerAchievements(AchievementType.AC_16_HEARTLY, 50);

        Assert.True(GetPlayerAchievement(AchievementType.AC_16_HEARTLY, 100));
        Assert.Single(playerAchievements);
        // Achievement and leaderboard ids are put in one list, so the check for duplicates also
        // finds an id shared between the two kinds.
        string[] ids = [.. Enum.GetValues<AchievementType>().Select(getAchievemntID), .. Enum.GetValues<LeaderboardType>().Select(getLeaderboardID)];
        Assert.All(ids, id => Assert.Equal(18, id.Length));
        Assert.Equal(ids.Length, ids.Distinct().Count());
        // Values with no id, here 31 and -1, must give an empty string and not throw.
        Assert.Equal(string.Empty, getAchievemntID((AchievementType)31));
        Assert.Equal(string.Empty, getLeaderboardID((LeaderboardType)(-1)));
    }

    /// <summary>
    /// Signs in and fails the calling test if that does not work. The two checks tell a service
    /// that never answered within 300 frames (ok is still null) from one that refused (ok is
    /// false).
    /// </summary>
    internal static void signIn(GameWorld game)
    {
        bool? ok = null;
        Authenticate(r => ok = r);
        Assert.True(game.world.RunUntil(() => ok is not null, 300));
        Assert.True(ok);
    }

    /// <summary>
    /// Returns the percent the service has stored for an id. The answer comes through a callback
    /// while frames run, so null means no answer yet, and an achievement the service does not list
    /// is turned into 0 so that the wait can end.
    /// </summary>
    private static double serviceHolds(GameWorld game, LocalGamesService service, string id)
    {
        double? percent = null;
        service.LoadAchievements((_, list) => percent = list.FirstOrDefault(a => a.Id == id)?.PercentCompleted ?? 0);
        Assert.True(game.world.RunUntil(() => percent is not null, 300));
        return percent!.Value;
    }
}
