/*
 * Follows a chest from the strike that opens it to the save that remembers it, and a gift box from
 * the blow to the loss of its lid. The glade's chest drops its table into itemList, watches those
 * pick-ups and enters its id in discoveredChests once they are collected. The tests cut in at
 * different points of that path: a second strike, a reload, a respawn, and a coin that goes back
 * to the pool and out again. Most of them wait with RunUntil, whose last number is the limit in
 * frames.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Level;

/// <summary>The glade's chest: three coins and a passive charm, remembered once everything it dropped was collected.</summary>
public sealed class ChestTests
{
    private const string chestId = "A1-L1-CHEST01";

    private static Chest chest(RoomsLevel rooms) => rooms.component<Chest>("chest01");

    private static void open(RoomsLevel rooms, Chest c)
    {
        // The hero is moved first because the strike below takes his position as its origin.
        rooms.level.teleport(c.transform.Position + new Vector3(0f, 0f, -4.5f));
        rooms.strike(c, rooms.hero.transform.Position);
    }

    [Fact]
    public void An_opened_chest_drops_its_table_once_and_is_remembered_across_a_reload_when_all_is_collected()
    {
        using var rooms = new RoomsLevel();
        Chest c = chest(rooms);
        int coins = DataManager.data!.coins;
        open(rooms, c);
        Assert.False(c.isAlive);
        Assert.True(c.isDone);
        Assert.True(rooms.host.RunUntil(() => c.itemList.Count == 4, 120), $"the drop made {c.itemList.Count} pick-ups");
        Assert.Equal(3, c.itemList.Count(i => i is Coin));
        Assert.Single(c.itemList, i => i is ItemCharmPassive);
        // Neither another strike nor a direct call may drop the table again, so the count stays at
        // 4.
        rooms.strike(c, rooms.hero.transform.Position);
        c.dropItem();
        Assert.Equal(4, c.itemList.Count);

        Assert.True(rooms.host.RunUntil(() => DataManager.data!.discoveredChests.Contains(chestId), 900), "the chest was never recorded");
        Assert.Equal(coins + 3, DataManager.data!.coins);
        Assert.True(DataManager.data.hasCharm(CharmPassiveType.Challenger));

        MainManager.Instance!.openScene(SceneName.A1_L1);
        // The reloaded level has a new chest object, so the wait lasts until the lookup returns
        // something other than c. The lookup comes last in the condition, and is reached only when
        // the hero is there and the loading has ended.
        Assert.True(rooms.host.RunUntil(() => PlayerSpawner.Instance?.player is not null && !MainManager.Instance.isLoadingAndFading && chest(rooms) != c, 1200), "the level never came back");
        rooms.host.Step(5);
        Chest again = chest(rooms);
        Assert.False(again.isAlive);
        Assert.False(again.isActive);
        // The restored chest is already spent, and calling for its drop must bring nothing; the 30
        // frames leave time for a late pick-up to appear.
        again.dropItem();
        rooms.host.Step(30);
        Assert.Empty(rooms.pickUps());
    }

    [Fact]
    public void A_chest_whose_pick_ups_a_respawn_emptied_is_not_remembered_and_closes_again()
    {
        using var rooms = new RoomsLevel();
        Chest c = chest(rooms);
        open(rooms, c);
        Assert.True(rooms.host.RunUntil(() => c.itemList.Count == 4, 120));
        // The respawn takes the pick-ups away uncollected, so the emptied list must not be
        // mistaken for a finished collection.
        rooms.level.spawner!.spawn();
        rooms.host.Step(10);

        Assert.DoesNotContain(chestId, DataManager.data!.discoveredChests);
        Assert.True(c.isAlive);
        Assert.True(c.isActive);
        Assert.False(DataManager.data.hasCharm(CharmPassiveType.Challenger));
    }

    [Fact]
    public void A_pooled_pick_up_reused_by_a_later_drop_is_not_the_one_the_chest_watched()
    {
        using var rooms = new RoomsLevel();
        Chest c = chest(rooms);
        open(rooms, c);
        Assert.True(rooms.host.RunUntil(() => c.itemList.Count == 4, 120));
        Item coin = c.itemList.First(i => i is Coin);
        // Noted before the coin goes back to the pool, because the next spawn gives the same
        // object another serial.
        int watched = coin.spawnSerial;
        PoolManager.Instance!.despawn(PoolType.Item, coin.transform);
        Transform again = PoolManager.Instance.spawn(PoolType.Item, DataManager.Instance!.coinPrefab!.Transform, new Vector3(0f, 0f, 80f), Quaternion.Identity)!;
        Assert.Same(coin.SceneObject, again.SceneObject);
        coin.activate(Vector3.Zero, 0f, false);

        // The object is the same and is out, but only under its present serial; asked with the old
        // one it answers false. This lets a chest stop waiting for a coin that now belongs to
        // another drop.
        Assert.False(coin.isOut(watched));
        Assert.True(coin.isOut(coin.spawnSerial));
        Assert.True(rooms.host.RunUntil(() => c.itemList.Count == 0, 900), "the chest kept waiting on the reused coin");
        // One of the four was despawned without being collected, so the chest empties its list and
        // still does not count as done.
        Assert.DoesNotContain(chestId, DataManager.data!.discoveredChests);
    }

    [Fact]
    public void A_gift_box_lid_is_knocked_off_and_gone_after_its_flight_and_vanish_times()
    {
        using var rooms = new RoomsLevel();
        Engine.Scenes.Scene scene = rooms.level.spawner!.SceneObject.Scene;
        SceneObject box = rooms.level.world.CreateObject("gift", null, scene);
        // Kept inactive while it is put together, so the gift's health, lid and physics are set
        // before the box is first switched on.
        box.SetActive(false);
        box.Transform.Position = new Vector3(30f, 0f, -30f);
        SceneObject lid = rooms.level.world.CreateObject("lid", box.Transform, scene);
        lid.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        lid.AddComponent<Engine.Physics.Rigidbody>().IsKinematic = true;
        lid.AddComponent<Engine.Physics.BoxCollider>();
        Chest_Gift gift = box.AddComponent<Chest_Gift>();
        gift.maxHealth = 100;
        gift.dropItemOnAnimation = false;
        gift.top = lid;
        gift.objectPhysics = new Kelvaro.Game.Puzzles.Props.CuttableObjectPhysics();
        box.SetActive(true);
        Assert.True(lid.ActiveSelf);

        // The damage equals maxHealth, so a single blow opens the box; the lid's body then stops
        // being kinematic and can fly off.
        Assert.True(gift.takeDamage(rooms.hero.SceneObject, typeof(Sword), Vector3.Zero, Vector3.UnitZ, 100, DamageEffect.Sword, out _));
        Assert.False(gift.topRigidbody!.IsKinematic);
        // The lid's 2 + 1.35 = 3.35 s must end between step 190 and step 215; at 60 steps a second
        // that is step 201.
        rooms.host.Step(190);
        Assert.True(lid.ActiveSelf, "the lid went before its 2 + 1.35 s");
        rooms.host.Step(25);
        Assert.False(lid.ActiveSelf);

        // A respawn brings back both the lid and the box's health, so the gift can be opened
        // again.
        rooms.level.spawner.spawn();
        rooms.host.Step(2);
        Assert.True(lid.ActiveSelf);
        Assert.True(gift.isAlive);
    }
}
