/*
 * Applies one operation at a time to a freshly built SaveState and compares the outcome with a
 * table row. Operations feeds the test of the change mark and the forced autosave, and Effects
 * feeds the test of the resulting contents; each row carries its change as a delegate. The mark
 * and the autosave timer live outside the document, in DataManager and in the manager held by
 * SaveWorld, so those two tests create a SaveWorld per case and install the document in
 * DataManager.data before the change runs. The last two theories check the rules for skins and
 * best scores on a document alone.
 */
using System.Numerics;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Save;

/// <summary>
/// Which changes of the document mark it changed and which also force the next frame's autosave: one row per
/// operation, on a document that the change really changes (a change that changes nothing marks nothing).
/// </summary>
public sealed class SaveMarkTests
{
    /// <summary>
    /// Each row holds a name for the failure message, the change, whether it must mark the
    /// document, and whether it must also force the autosave. No row forces without marking. The
    /// rows depend on the document built in the test below: spendCoins(500) fails against 20 coins,
    /// "known-key" is already discovered and SwordSlash is already owned, so those three mark
    /// nothing. Levelling a charm that is not owned differs by kind: the active Tornado is left
    /// alone, while the passive Challenger marks and forces. A new operation needs a row whose
    /// change really alters that starting document.
    /// </summary>
    public static TheoryData<string, Action<SaveState>, bool, bool> Operations => new()
    {
        { "setLevelState", s => s.setLevelState(new QuestSaveState()), true, true },
        { "setScene", s => s.setScene(SceneName.A2_L1), true, true },
        { "setScene, the same", s => s.setScene(s.currentScene), false, false },
        { "setCheckpoint", s => s.setCheckpoint("A1-L1-CHECKPOINT02"), true, true },
        { "setCheckpoint, empty", s => s.setCheckpoint(string.Empty), false, false },
        { "finishLevel", s => s.finishLevel(), true, true },
        { "discoverKey", s => s.discoverKey("key"), true, true },
        { "discoverKey, again", s => s.discoverKey("known-key"), false, false },
        { "discoverChest", s => s.discoverChest("chest"), true, true },
        { "discoverSecretArea", s => s.discoverSecretArea("secret"), true, false },
        { "finishPuzzleObjective", s => s.finishPuzzleObjective("puzzle"), true, false },
        { "useKey", s => s.useKey(), true, false },
        { "setFirstTimeOnScene", s => s.setFirstTimeOnScene(SceneName.A1_L2), false, false },
        { "setBridgeState", s => s.setBridgeState("bridge", true), true, true },
        { "setSwitchState", s => s.setSwitchState("switch", true), true, true },
        { "setIceBlockState", s => s.setIceBlockState("ice", Vector3.One), true, true },
        { "setObjectState", s => s.setObjectState("ball", true, Vector3.One), true, false },     // marked, so the next write keeps it
        { "addCoins", s => s.addCoins(5), true, false },
        { "addCoinsEvent", s => s.addCoinsEvent(5), true, false },
        { "addCoinsMiniGameRun", s => s.addCoinsMiniGameRun(5), true, false },
        { "spendCoins", s => s.spendCoins(5), true, false },
        { "spendCoins, too few", s => s.spendCoins(500), false, false },
        { "spendCoinsMiniGameRun", s => s.spendCoinsMiniGameRun(), true, false },
        { "addKills", s => s.addKills(1), true, false },
        { "addHealthUpgrade", s => s.addHealthUpgrade(1), true, true },
        { "addHealthFlaskUpgrade", s => s.addHealthFlaskUpgrade(1), true, true },
        { "unlockCharm active", s => s.unlockCharm(CharmActiveType.GhostSword), true, true },
        { "unlockCharm passive", s => s.unlockCharm(CharmPassiveType.Mirror), true, true },
        { "unlockCharm trail", s => s.unlockCharm(CharmTrailType.Bubbles), true, true },
        { "unlockCharm, owned", s => s.unlockCharm(CharmActiveType.SwordSlash), false, false },
        { "setCharm active", s => s.setCharm(CharmActiveType.None), true, true },
        { "levelUpCharm active", s => s.levelUpCharm(CharmActiveType.SwordSlash), true, true },
        { "levelUpCharm active, not owned", s => s.levelUpCharm(CharmActiveType.Tornado), false, false },
        { "levelUpCharm passive, not owned", s => s.levelUpCharm(CharmPassiveType.Challenger), true, true },
        { "unlockSecondPassiveSlot", s => s.unlockSecondPassiveSlot(), true, false },
        { "refreshPassives", s => s.refreshPassives(), false, false },
        { "setSkin commoner", s => { s.equippedSkin = SkinType.Wooly; s.setSkin(SkinType.Default_Commoner); }, true, true },
        { "setSkinMaterial", s => s.setSkinMaterial(SkinType.Wizard), true, true },
        { "unlockCollectable", s => s.unlockCollectable((CollectableType)1), true, true },
        { "setPurchase", s => s.setPurchase("PART_HEART_01"), true, true },
        { "setIntro", s => s.setIntro(), true, true },
        { "setTutorial", s => s.setTutorial("TUTORIAL_GAMEPLAY"), true, true },
        { "clearMapLevelsToAnimate", s => s.clearMapLevelsToAnimate(), true, true },
        { "setAvailableShopItems", s => s.setAvailableShopItems(3), true, true },
        { "unlockCharacter", s => s.unlockCharacter((CharacterType)1), true, true },
        { "saveDialogOption", s => s.saveDialogOption("save"), true, false },
        { "playDialog", s => s.playDialog("dialog"), true, false },
        { "playConversation", s => s.playConversation("conversation"), true, false },
        { "setRewardReceived", s => s.setRewardReceived("reward"), true, true },
        { "completeQuest", s => s.completeQuest("Quest-01"), true, true },
        { "unlockMiniGameGardener", s => s.unlockMiniGameGardener(), false, false },
        { "setMiniGameGardenerBestScore", s => s.setMiniGameGardenerBestScore(10), true, false },
        { "setMiniGameTimeTrialBestScore 0", s => s.setMiniGameTimeTrialBestScore(0f), false, false },
    };

