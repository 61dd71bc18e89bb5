using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Pools;

/// <summary>
/// A named pool of copies of templates. <see cref="Spawn"/> hands out an inactive copy (or makes one), places and
/// activates it; <see cref="Despawn"/> puts it back inactive under the pool's holder. Instances keep their own state
/// between uses: whoever spawns them resets what they need (the <see cref="IPoolable"/> callbacks help).
/// </summary>
public sealed class Pool
{
    private readonly PoolKit _kit;
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _free = [];
    private readonly Dictionary<SceneObject, SceneObject> _templateOf = [];
    private readonly List<SceneObject> _spawned = [];
    private readonly List<IPoolable> _callbacks = [];

    internal Pool(PoolKit kit, string name, SceneObject holder)
    {
        _kit = kit;
        Name = name;
        Holder = holder;
    }

    public string Name { get; }

    /// <summary>The inactive object that despawned instances wait under.</summary>
    public SceneObject Holder { get; }

    /// <summary>Instances out of the pool now.</summary>
    public int SpawnedCount => _spawned.Count;

    public IReadOnlyList<SceneObject> Spawned => _spawned;

    public int FreeCount(SceneObject template) => _free.TryGetValue(template, out Stack<SceneObject>? s) ? s.Count : 0;

    public bool IsSpawned(SceneObject instance) => _spawned.Contains(instance);

    /// <summary>Makes copies ahead of time so the first spawns don't.</summary>
    public void Preload(SceneObject template, int count)
    {
        Stack<SceneObject> free = FreeStack(template);
        for (int i = 0; i < count; i++)
        {
            SceneObject copy = MakeCopy(template);
            if (copy is null)
            {
                return;
            }
            free.Push(copy);
        }
    }

    /// <summary>
    /// Takes a copy of <paramref name="template"/> out of the pool, placed at the world position and rotation under
    /// <paramref name="parent"/> (null: the scene root) with the local scale given (or the template's). Null when no
    /// copy could be made.
    /// </summary>
    public SceneObject? Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null, Vector3? scale = null)
    {
        if (template is null || template.IsDestroyed)
        {
            Log.Warning("Pools", $"Pool '{Name}' was asked to spawn a missing template.");
            return null;
        }
        Stack<SceneObject> free = FreeStack(template);
        SceneObject? instance = null;
        while (free.Count > 0 && instance is null)
        {
            SceneObject candidate = free.Pop();
            if (!candidate.IsDestroyed)
            {
                instance = candidate;
            }
            else
            {
                _templateOf.Remove(candidate);
            }
        }
        // A pool that has to grow: what the copy and its first waking cost is told to whoever measures it.
        long grownFrom = -1;
        if (instance is null)
        {
            grownFrom = GC.GetAllocatedBytesForCurrentThread();
            instance = MakeCopy(template);
        }
        if (instance is null)
        {
            return null;
        }
        if (parent is not null && parent.SceneObject.IsDestroyed)
        {
            parent = null;
        }
        instance.Transform.SetParent(parent, worldPositionStays: false);
        if (parent is null)
        {
            // Root objects go to the scene that is shown, not the scene that holds the pools.
            _kit.World.MoveObjectToScene(instance, _kit.World.ActiveScene);
        }
        instance.Transform.SetPositionAndRotation(position, rotation);
        instance.Transform.LocalScale = scale ?? template.Transform.LocalScale;
        _spawned.Add(instance);
        instance.SetActive(true);
        Notify(instance, spawned: true);
        if (grownFrom >= 0)
        {
            _kit.NoteGrowth(this, template, GC.GetAllocatedBytesForCurrentThread() - grownFrom);
        }
        return instance;
    }

    /// <summary>Puts an instance back. Despawning one that is not out (twice, or never spawned here) does nothing and says false.</summary>
    public bool Despawn(SceneObject? instance)
    {
        if (instance is null || !_spawned.Remove(instance))
        {
            return false;
        }
        if (instance.IsDestroyed)
        {
            _templateOf.Remove(instance);
            return true;
        }
        Notify(instance, spawned: false);
        instance.SetActive(false);
        instance.Transform.SetParent(Holder.Transform, worldPositionStays: false);
        if (_templateOf.TryGetValue(instance, out SceneObject? template))
        {
            FreeStack(template).Push(instance);
        }
        return true;
    }

    /// <summary>Puts back every instance of one template.</summary>
    public int DespawnAll(SceneObject template)
    {
        int n = 0;
        foreach (SceneObject o in _spawned.ToArray())
        {
            if (_templateOf.TryGetValue(o, out SceneObject? t) && ReferenceEquals(t, template) && Despawn(o))
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>Puts back every instance out of this pool.</summary>
    public int DespawnAll()
    {
        int n = 0;
        foreach (SceneObject o in _spawned.ToArray())
        {
            if (Despawn(o))
            {
                n++;
            }
        }
        return n;
    }

    internal bool Owns(SceneObject instance) => _templateOf.ContainsKey(instance);

    private Stack<SceneObject> FreeStack(SceneObject template)
    {
        if (!_free.TryGetValue(template, out Stack<SceneObject>? s))
        {
            s = new Stack<SceneObject>();
            _free[template] = s;
        }
        return s;
    }

    private SceneObject MakeCopy(SceneObject template)
    {
        SceneObject copy = _kit.Instantiate(template, Holder.Transform);
        copy.SetActive(false);
        _templateOf[copy] = template;
        return copy;
    }

    private void Notify(SceneObject instance, bool spawned)
    {
        _callbacks.Clear();
        instance.GetComponentsInChildren(_callbacks, includeInactive: true);
        foreach (IPoolable p in _callbacks)
        {
            try
            {
                if (spawned)
                {
                    p.OnSpawned();
                }
                else
                {
                    p.OnDespawned();
                }
            }
            catch (Exception e)
            {
                Log.Error("Pools", $"{p.GetType().Name}.{(spawned ? "OnSpawned" : "OnDespawned")} on '{instance.Name}' threw {e.GetType().Name}: {e.Message}");
            }
        }
        _callbacks.Clear();
    }
}
