/*
 * Checks the skin, collectable and upgrade catalogues in two ways: full lists are loaded from the
 * content folder, and small hand-made entries are asked about prices, permission and ownership.
 * Upgrade and shop entries answer from the save held in DataManager.data, so those tests assign a
 * save before they ask. That field is static, so the constructor and Dispose reset the game's
 * statics around each test. The log sink they add and remove lets a test count the lines a
 * catalogue writes.
 */
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Catalogues;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Save;

public sealed class CatalogueTests : IDisposable
{
    private readonly RecordingLogSink _log = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so every row of the theory below also starts
    /// from reset statics and an empty log.
    /// </summary>
    public CatalogueTests()
    {
        Log.AddSink(_log);
        GameStatics.reset();
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        GameStatics.reset();
    }

    private static ContentManager content() => new(new World(), ContentManager.FindContentRoot());

    [Fact]
    public void Every_skin_is_listed_once_with_a_model_an_intro_and_a_fallen_body_that_load()
    {
        ContentManager c = content();
        SkinManager skins = c.LoadAsset<SkinManager>("Data/Skins/SkinCatalogue");
        Assert.Equal(38, skins.skinDataList.Count);
        Assert.Null(skins.getSkin(SkinType.None));
        // Holds one string per distinct appearance. Two skins that agree in all six fields would
        // collapse into one entry and bring the count below 38.
        var looks = new HashSet<string>(StringComparer.Ordinal);
        foreach (SkinType t in Enum.GetValues<SkinType>().Where(t => t != SkinType.None))
        {
            SkinData s = skins.getSkin(t)!;
            Assert.Equal(t, s.type);
            SceneObject model = c.LoadResource<SceneObject>(s.modelPath)!;
            PlayerSkin look = model.GetComponent<PlayerSkin>()!;
            looks.Add($"{look.body} {look.hat} {look.cape} {look.chestPatch} {look.tunicColor} {look.hatColor}");
            Assert.NotNull(c.LoadResource<SceneObject>(s.introPath)!.GetComponent<PlayerIntroController>());
            Assert.NotNull(c.LoadResource<SceneObject>(s.ragdollPath)!.GetComponent<Rigidbody>());
        }
        // Reaching 38 also proves that the loop met at least 38 types, each with an entry of its
        // own type, so the 38 listed entries hold no duplicate.
        Assert.Equal(38, looks.Count);

        CollectableManager collectables = c.LoadAsset<CollectableManager>("Data/Collectables/CollectableCatalogue");
        Assert.Equal(8, collectables.collectableDataList.Count);
        Assert.Null(collectables.getCollectable(CollectableType.None));
        Assert.Equal(CollectableType.Scarecrow, collectables.getCollectable(CollectableType.Scarecrow)!.type);
    }

    [Fact]
    public void A_type_listed_twice_keeps_its_first_entry_with_one_log_line()
    {
        var first = new SkinData { type = SkinType.Wizard, modelPath = "first" };
        // Positions count from zero: the second Wizard is entry 1, the null is entry 2, and Knight
        // at entry 3 shows that indexing goes on past both.
        var skins = new SkinManager { skinList = [first, new SkinData { type = SkinType.Wizard, modelPath = "second" }, null, new SkinData { type = SkinType.Knight }] };
        skins.initialize();

        Assert.Same(first, skins.getSkin(SkinType.Wizard));
        Assert.NotNull(skins.getSkin(SkinType.Knight));
        Assert.Single(_log.Entries, e => e.Message.Contains("Wizard is listed twice", StringComparison.Ordinal));
        Assert.Single(_log.Entries, e => e.Message.Contains("entry 2 is empty", StringComparison.Ordinal));
    }

