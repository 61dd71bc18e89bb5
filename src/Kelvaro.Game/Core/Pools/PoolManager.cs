using System.Numerics;
using Kelvaro.Engine.Pools;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Core.Pools;

/// <summary>
/// The game's five pools over the engine's pool kit, addressed by <see cref="PoolType"/>. <see cref="PoolType.Debug"/>
/// and any value without a pool spawn nothing and answer null. Returning an instance that is not out of the pool
/// (twice, or never spawned there) changes nothing. Every pool, the debug labels' included, is emptied at each scene
/// change (<see cref="MainManager.changeScene"/>).
/// </summary>
[ContentType("PoolManager")]
public class PoolManager : Singleton<PoolManager>
{
    /// <summary>Names of the kit's pools; scenes may rename them but the defaults are what every scene uses.</summary>
    public string playerPoolName = "Player";
    public string itemPoolName = "Item";
    public string enemyPoolName = "Enemy";
    public string levelPoolName = "Level";
    public string dialogPoolName = "Dialog";

    [NonSerialized]
    public Pool? playerPool;
    [NonSerialized]
    public Pool? itemPool;
    [NonSerialized]
    public Pool? enemyPool;
    [NonSerialized]
    public Pool? levelPool;
    [NonSerialized]
    public Pool? dialogPool;

    /// <summary>The pool of a type, or null for <see cref="PoolType.Debug"/> and values without one.</summary>
    public Pool? poolOf(PoolType type) => type switch
    {
        PoolType.Player => playerPool,
        PoolType.Item => itemPool,
        PoolType.Enemy => enemyPool,
        PoolType.Level => levelPool,
        PoolType.Dialog => dialogPool,
        _ => null,
    };

    /// <summary>An instance of <paramref name="template"/> from the pool of <paramref name="type"/>, placed and active; null when there is none.</summary>
    public Transform? spawn(PoolType type, Transform? template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        Pool? pool = poolOf(type);
        if (pool is null || template is null)
        {
            return null;
        }
        return pool.Spawn(template.SceneObject, position, rotation, parent)?.Transform;
    }

    public void despawn(PoolType type, Transform? instance)
    {
        if (instance is not null)
        {
            poolOf(type)?.Despawn(instance.SceneObject);
        }
    }

    /// <summary>
    /// Sends an object back to the enemy pool when it came from there; otherwise (no pool manager, or an object
    /// placed by hand) it is only switched off.
    /// </summary>
    public static void despawnOrHide(SceneObject instance)
    {
        if (Instance is PoolManager pools && pools.enemyPool is Pool pool && pool.IsSpawned(instance))
        {
            pools.despawn(PoolType.Enemy, instance.Transform);
        }
        else
        {
            instance.SetActiveCustom(false);
        }
    }

    /// <summary>Returns every instance of one template to the pool of <paramref name="type"/>; other templates stay out.</summary>
    public void despawnAll(PoolType type, Transform? template)
    {
        if (template is not null)
        {
            poolOf(type)?.DespawnAll(template.SceneObject);
        }
    }

    /// <summary>Returns every instance of every pool of the kit, the debug pool included.</summary>
    public virtual void despawnAll() => World.Module<PoolKit>().DespawnAll();

    protected override void Awake()
    {
        base.Awake();
        setUpKit(this);
        PoolKit kit = World.Module<PoolKit>();
        playerPool = kit.Get(playerPoolName);
        itemPool = kit.Get(itemPoolName);
        enemyPool = kit.Get(enemyPoolName);
        levelPool = kit.Get(levelPoolName);
        dialogPool = kit.Get(dialogPoolName);
    }

    /// <summary>The first pool user of a world tells the kit where pools live (the main scene) and how to copy templates.</summary>
    internal static void setUpKit(Component owner)
    {
        PoolKit kit = owner.World.Module<PoolKit>();
        if (kit.HolderScene is null)
        {
            kit.HolderScene = owner.SceneObject.Scene;
            Engine.World world = owner.World;
            kit.UseInstantiator((template, parent) => world.Instantiate(template, parent));
        }
    }
}
