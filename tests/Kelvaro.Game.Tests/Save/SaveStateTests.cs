/*
 * Checks the in-memory rules of SaveState: charm level clamping, equality, reset, coins, keys,
 * object states, unlocking, skins, level completion and the all-upgraded question. Each test calls
 * the document directly and reads the result back from its fields, with no file involved. The
 * equality and reset tests start from Sample(), a partly filled document; the others build their
 * own. Some calls also touch the static DataManager, so the constructor and Dispose reset the
 * game's statics around each test.
 */
using Kelvaro.Game.Tests.Core;
using System.Numerics;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Save;

public sealed class SaveStateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the reset runs
    /// on both sides of a case. DataManager.hasChanged and DataManager.data are static and would
    /// otherwise be carried into the next test.
    /// </summary>
    public SaveStateTests()
    {
        GameStatics.reset();
    }

    public void Dispose() => GameStatics.reset();

    /// <summary>
    /// The level is held to 1..3, and levelUp clamps before it adds: a stored 0 counts as 1 and
    /// rises to 2, while a stored 7 counts as 3 and stays there.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(7, 3, 3)]
    [InlineData(2, 2, 3)]
    [InlineData(3, 3, 3)]
    public void Charm_levels_read_clamped_and_level_up_stops_at_three(int stored, int reads, int afterLevelUp)
    {
        var charm = new Kelvaro.Game.Save.CharmActive(CharmActiveType.GhostSword) { _charmLevel = stored };
        Assert.Equal(reads, charm.charmLevel);
        // Reading charmLevel has a side effect: it writes the clamped value back into _charmLevel.
        Assert.Equal(reads, charm._charmLevel);
        // The read above replaced the raw value, so it is put back to let levelUp start from the
        // unclamped number.
        charm._charmLevel = stored;
        charm.levelUp();
        Assert.Equal(afterLevelUp, charm.charmLevel);
    }

    /// <summary>
    /// Each row changes one thing in one of two equal samples and says whether they still count as
    /// equal. Reversed levels differ, so list order matters. Positions are compared with a
    /// tolerance between 1e-6 and 1e-3. Charm levels are compared clamped: the sample's 3 equals a
    /// stored 9 but not a 2.
    /// </summary>
    public static TheoryData<string, Action<SaveState>, bool> Differences => new()
    {
        { "nothing", _ => { }, true },
        { "play time", s => s.totalPlayTime += 100, true },
        { "write stamp", s => s.lastUpdated = "20990101T000000Z", true },
        { "coins", s => s.coins++, false },
        { "level order", s => s.completedLevels.Reverse(), false },
        { "event coins", s => s.coinsEvent++, false },
        { "minigame unlock", s => s.isMiniGameGardenerUnlocked = true, false },
        { "hub counter", s => s.hubAvailableShopItems = 3, false },
        { "ice block 1e-6 apart", s => s.iceBlockStateList[0].position += new Vector3(0.000001f, 0, 0), true },
        { "ice block 1e-3 apart", s => s.iceBlockStateList[0].position += new Vector3(0.001f, 0, 0), false },
        { "charm stored out of range but same clamped level", s => s.charmActiveList[0]._charmLevel = 9, true },
        { "charm level", s => s.charmActiveList[0]._charmLevel = 2, false },
        { "checkpoint", s => s.checkpointID = "A1-L1-CHECKPOINT02", false },
    };

    [Theory]
    [MemberData(nameof(Differences))]
    public void Equality_covers_the_progress_and_ignores_only_stamps(string what, Action<SaveState> change, bool equal)
    {
        SaveState a = Sample();
        SaveState b = Sample();
        change(b);
        Assert.True(equal == a.Equals(b), what);
        // Asked from both sides, since a comparison that looks at one operand's fields differently
        // could pass in one direction alone.
        Assert.True(equal == b.Equals(a), what);
    }

    [Fact]
    public void Comparing_changes_neither_copy()
    {
        SaveState a = Sample();
        SaveState b = Sample();
        // Levels 0 and 1 both clamp to 1, so the documents are equal. The raw 0 must still be
        // there afterwards, which means Equals may not go through the charmLevel getter that
        // writes back.
        a.charmActiveList[0]._charmLevel = 0;
        b.charmActiveList[0]._charmLevel = 1;
        Assert.True(a.Equals(b));
        Assert.Equal(0, a.charmActiveList[0]._charmLevel);
    }

    /// <summary>
    /// The scene returns to the hub and the checkpoint, level coins and ice blocks are cleared,
    /// while completed levels, opened chests and played dialog stay. Moving a field between the two
    /// groups changes what a player keeps after a reset.
    /// </summary>
    [Fact]
    public void Reset_clears_the_run_and_keeps_what_counts_once_per_slot()
    {
        SaveState s = Sample();
        s.reset();
        Assert.Equal(SceneName.HUB, s.currentScene);
        Assert.Empty(s.checkpointID);
        Assert.Equal(0, s.levelCoins);
        Assert.Empty(s.iceBlockStateList);
        Assert.Equal([SceneName.A1_L1, SceneName.A1_L2], s.completedLevels);
        Assert.Equal(["chest-1"], s.discoveredChests);
        Assert.Equal(["line-1"], s.dialogPlayed);
        Assert.True(DataManager.hasChanged);
    }

    [Fact]
    public void Coins_keys_and_object_states()
    {
        var s = new SaveState { coins = 9 };
        // A price above the balance is refused and takes nothing; a price equal to the balance is
        // accepted and leaves 0.
        Assert.False(s.spendCoins(10));
        Assert.Equal(9, s.coins);
        s.coins = 10;
        Assert.True(s.spendCoins(10));
        Assert.Equal(0, s.coins);

        // The run's 30 coins are added to both coins and levelCoins, then the run counter goes to
        // 0 so that a second call cannot pay them out again.
        s.miniGameRunCoins = 30;
        s.spendCoinsMiniGameRun();
        Assert.Equal(30, s.coins);
        Assert.Equal(30, s.levelCoins);
        Assert.Equal(0, s.miniGameRunCoins);

        // Finding k2 twice counts once, giving two keys. The third useKey has no key left to use,
        // so usedKeys stops at 2.
        s.discoverKey("k1");
        s.discoverKey("k2");
        s.discoverKey("k2");
        s.useKey();
        s.useKey();
        s.useKey();
        Assert.Equal(2, s.usedKeys);
        Assert.Equal(2, s.discoveredKeys.Count);

        // Cleared first, so the flag seen after the call must have been raised by setObjectState
        // itself.
        DataManager.hasChanged = false;
        Assert.True(s.setObjectState("ball-1", true, Vector3.One));
        Assert.True(DataManager.hasChanged);
        // Storing an identical state returns false, which tells the caller that nothing changed.
        Assert.False(s.setObjectState("ball-1", true, Vector3.One));
        Assert.True(s.setObjectState("ball-10", true, Vector3.One));
        // The lookup matches the start of the id: "ball-1" also finds "ball-10" but not
        // "x-ball-1".
        s.setObjectState("x-ball-1", true, Vector3.One);
        Assert.Equal(["ball-1", "ball-10"], s.getObjectStateList("ball-1").Select(o => o.id));
    }

    [Fact]
    public void Charms_unlock_into_free_slots_and_equip_only_what_is_owned()
    {
        var s = new SaveState();
        s.unlockCharm(CharmPassiveType.Mirror);
        Assert.Equal([CharmPassiveType.Mirror], s.equippedCharmPassiveList);
        Assert.True(s.hasPassive(CharmPassiveType.Mirror));
        // Mirror holds the single passive slot, so Challenger becomes owned without being
        // equipped. Opening the second slot adds None and does not fill it with Challenger;
        // opening it again adds no third slot.
        s.unlockCharm(CharmPassiveType.Challenger);
        Assert.Equal([CharmPassiveType.Mirror], s.equippedCharmPassiveList);
        s.unlockSecondPassiveSlot();
        Assert.Equal([CharmPassiveType.Mirror, CharmPassiveType.None], s.equippedCharmPassiveList);
        s.unlockSecondPassiveSlot();
        Assert.Equal(2, s.equippedCharmPassiveList.Count);

        // Equipping a charm that is not owned is ignored. Unlocking it then equips it at once,
        // because the active slot is empty.
        s.setCharm(CharmActiveType.Tornado);
        Assert.Equal(CharmActiveType.None, s.equippedCharmActiveType);
        s.unlockCharm(CharmActiveType.Tornado);
        Assert.Equal(CharmActiveType.Tornado, s.equippedCharmActiveType);
        s.levelUpCharm(CharmActiveType.Tornado);
        s.levelUpCharm(CharmActiveType.Tornado);
        s.levelUpCharm(CharmActiveType.Tornado);
        Assert.Equal(3, s.getCharmLevel(CharmActiveType.Tornado));
        // A charm that is not owned reports 0, below the 1..3 range of owned ones.
        Assert.Equal(0, s.getCharmLevel(CharmActiveType.Fast));
        s.setCharm(CharmActiveType.None);
        Assert.Equal(CharmActiveType.None, s.equippedCharmActiveType);

        s.setSkin(SkinType.Default_Commoner);
        s.setSkin(SkinType.Wizard);
        Assert.Equal(SkinType.Default_Commoner, s.equippedSkin);
        // Unlocking the Wizard skin has no effect until setSkinMaterial has been called for it, so
        // the order of these calls matters.
        s.unlockSkin(SkinType.Wizard);
        Assert.False(s.hasSkin(SkinType.Wizard));
        s.setSkinMaterial(SkinType.Wizard);
        s.unlockSkin(SkinType.Wizard);
        Assert.True(s.hasSkin(SkinType.Wizard));
    }

    /// <summary>
    /// finishLevel works on currentScene and adds it once to both completedLevels and the map
    /// animation list. completeQuest appends without that check, so q1 appears twice.
    /// </summary>
    [Fact]
    public void Finishing_a_level_twice_records_it_once_and_quests_may_repeat()
    {
        var s = new SaveState { currentScene = SceneName.A1_L3 };
        s.finishLevel();
        s.finishLevel();
        Assert.Equal([SceneName.A1_L3], s.completedLevels);
        Assert.Equal([SceneName.A1_L3], s.mapLevelsToAnimate);
        s.completeQuest("q1");
        s.completeQuest("q1");
        Assert.Equal(["q1", "q1"], s.completedQuests);
        Assert.True(s.isQuestCompleted("q1"));
        // A time of 0 is refused as a best score, while 12.5 is taken as the first real one.
        Assert.False(s.setMiniGameTimeTrialBestScore(0f));
        Assert.True(s.setMiniGameTimeTrialBestScore(12.5f));
    }

    [Fact]
    public void Upgraded_all_counts_every_active_and_passive_kind_at_level_three()
    {
        var s = new SaveState();
        DataManager.data = s;
        foreach (CharmActiveType t in Enum.GetValues<CharmActiveType>().Where(t => t != CharmActiveType.None))
        {
            s.charmActiveList.Add(new Kelvaro.Game.Save.CharmActive(t) { _charmLevel = 3 });
        }
        foreach (CharmPassiveType t in Enum.GetValues<CharmPassiveType>().Where(t => t != CharmPassiveType.None))
        {
            s.charmPassiveList.Add(new Kelvaro.Game.Save.CharmPassive(t) { _charmLevel = 3 });
        }
        // Pins the number of active kinds apart from None; adding a kind to the enum fails here
        // first.
        Assert.Equal(6, s.charmActiveList.Count);
        Assert.True(s.hasUpgradedAllItems());
        // One missing active record is enough to turn the answer to false, even with the others at
        // level 3.
        s.charmActiveList.RemoveAt(0);
        Assert.False(s.hasUpgradedAllItems());
    }

    /// <summary>
    /// Builds new lists and records on each call, so changing one sample leaves another alone. The
    /// tests index iceBlockStateList[0] and charmActiveList[0] and rely on the scene, level and
    /// coin values, so keep those entries when extending it.
    /// </summary>
    internal static SaveState Sample()
    {
        var s = new SaveState
        {
            version = 2f,
            coins = 120,
            completedLevels = [SceneName.A1_L1, SceneName.A1_L2],
            discoveredChests = ["chest-1"],
            dialogPlayed = ["line-1"],
            currentScene = SceneName.A1_L3,
            checkpointID = "A1-L3-CHECKPOINT01",
            levelCoins = 7,
            iceBlockStateList = [new IceBlockState("ice-1", new Vector3(1, 2, 3))],
        };
        s.charmActiveList.Add(new Kelvaro.Game.Save.CharmActive(CharmActiveType.GhostSword) { _charmLevel = 3 });
        return s;
    }
}
