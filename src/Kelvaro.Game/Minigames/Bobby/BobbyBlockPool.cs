using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Pools;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>
/// The track's own pool of blocks and bridges. It is apart from the game's shared pools, which a hero's spawn
/// empties, so the built track survives a respawn; it gives back its copies only when the race says so.
/// </summary>
public sealed class BobbyBlockPool
{
    private readonly World _world;
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, SceneObject> _templateOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _spawned = [];
    private readonly List<IPoolable> _callbacks = [];

    public BobbyBlockPool(World world)
    {
        _world = world;
    }

    public IReadOnlyList<SceneObject> spawned => _spawned;

    /// <summary>Copies made so far (free and out).</summary>
    public int made => _templateOf.Count;

    /// <summary>Makes copies of <paramref name="template"/> ahead of need, so placing them later costs no copying.</summary>
    public void preload(SceneObject template, int count, Transform? parent)
    {
        if (!_free.TryGetValue(template, out Stack<SceneObject>? stack))
        {
            _free[template] = stack = new Stack<SceneObject>();
        }
        while (stack.Count < count)
        {
            SceneObject copy = _world.Instantiate(template, parent);
            copy.SetActive(false);
            _templateOf[copy] = template;
            stack.Push(copy);
        }
    }

    /// <summary>A copy of <paramref name="template"/> at a local pose under <paramref name="parent"/>, active.</summary>
    public SceneObject spawn(SceneObject template, Transform? parent, Vector3 localPosition, Quaternion localRotation)
    {
        SceneObject copy;
        if (_free.TryGetValue(template, out Stack<SceneObject>? stack) && stack.Count > 0)
        {
            copy = stack.Pop();
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            copy = _world.Instantiate(template, parent);
            copy.SetActive(false);
            _templateOf[copy] = template;
        }
        copy.Transform.LocalPosition = localPosition;
        copy.Transform.LocalRotation = localRotation;
        _spawned.Add(copy);
        copy.SetActive(true);
        notify(copy, spawned: true);
        return copy;
    }

    /// <summary>Back to the pool; an object that is not out of it changes nothing.</summary>
    public bool despawn(SceneObject? copy)
    {
        if (copy is null || !_spawned.Remove(copy) || copy.IsDestroyed)
        {
            return false;
        }
        notify(copy, spawned: false);
        copy.SetActive(false);
        SceneObject template = _templateOf[copy];
        if (!_free.TryGetValue(template, out Stack<SceneObject>? stack))
        {
            _free[template] = stack = new Stack<SceneObject>();
        }
        stack.Push(copy);
        return true;
    }

    /// <summary>
    /// Tells the copy's pieces that want to know (an animator puts back its states and pose), as the game's pools do,
    /// so a reused bridge stands whole again rather than in the pose it broke in.
    /// </summary>
    private void notify(SceneObject copy, bool spawned)
    {
        _callbacks.Clear();
        copy.GetComponentsInChildren(_callbacks, includeInactive: true);
        foreach (IPoolable p in _callbacks)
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
        _callbacks.Clear();
    }

    public void despawnAll()
    {
        for (int i = _spawned.Count - 1; i >= 0; i--)
        {
            despawn(_spawned[i]);
        }
    }
}