    /// <summary>
    /// Level 1 reads the first price and level 2 the second. With the single price 250, level 2
    /// still reads 250. An empty list gives 100 and permits the upgrade, while level 3 gives 100
    /// and refuses it.
    /// </summary>
    public static TheoryData<int[], int, int, bool> Upgrades => new()
    {
        // prices, owned level, price read, upgradable
        { [], 1, 100, true },
        { [], 2, 100, true },
        { [250, 600], 1, 250, true },
        { [250, 600], 2, 600, true },
        { [250, 600], 3, 100, false },
        { [250], 2, 250, true },
    };

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void Upgrade_price_and_permission_follow_the_owned_level(int[] prices, int level, int price, bool upgradable)
    {
        var charm = new CharmActive_GhostSword { _charmType = CharmActiveType.GhostSword };
        var save = new SaveState();
        save.unlockCharm(CharmActiveType.GhostSword);
        // Unlocking already gives level 1, so the loop runs level - 1 times: twice for an owned
        // level of 3.
        for (int i = 1; i < level; i++)
        {
            save.levelUpCharm(CharmActiveType.GhostSword);
        }
        DataManager.data = save;
        var entry = new ActiveCharmUpgradeData { price = prices, charmData = charm };

        Assert.Equal(level, entry.charmLevel());
        Assert.Equal(price, entry.upgradePrice());
        Assert.Equal(upgradable, entry.canUpgradeCharm());
        Assert.True(entry.isActiveCharm());
        Assert.False(entry.isPassiveCharm());
        // This returns true in the level 3 row as well, where canUpgradeCharm is false; the saved
        // level then stays at 3, which is why the expected value is capped.
        Assert.True(entry.upgradeCharm());
        Assert.Equal(Math.Min(3, level + 1), save.getCharmLevel(CharmActiveType.GhostSword));
    }

    [Fact]
    public void The_last_upgrade_waits_for_its_condition_and_the_empty_entry_refuses_everything()
    {
        var save = new SaveState();
        save.unlockCharm(CharmPassiveType.Mirror);
        save.levelUpCharm(CharmPassiveType.Mirror);
        DataManager.data = save;
        // The charm stands at level 2, so the next step is the last one and the condition counts.
        // The save has not completed A4_L3, so the condition fails until invert turns it round.
        var never = new ProgressionCondition { completedLevels = [Kelvaro.Game.Core.Boot.SceneName.A4_L3] };
        var entry = new PassiveCharmUpgradeData { charmData = new CharmPassive_Mirror { _charmType = CharmPassiveType.Mirror }, finalUpgradeCondition = never };
        Assert.False(entry.canUpgradeCharm());
        never.invert = true;
        Assert.True(entry.canUpgradeCharm());

        // With no charm behind it the entry answers false to each question and falls back to the
        // price of 100.
        var empty = new CharmUpgradeData();
        Assert.False(empty.isCharmUnlocked() || empty.canUpgradeCharm() || empty.upgradeCharm());
        Assert.Equal(100, empty.upgradePrice());
        // The charm entry is valid here; it is the missing save that makes the upgrade return
        // false.
        DataManager.data = null;
        Assert.False(entry.upgradeCharm());
    }

    [Fact]
    public void Shop_entries_answer_against_the_save()
    {
        var save = new SaveState();
        DataManager.data = save;
        var skin = new SkinShopData { skinData = new SkinData { type = SkinType.Surfer } };
        Assert.False(skin.isAvailable());
        // Availability and ownership are separate: the material in the save makes the skin
        // available, and only finalisePurchase makes it purchased.
        save.skinMaterialList.Add(SkinType.Surfer);
        Assert.True(skin.isAvailable());
        Assert.False(skin.isPurchased());
        skin.finalisePurchase();
        Assert.True(skin.isPurchased());

        var trail = new ItemShopData { item = new ItemCharmTrail { charmData = new CharmTrail { _charmType = CharmTrailType.Ocean } } };
        Assert.False(trail.isPurchased());
        save.trailList.Add(CharmTrailType.Ocean);
        Assert.True(trail.isPurchased());
        // A coin is not something the save records as owned, so its entry stays unpurchased.
        Assert.False(new ItemShopData { item = new Coin() }.isPurchased());
        Assert.False(skin.isHidden() || trail.isHidden());
    }
}
