/*
 * Checks what picking up an item does to the save, and how a switch answers projectiles. Items
 * come from make and are used through useItemProgrammatically, so no hero has to touch them. The
 * upgrade test runs a table of rows in order against one shared save, comparing with numbers read
 * at its start. The switch test calls triggerEnter with a tagged object and checks the switch and
 * its saved state after each hit.
 */
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level;

/// <summary>What each pick-up kind grants, granted twice; and the projectile switch.</summary>
public sealed class PickUpKindTests
{
    /// <summary>
    /// The object stays switched off, so the item acts only when a test uses it. setUp runs last
    /// and can therefore override isPool as well as fill in the id or value.
    /// </summary>
    private static T make<T>(HeroLevel level, Action<T>? setUp = null)
        where T : Item, new()
    {
        SceneObject o = level.world.CreateObject(typeof(T).Name, null, level.spawner!.SceneObject.Scene);
        o.SetActive(false);
        T item = o.AddComponent<T>();
        item.isPool = true;
        setUp?.Invoke(item);
        return item;
    }

    [Fact]
    public void Upgrades_are_granted_once_per_purchase_id_and_coins_go_to_the_wallet_or_the_minigame_run()
    {
        using var level = new HeroLevel();
        SaveState save = DataManager.data!;
        // The starting numbers are kept because the rows check growth, not absolute amounts.
        int flasks = save.healthFlasks;
        int hearts = save.healthUpgrade;
        int coins = save.coins;
        (string What, Action Twice, Func<bool> Check)[] rows =
        [
            ("flask", () =>
            {
                // Both uses carry the same id. The first grants a flask and records the purchase,
                // the second finds it recorded, so the count rises by one and not by two.
                ItemFlaskUpgrade f = make<ItemFlaskUpgrade>(level, i => i.id = "FLASK-TEST");
                f.useItemProgrammatically(true);
                f.useItemProgrammatically(true);
            }, () => save.healthFlasks == flasks + 1 && save.hasPurchase("FLASK-TEST")),
            ("heart piece", () =>
            {
                ItemHealthUpgrade h = make<ItemHealthUpgrade>(level, i =>
                {
                    i.id = "HEART-TEST";
                    i.upgradeSize = 1;
                });
                h.useItemProgrammatically(false);
                h.useItemProgrammatically(false);
            }, () => save.healthUpgrade == hearts + 1),
            ("coin", () =>
            {
                Coin c = make<Coin>(level, i => i.coinValue = 5);
                c.useItemProgrammatically(false);
            }, () => save.coins == coins + 5),
            ("minigame coin", () =>
            {
                // The scene name alone sends the same kind of coin to another purse: 2 goes to
                // miniGameRunCoins while the wallet stays at the start plus 5. That 5 comes from
                // the row above, so these two rows cannot change places. The name is put back
                // afterwards.
                MainManager.Instance!.currentSceneName = SceneName.MG01_Butcher;
                Coin c = make<Coin>(level, i => i.coinValue = 2);
                c.useItemProgrammatically(false);
                MainManager.Instance.currentSceneName = SceneName.A1_L1;
            }, () => save.coins == coins + 5 && save.miniGameRunCoins == 2),
        ];
        foreach ((string what, Action twice, Func<bool> check) in rows)
        {
            twice();
            Assert.True(check(), what);
        }
    }

    [Fact]
    public void A_projectile_flips_the_custom_switch_again_and_again_without_holding_the_hero()
    {
        using var level = new HeroLevel();
        SceneObject o = level.world.CreateObject("custom", null, level.spawner!.SceneObject.Scene);
        o.SetActive(false);
        o.Transform.Position = new System.Numerics.Vector3(30f, 0f, -30f);
        o.AddComponent<BoxCollider>();
        CustomSwitchObject sw = o.AddComponent<CustomSwitchObject>();
        sw.id = "A1-L1-SWITCH-TEST";
        // Long on purpose for this test: the three hits below follow each other without a step
        // between them, so a cooldown that applied to projectiles would swallow the second and
        // third.
        sw.actionCooldown = 5f;
        o.SetActive(true);
        level.host.Step(3);
        Assert.True(sw.initialized);
        SceneObject shot = level.world.CreateObject("shot", null, level.spawner.SceneObject.Scene);
        // The tag is what marks this bare object as a projectile; it has no other component.
        shot.Tag = "Projectil";

        for (int i = 1; i <= 3; i++)
        {
            sw.triggerEnter(null, shot);
            // The switch starts off, so hits 1 and 3 leave it on and hit 2 leaves it off.
            Assert.Equal(i % 2 == 1, sw.value);
            Assert.Equal(sw.value, DataManager.data!.getSwitchObject("A1-L1-SWITCH-TEST")!.state);
            Assert.False(Player.lockGameplay);
            Assert.Equal(CustomSwitchObject.ToggleSource.Projectil, sw.toggleSource);
        }
        Assert.False(sw.releasePushesHero);
    }
}