    /// <summary>
    /// Delegates cannot be serialized, so xUnit may list the whole table as one test instead of one
    /// per row. The operation name in the assertion messages is then what tells which row failed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_change_marks_and_forces_as_its_row_says(string operation, Action<SaveState> change, bool marks, bool forces)
    {
        using var game = new SaveWorld();
        // The values give the rows something to change or to refuse: 20 coins cover a price of 5
        // but not 500, the 4 run coins can be moved to the wallet, and the first checkpoint
        // differs from the one that the setCheckpoint row sets.
        var s = new SaveState { coins = 20, miniGameRunCoins = 4, currentScene = SceneName.A1_L1, checkpointID = "A1-L1-CHECKPOINT01" };
        s.discoverKey("known-key");
        // As no active charm is worn yet, unlocking SwordSlash also equips it. The row that sets
        // the active charm to None therefore makes a real change.
        s.unlockCharm(CharmActiveType.SwordSlash);
        // Without an entry here, clearMapLevelsToAnimate would have nothing to clear.
        s.mapLevelsToAnimate.Add(SceneName.A1_L1);
        DataManager.data = s;
        // Cleared only after the setup, because calls such as discoverKey and unlockCharm mark
        // changes themselves, and a mark left from them would hide a missing one.
        DataManager.hasChanged = false;
        // Forcing shows as a timer of exactly 0, so it must start at some other value. The 5 has
        // no further role, and the test runs no frame that would count it down.
        game.manager.autoSaveTimer = 5f;

        change(s);

        // Comparing the two flags checks both directions: a missing mark fails, and so does a mark
        // on a change that should leave none. Assert.True is used because it takes a message.
        Assert.True(marks == DataManager.hasChanged, $"{operation}: marked {DataManager.hasChanged}");
        Assert.True(forces == (game.manager.autoSaveTimer == 0f), $"{operation}: forced {game.manager.autoSaveTimer == 0f}");
    }

