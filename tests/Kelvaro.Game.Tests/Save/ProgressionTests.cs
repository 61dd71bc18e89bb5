/*
 * Checks how progression conditions read the current save, how a preset turns into save documents,
 * and how charm assets choose their effect from the owned level. Conditions and charm assets take
 * no save as an argument: they read the static DataManager.data, so a test sets it before it asks.
 * xUnit builds a new instance of the class for each test case, so the reset in the constructor and
 * in Dispose brackets every case and keeps one case's save out of the next.
 */
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Save;

public sealed class ProgressionTests : IDisposable
{
    public ProgressionTests()
    {
        GameStatics.reset();
    }

    public void Dispose() => GameStatics.reset();

    /// <summary>
    /// The expected value is invert XOR withSave. With no requirements listed, the plain answer is
    /// true once a save exists and false without one, and invert flips either answer, so (true,
    /// false) gives true.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void An_empty_condition_is_met_only_with_a_save(bool invert, bool withSave, bool expected)
    {
        if (withSave)
        {
            DataManager.data = new SaveState();
        }
        Assert.Equal(expected, new ProgressionCondition { invert = invert }.validate());
    }

    [Fact]
    public void Every_listed_requirement_must_hold()
    {
        DataManager.data = new SaveState { completedLevels = [SceneName.A1_L1] };
        var condition = new ProgressionCondition { completedLevels = [SceneName.A1_L1, SceneName.A1_L2] };
        Assert.False(condition.validate());
        // One of the two levels is done, so the plain answer is false and the inverted one true.
        // Adding the second level below makes the plain answer true and the inverted one false,
        // which also shows that validate() reads the save again at each call.
        condition.invert = true;
        Assert.True(condition.validate());
        DataManager.data.completedLevels.Add(SceneName.A1_L2);
        Assert.False(condition.validate());
    }

    [Fact]
    public void A_preset_gives_documents_that_share_nothing_with_it()
    {
        var preset = new SaveStateTemplate
        {
            charmActiveList = [new Kelvaro.Game.Save.CharmActive(CharmActiveType.SwordSlash)],
            currentScene = SceneName.A4_L1,
            checkpointID = "A4-L1-CHECKPOINT08",
        };
        SaveState first = preset.getState();
        // Both changes go to the first document only. If it shared a list with the preset, the
        // second document would show the raised charm level or the completed level.
        first.levelUpCharm(CharmActiveType.SwordSlash);
        first.completedLevels.Add(SceneName.A1_L1);
        SaveState second = preset.getState();
        Assert.Equal(1, second.getCharmLevel(CharmActiveType.SwordSlash));
        Assert.Empty(second.completedLevels);
        // The preset sets none of the next four values, so they are what getState() supplies
        // itself, version 1.5 included.
        Assert.False(second.levelComplete);
        Assert.Empty(second.lastUpdated);
        Assert.Equal(0, second.hubAvailableDeliverymanLevels);
        Assert.Equal(1.5f, second.version);
        Assert.Equal("A4-L1-CHECKPOINT08", second.checkpointID);
    }

    [Fact]
    public void Charm_assets_answer_the_owned_level_and_the_catalogue_checks_the_class()
    {
        var fast = new CharmActive_Fast { _charmType = CharmActiveType.Fast };
        // Different durations at levels 2 and 3 let the test tell from Effect.Duration which level
        // was picked.
        fast._level02._duration = 20f;
        fast._level03._duration = 30f;
        var tornado = new CharmActive_Tornado { _charmType = CharmActiveType.Tornado };
        var manager = new CharmManager { charmActiveList = [fast, tornado] };
        using var world = new SaveWorld();
        world.manager.charmManager = manager;
        manager.initialize();

        // Without a save, and below with a save that does not own the charm, the asset falls back
        // to its level 1 effect.
        Assert.Same(fast._level01, fast.Effect);
        var save = new SaveState();
        DataManager.data = save;
        Assert.Same(fast._level01, fast.Effect);
        // Unlocking gives level 1, so the first level-up reaches level 2 (20) and the second level
        // 3 (30).
        save.unlockCharm(CharmActiveType.Fast);
        save.levelUpCharm(CharmActiveType.Fast);
        Assert.Equal(20f, fast.Effect.Duration);
        save.levelUpCharm(CharmActiveType.Fast);
        Assert.Equal(30f, fast.Effect.Duration);

        Assert.Null(manager.getCharm(CharmActiveType.None));
        // The Tornado asset is registered but is of another class, so the typed lookup gives null
        // instead of throwing a cast error.
        Assert.Null(manager.getCharm<CharmActive_Fast>(CharmActiveType.Tornado));
        // Nothing here equips Fast explicitly: unlocking it while no active charm was worn did.
        Assert.Same(fast, save.getEquippedCharmData<CharmActive_Fast>());
    }
}
