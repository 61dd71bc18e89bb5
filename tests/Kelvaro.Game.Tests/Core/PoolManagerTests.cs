/*
 * Exercises PoolManager through a real GameWorld: instances are spawned from template transforms,
 * returned singly, by template or by a scene change, and then judged by their active state and the
 * pools' spawned counts. A pool is picked by PoolType, and one pool can hold instances of several
 * templates. The debug labels live in a pool owned by VSKLog, so the scene change test has to set
 * up that component as well.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Logging;
using Kelvaro.Game.Core.Pools;

namespace Kelvaro.Game.Tests.Core;

public sealed class PoolManagerTests
{
    /// <summary>
    /// The manager is placed in the main scene, and each test adds its own to a fresh world, so no
    /// pool state carries over.
    /// </summary>
    private static PoolManager addPools(GameWorld game)
        => game.world.CreateObject("PoolManager", null, game.mainScene).AddComponent<PoolManager>();

    [Theory]
    [InlineData(PoolType.Debug)]
    [InlineData((PoolType)6)]
    [InlineData((PoolType)(-1))]
    public void Types_without_a_pool_spawn_nothing_and_ignore_returns(PoolType type)
    {
        using var game = new GameWorld();
        PoolManager pools = addPools(game);
        Transform template = game.world.CreateTemplateObject("Coin").Transform;

        Assert.Null(pools.spawn(type, template, Vector3.Zero, Quaternion.Identity, null));
        // A live coin from the item pool is the witness: returning it under a type without a pool
        // must neither throw nor deactivate it.
        Transform coin = pools.spawn(PoolType.Item, template, Vector3.Zero, Quaternion.Identity, null)!;
        pools.despawn(type, coin);
        pools.despawnAll(type, template);
        Assert.True(coin.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Spawns_are_placed_and_a_second_return_changes_nothing()
    {
        using var game = new GameWorld();
        PoolManager pools = addPools(game);
        Transform template = game.world.CreateTemplateObject("Coin").Transform;
        Transform parent = game.world.CreateObject("Holder").Transform;
        parent.Position = new Vector3(10, 0, 0);

        Transform a = pools.spawn(PoolType.Item, template, new Vector3(1, 2, 3), Quaternion.Identity, parent)!;
        Assert.Same(parent, a.Parent);
        // Position is the world position: with the parent at x = 10, a spawn that took the point
        // as local would end up at (11, 2, 3).
        Assert.Equal(new Vector3(1, 2, 3), a.Position);

        pools.despawn(PoolType.Item, a);
        pools.despawn(PoolType.Item, a);
        Transform b = pools.spawn(PoolType.Item, template, Vector3.Zero, Quaternion.Identity, null)!;
        Transform c = pools.spawn(PoolType.Item, template, Vector3.Zero, Quaternion.Identity, null)!;

        // The one returned instance is reused once, not handed out twice.
        Assert.Same(a, b);
        Assert.NotSame(b, c);
        // Three spawns and one effective return leave b and c out. A second return that counted
        // would give a different number.
        Assert.Equal(2, pools.itemPool!.SpawnedCount);
    }

    [Fact]
    public void Returning_all_of_one_template_leaves_the_others_out()
    {
        using var game = new GameWorld();
        PoolManager pools = addPools(game);
        Transform orb = game.world.CreateTemplateObject("FireOrb").Transform;
        Transform minion = game.world.CreateTemplateObject("Minion").Transform;
        Transform[] orbs = [.. Enumerable.Range(0, 3).Select(_ => pools.spawn(PoolType.Enemy, orb, Vector3.Zero, Quaternion.Identity, null)!)];
        Transform m = pools.spawn(PoolType.Enemy, minion, Vector3.Zero, Quaternion.Identity, null)!;

        // Both templates share the enemy pool, so the return has to select by template and not
        // clear the whole pool.
        pools.despawnAll(PoolType.Enemy, orb);

        Assert.All(orbs, o => Assert.False(o.SceneObject.ActiveInHierarchy));
        Assert.True(m.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_scene_change_empties_every_pool_the_debug_labels_included()
    {
        using var game = new GameWorld();
        PoolManager pools = addPools(game);
        SceneObject labelTemplate = game.world.CreateTemplateObject("Label");
        // The long display time keeps the label from running out by itself, so the later count of
        // 0 is owed to the scene change.
        labelTemplate.AddComponent<VSKLogLabel>().displayTime = 100f;
        VSKLog debug = game.world.CreateObject("VSKLog", null, game.mainScene).AddComponent<VSKLog>();
        // The template must be in place before anything is logged, since the label spawned by log
        // is made from it.
        debug.textTemplate = labelTemplate.Transform;
        game.bootToMenu();
        Transform template = game.world.CreateTemplateObject("Thing").Transform;
        var spawned = new List<Transform>();
        foreach (PoolType type in new[] { PoolType.Player, PoolType.Item, PoolType.Enemy, PoolType.Level, PoolType.Dialog })
        {
            spawned.Add(pools.spawn(type, template, Vector3.Zero, Quaternion.Identity, null)!);
        }
        VSKLog.log(Vector3.One, "here");
        Assert.Equal(1, debug.debugPool!.SpawnedCount);
        Assert.Equal("here", debug.debugPool.Spawned[0].GetComponent<VSKLogLabel>()!.text);

        game.main.openScene(SceneName.HUB);
        // The scene change is given time to finish before the pools are checked.
        game.settle();

        Assert.All(spawned, t => Assert.False(t.SceneObject.ActiveInHierarchy));
        Assert.Equal(0, debug.debugPool.SpawnedCount);
        Assert.All(new[] { pools.playerPool, pools.itemPool, pools.enemyPool, pools.levelPool, pools.dialogPool }, p => Assert.Equal(0, p!.SpawnedCount));
    }
}