    /// <summary>
    /// What each change leaves in the document, one row per rule, read back as text, on the same starting document as
    /// the marks above (20 coins, 4 coins of a minigame run, the sword-slash charm, the first checkpoint of A1_L1).
    /// </summary>
    public static TheoryData<string, Action<SaveState>, Func<SaveState, string>, string> Effects => new()
    {
        { "addCoins adds to the wallet and to the level's count", s => s.addCoins(5), s => $"{s.coins} {s.levelCoins}", "25 5" },
        { "addCoinsEvent", s => s.addCoinsEvent(5), s => $"{s.coinsEvent}", "5" },
        { "addCoinsMiniGameRun", s => s.addCoinsMiniGameRun(5), s => $"{s.miniGameRunCoins}", "9" },
        { "spendCoins with exactly enough", s => s.spendCoins(20), s => $"{s.coins}", "0" },
        { "spendCoinsMiniGameRun moves the run's coins to the wallet", s => s.spendCoinsMiniGameRun(), s => $"{s.coins} {s.levelCoins} {s.miniGameRunCoins}", "24 4 0" },
        { "addKills counts in the save and the level", s => s.addKills(2), s => $"{s.kills} {s.levelKills}", "2 2" },
        { "addHealthUpgrade", s => s.addHealthUpgrade(2), s => $"{s.healthUpgrade}", "2" },
        { "addHealthFlaskUpgrade", s => s.addHealthFlaskUpgrade(1), s => $"{s.healthFlasks}", "1" },
        { "finishLevel completes the scene once", s => { s.finishLevel(); s.finishLevel(); }, s => $"{s.levelComplete} {string.Join(",", s.completedLevels)}", "True A1_L1" },
        { "setLevelState starts the level afresh", s => { s.levelComplete = true; s.addKills(3); s.setLevelState(new QuestSaveState { checkpointID = "A1-L1-CHECKPOINT02" }); },
            s => $"{s.levelComplete} {s.levelKills} {s.checkpointID} {s.currentScene}", "False 0 A1-L1-CHECKPOINT02 HUB" },
        { "unlockCharm passive fills the empty slot", s => s.unlockCharm(CharmPassiveType.Mirror),
            s => $"{s.hasCharm(CharmPassiveType.Mirror)} {string.Join(",", s.equippedCharmPassiveList)}", "True Mirror" },
        { "unlockCharm passive keeps a full slot", s => { s.unlockCharm(CharmPassiveType.Mirror); s.unlockCharm(CharmPassiveType.Challenger); },
            s => $"{s.hasCharm(CharmPassiveType.Challenger)} {string.Join(",", s.equippedCharmPassiveList)}", "True Mirror" },
        { "unlockCharm trail is worn when none is", s => { s.unlockCharm(CharmTrailType.Bubbles); s.unlockCharm(CharmTrailType.Smoke); },
            s => $"{string.Join(",", s.trailList)} {s.equippedTrail}", "Bubbles,Smoke Bubbles" },
        { "unlockCharm active is worn when none is", s => { s.equippedCharmActiveType = CharmActiveType.None; s.unlockCharm(CharmActiveType.GhostSword); },
            s => $"{s.equippedCharmActiveType}", "GhostSword" },
        { "setIceBlockState keeps one record an id", s => { s.setIceBlockState("ice", Vector3.One); s.setIceBlockState("ice", Vector3.UnitY); },
            s => string.Join(",", s.iceBlockStateList.Select(b => $"{b.id}@{b.position.X}")), "ice@0" },
        { "setObjectState keeps one record an id", s => { s.setObjectState("ball", true, Vector3.One); s.setObjectState("ball", false, Vector3.One); },
            s => string.Join(",", s.objectStateList.Select(o => $"{o.id}:{o.isSpawned}")), "ball:False" },
        { "setSkinMaterial of a worn skin adds nothing", s => { s.skinList.Add(SkinType.Wizard); s.setSkinMaterial(SkinType.Wizard); s.setSkinMaterial(SkinType.Wooly); },
            s => string.Join(",", s.skinMaterialList), "Wooly" },
        { "setIntro", s => s.setIntro(), s => $"{s.introPlayed}", "True" },
        { "unlockMiniGameGardener", s => s.unlockMiniGameGardener(), s => $"{s.isMiniGameGardenerUnlocked}", "True" },
        { "completeQuest lists a repeated success again", s => { s.completeQuest("Quest-01"); s.completeQuest("Quest-01"); },
            s => $"{s.completedQuests.Count} {s.isQuestCompleted("Quest-01")} {s.isQuestCompleted("Quest-02")}", "2 True False" },
    };

