using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Pools;

/// <summary>
/// The world's named pools. The copies are made by the instantiate function given to <see cref="UseInstantiator"/>
/// (the content layer's deep copy); pools live under holders in the scene named by <see cref="HolderScene"/>.
/// </summary>
public sealed class PoolKit : IWorldModule<PoolKit>
{
    private readonly World _world;
    private readonly Dictionary<string, Pool> _pools = new(StringComparer.Ordinal);
    private Func<SceneObject, Transform, SceneObject>? _instantiate;

    private PoolKit(World world)
    {
        _world = world;
    }

    /// <summary>The scene that holds the pools' holders (the main scene, so they survive scene changes).</summary>
    public Scene? HolderScene { get; set; }

    public IReadOnlyCollection<Pool> Pools => _pools.Values;

    /// <summary>
    /// Told when a pool had no free copy for a spawn and made one: the pool, the template, and the bytes the copy and
    /// its first activation cost. A pool keeps its copies, so this is growth, paid once per copy, not garbage.
    /// </summary>
    public event Action<Pool, SceneObject, long>? Grew;

    internal World World => _world;

    public static PoolKit Create(World world) => new(world);

    /// <summary>Sets how copies are made: template and parent in, a new inactive-or-active copy out.</summary>
    public void UseInstantiator(Func<SceneObject, Transform, SceneObject> instantiate) => _instantiate = instantiate;

    /// <summary>The pool with this name, made on first use.</summary>
    public Pool Get(string name)
    {
        if (!_pools.TryGetValue(name, out Pool? pool))
        {
            SceneObject holder = _world.CreateObject($"Pool {name}", null, HolderScene);
            holder.SetActive(false);
            pool = new Pool(this, name, holder);
            _pools[name] = pool;
        }
        return pool;
    }

    public bool TryGet(string name, out Pool pool) => _pools.TryGetValue(name, out pool!);

    /// <summary>The pool an instance came out of, or null.</summary>
    public Pool? PoolOf(SceneObject instance)
    {
        foreach (Pool p in _pools.Values)
        {
            if (p.Owns(instance))
            {
                return p;
            }
        }
        return null;
    }

    public int DespawnAll()
    {
        int n = 0;
        foreach (Pool p in _pools.Values)
        {
            n += p.DespawnAll();
        }
        return n;
    }

    internal void NoteGrowth(Pool pool, SceneObject template, long bytes) => Grew?.Invoke(pool, template, bytes);

    internal SceneObject Instantiate(SceneObject template, Transform parent)
        => (_instantiate ?? throw new InvalidOperationException("The pools were given no way to copy templates (PoolKit.UseInstantiator)."))(template, parent);
}
