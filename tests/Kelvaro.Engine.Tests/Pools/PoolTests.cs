/*
 * Exercises object pools through a real World and its PoolKit: spawning, despawning, reuse, growth
 * and refusal. Setup supplies an instantiator that builds each copy by hand with a Counter on it,
 * so the tests can count the callbacks the pool makes. Copies come from the instantiator only
 * while the pool has none free; after a Despawn the same object must come back.
 */
using System.Numerics;
using Kelvaro.Engine.Pools;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Pools;

public sealed class PoolTests
{
    /// <summary>
    /// Counts callbacks over the whole life of a copy. The counts are not reset between uses, which
    /// is how a test tells a second use from a first.
    /// </summary>
    private sealed class Counter : Behaviour, IPoolable
    {
        public int Spawns;
        public int Despawns;
        public int Enables;

        public void OnSpawned() => Spawns++;

        public void OnDespawned() => Despawns++;

        protected internal override void OnEnable() => Enables++;
    }

    private static (World World, PoolKit Kit, SceneObject Template) Setup()
    {
        var world = new World { RethrowCallbackErrors = true };
        PoolKit kit = world.Module<PoolKit>();
        // The kit calls this whenever a pool needs a new copy. The template's components are not
        // cloned: each copy gets a fresh Counter, placed under the parent the pool passes in.
        kit.UseInstantiator((template, parent) =>
        {
            SceneObject copy = world.CreateObject(template.Name + " (Clone)", parent);
            copy.AddComponent<Counter>();
            return copy;
        });
        SceneObject template = world.CreateTemplateObject("Coin");
        template.AddComponent<Counter>();
        return (world, kit, template);
    }

    [Fact]
    public void Despawn_is_idempotent_and_a_despawned_instance_is_reused_with_its_own_state()
    {
        (World world, PoolKit kit, SceneObject template) = Setup();
        Pool pool = kit.Get("Item");
        SceneObject a = pool.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity)!;
        Counter c = a.GetComponent<Counter>()!;
        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(1, c.Spawns);

        Assert.True(pool.Despawn(a));
        // The second call must change nothing. Had it put the object on the free list twice,
        // FreeCount would be 2 and two later spawns could share one instance.
        Assert.False(pool.Despawn(a));
        Assert.False(a.ActiveInHierarchy);
        Assert.Equal(1, c.Despawns);
        Assert.Equal(1, pool.FreeCount(template));

        // One instance is free, so this spawn has to return it. Its Counter goes on from 1 to 2,
        // and OnEnable runs again because the object was inactive in between.
        SceneObject again = pool.Spawn(template, Vector3.Zero, Quaternion.Identity)!;
        Assert.Same(a, again);
        Assert.Equal(2, c.Spawns);
        Assert.Equal(2, c.Enables);
        Assert.Equal(0, world.CallbackErrors);
    }

    [Fact]
    public void Despawn_all_puts_back_every_instance_and_never_spawned_objects_are_refused()
    {
        (World world, PoolKit kit, SceneObject template) = Setup();
        Pool pool = kit.Get("Enemy");
        for (int i = 0; i < 3; i++)
        {
            pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        }
        // Created by the world and not by the pool, so Despawn must return false and leave it
        // active.
        SceneObject stranger = world.CreateObject("stranger");
        Assert.False(pool.Despawn(stranger));
        Assert.True(stranger.ActiveInHierarchy);
        Assert.Equal(3, kit.DespawnAll());
        Assert.Equal(0, pool.SpawnedCount);
        Assert.Equal(3, pool.FreeCount(template));
    }

    [Fact]
    public void A_pool_tells_when_it_grows_and_once_warm_spawns_and_despawns_without_allocating()
    {
        (World world, PoolKit kit, SceneObject template) = Setup();
        Pool pool = kit.Get("Item");
        var grew = new List<(Pool Pool, SceneObject Template, long Bytes)>();
        // Grew is raised for each new copy, so the two spawns below, with nothing free, give two
        // entries.
        kit.Grew += (p, t, bytes) => grew.Add((p, t, bytes));

        SceneObject a = pool.Spawn(template, Vector3.Zero, Quaternion.Identity)!;
        SceneObject b = pool.Spawn(template, Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal(2, grew.Count);
        Assert.All(grew, g => Assert.True(g.Pool == pool && g.Template == template && g.Bytes > 0));

        // Both copies must be free before measuring, because the loop body holds two at once. With
        // only one free, the second spawn would grow the pool and allocate.
        pool.Despawn(a);
        pool.Despawn(b);
        long bytes = Allocations.Steady(() =>
        {
            SceneObject c = pool.Spawn(template, new Vector3(1f, 0f, 0f), Quaternion.Identity)!;
            SceneObject d = pool.Spawn(template, new Vector3(2f, 0f, 0f), Quaternion.Identity)!;
            pool.Despawn(c);
            pool.Despawn(d);
        });
        Assert.Equal(0, bytes);
        // Still the two entries from the warm-up: reuse does not count as growth.
        Assert.Equal(2, grew.Count);
        Assert.Equal(0, world.CallbackErrors);
    }

    [Fact]
    public void A_missing_template_spawns_nothing()
    {
        (_, PoolKit kit, _) = Setup();
        Assert.Null(kit.Get("Level").Spawn(null!, Vector3.Zero, Quaternion.Identity));
    }
}