    /// <summary>
    /// The row's read delegate turns the fields of interest into one string, which must equal the
    /// expected text. For spendCoinsMiniGameRun, the wallet goes from 20 to 24, the level's count
    /// from 0 to 4 and the run's coins from 4 to 0, read as "24 4 0". Some rows apply a change
    /// twice to pin down repeats: the second ice block position replaces the first, so a single
    /// record with X = 0 remains, while a quest completed twice is listed twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_change_leaves_the_document_as_its_row_says(string operation, Action<SaveState> change, Func<SaveState, string> read, string expected)
    {
        // The variable is not used again; it keeps the world alive until the case ends and then
        // disposes it.
        using var game = new SaveWorld();
        // Setting coins in the initializer bypasses addCoins, so levelCoins still starts at 0, and
        // the addCoins(5) row reads "25 5".
        var s = new SaveState { coins = 20, miniGameRunCoins = 4, currentScene = SceneName.A1_L1, checkpointID = "A1-L1-CHECKPOINT01" };
        // This also equips SwordSlash, which is why the row for wearing a newly unlocked active
        // charm first sets the equipped type back to None.
        s.unlockCharm(CharmActiveType.SwordSlash);
        DataManager.data = s;

        change(s);

        // The message is built even when the check passes, so read runs twice per case. A row's
        // reader must therefore only read and leave the document as it is.
        Assert.True(expected == read(s), $"{operation}: {read(s)}");
    }

    [Theory]
    [InlineData(SkinType.Default_Commoner, true)]   // the commoner is everyone's without owning it
    [InlineData(SkinType.Wizard, false)]
    public void Only_owned_skins_and_the_commoner_can_be_worn(SkinType skin, bool worn)
    {
        // Wooly is worn at the start and is neither of the tested skins, so a refused change shows
        // as Wooly still being worn. The skin list is left untouched, so Wizard is not owned.
        var s = new SaveState { equippedSkin = SkinType.Wooly };
        s.setSkin(skin);
        Assert.Equal(worn ? skin : SkinType.Wooly, s.equippedSkin);
    }

    /// <summary>
    /// A score is kept only if score &gt; 0 and score &gt; stored. The row (0, -1) separates the
    /// two conditions: 0 beats the stored -1 but is not above 0, so it is refused. An equal score,
    /// as in (5, 5), does not replace the old one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]       // a best score must be above 0, even with none stored
    [InlineData(0, -1, false)]      // or with an odd one below 0
    [InlineData(1, 0, true)]
    [InlineData(5, 5, false)]       // and above the stored best
    [InlineData(6, 5, true)]
    public void A_best_score_is_kept_only_when_above_zero_and_the_old_best(int score, int stored, bool kept)
    {
        // All four games start from the same stored best, so one row tests the same rule on each
        // of them.
        var s = new SaveState
        {
            miniGameZidezozezuvBestScore = stored,
            miniGameBreakoutBestScore = stored,
            miniGameGardenerBestScore = stored,
            miniGameTimeTrialBestScore = stored,
        };
        // Each setter returns whether it kept the score, and each compares with its own game's
        // field, so the order of these calls does not matter.
        Assert.Equal(kept, s.setMiniGameZidezozezuvBestScore(score));
        Assert.Equal(kept, s.setMiniGameBreakoutBestScore(score));
        Assert.Equal(kept, s.setMiniGameGardenerBestScore(score));
        // The time trial follows the same rule, so a higher number wins here too. Its score is a
        // float, and the int converts implicitly.
        Assert.Equal(kept, s.setMiniGameTimeTrialBestScore(score));
        // Reads back the stored value: for (6, 5) it becomes 6, and for (0, -1) it stays at -1
        // instead of being raised to 0.
        Assert.Equal(kept ? score : stored, s.miniGameGardenerBestScore);
    }
}
