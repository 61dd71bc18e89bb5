using System.Collections.Concurrent;
using System.Reflection;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core;

/// <summary>
/// The game's managed frame loop. Components register for the passes they need and are called from this manager's
/// three engine callbacks: everything in the shared list first, then the pass's own list. The walks re-read the list
/// length at every step, so a component registered during a pass is called later in the same pass, and an element
/// removed at or before the walk's position makes its successor miss this pass. Only elements whose object is active
/// in the hierarchy are called; <see cref="reset"/> calls every element whatever its state. An element of the shared
/// list is called only for the passes its type implements: a pass left to the interface's empty default is skipped.
/// </summary>
[ContentType("BehaviorManager")]
public sealed class BehaviorManager : Singleton<BehaviorManager>
{
    private readonly List<Shared> _list = [];
    private readonly List<IUpdatable> _listUpdate = [];
    private readonly List<IUpdatable> _listFixedUpdate = [];
    private readonly List<IUpdatable> _listLateUpdate = [];
    private readonly List<IReset> _listReset = [];

    private enum Pass
    {
        Update,
        FixedUpdate,
        LateUpdate,
    }

    /// <summary>The passes a type implements, as bits of <see cref="Pass"/>.</summary>
    [Flags]
    internal enum Passes : byte
    {
        None = 0,
        Update = 1 << Pass.Update,
        FixedUpdate = 1 << Pass.FixedUpdate,
        LateUpdate = 1 << Pass.LateUpdate,
    }

    private readonly record struct Shared(IUpdatable target, Passes passes);

    // A cache, the same for every world: a type's implemented passes never change.
    private static readonly ConcurrentDictionary<Type, Passes> implementedByType = new();

    public void register(IUpdatable target)
    {
        if (indexInShared(target) < 0)
        {
            _list.Add(new Shared(target, implementedPasses(target.GetType())));
        }
    }

    public void registerUpdate(IUpdatable target) => add(_listUpdate, target);

    public void registerFixedUpdate(IUpdatable target) => add(_listFixedUpdate, target);

    public void registerLateUpdate(IUpdatable target) => add(_listLateUpdate, target);

    public void unregister(IUpdatable target)
    {
        int i = indexInShared(target);
        if (i >= 0)
        {
            _list.RemoveAt(i);
        }
    }

    public void unregisterUpdate(IUpdatable target) => _listUpdate.Remove(target);

    public void unregisterFixedUpdate(IUpdatable target) => _listFixedUpdate.Remove(target);

    public void unregisterLateUpdate(IUpdatable target) => _listLateUpdate.Remove(target);

    public void registerReset(IReset target)
    {
        if (!_listReset.Contains(target))
        {
            _listReset.Add(target);
        }
    }

    public void unregisterReset(IReset target) => _listReset.Remove(target);

    /// <summary>Calls <see cref="IReset.reset"/> on every registered element in order, active or not.</summary>
    public void reset()
    {
        for (int i = 0; i < _listReset.Count; i++)
        {
            IReset target = _listReset[i];
            try
            {
                target.reset();
            }
            catch (Exception e) when (!World.RethrowCallbackErrors)
            {
                Log.Error("Game", $"reset of {describe(target.gameObject)} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }

    /// <summary>
    /// Drops the registrations of everything a scene change takes away (a scene change does this before the old scene
    /// unloads). What lives across scenes keeps its hooks: an element whose object is active in this manager's own
    /// scene, the main scene that stays loaded (the sound facade's music, an open tutorial card). Registering only
    /// when enabled would otherwise leave such an object unserved for the rest of the run.
    /// </summary>
    public void clear()
    {
        _list.RemoveAll(s => !livesAcrossScenes(s.target.gameObject));
        _listUpdate.RemoveAll(goesAway);
        _listFixedUpdate.RemoveAll(goesAway);
        _listLateUpdate.RemoveAll(goesAway);
        _listReset.RemoveAll(r => !livesAcrossScenes(r.gameObject));
    }

    /// <summary>Whether a registered object outlives a scene change: active, not destroyed, in the scene that stays.</summary>
    public bool livesAcrossScenes(Engine.Scenes.SceneObject? o)
        => o is { IsDestroyed: false, ActiveInHierarchy: true } && ReferenceEquals(o.Scene, SceneObject.Scene);

    private bool goesAway(IUpdatable target) => !livesAcrossScenes(target.gameObject);

    internal int registeredCount => _list.Count + _listUpdate.Count + _listFixedUpdate.Count + _listLateUpdate.Count + _listReset.Count;

    /// <summary>The passes <paramref name="type"/> implements itself (or inherits from a class), not left to the interface's defaults.</summary>
    internal static Passes implementedPasses(Type type) => implementedByType.GetOrAdd(type, static t =>
    {
        InterfaceMapping map = t.GetInterfaceMap(typeof(IUpdatable));
        Passes passes = Passes.None;
        for (int i = 0; i < map.TargetMethods.Length; i++)
        {
            if (map.TargetMethods[i].DeclaringType == typeof(IUpdatable))
            {
                continue;
            }
            passes |= map.InterfaceMethods[i].Name switch
            {
                nameof(IUpdatable.managedUpdate) => Passes.Update,
                nameof(IUpdatable.managedFixedUpdate) => Passes.FixedUpdate,
                nameof(IUpdatable.managedLateUpdate) => Passes.LateUpdate,
                _ => Passes.None,
            };
        }
        return passes;
    });

    protected override void Update()
    {
        walkShared(Pass.Update);
        walk(_listUpdate, Pass.Update);
    }

    protected override void FixedUpdate()
    {
        walkShared(Pass.FixedUpdate);
        walk(_listFixedUpdate, Pass.FixedUpdate);
    }

    protected override void LateUpdate()
    {
        walkShared(Pass.LateUpdate);
        walk(_listLateUpdate, Pass.LateUpdate);
    }

    private int indexInShared(IUpdatable target)
    {
        for (int i = 0; i < _list.Count; i++)
        {
            if (ReferenceEquals(_list[i].target, target))
            {
                return i;
            }
        }
        return -1;
    }

    private static void add(List<IUpdatable> list, IUpdatable target)
    {
        if (!list.Contains(target))
        {
            list.Add(target);
        }
    }

    private static string describe(Engine.Scenes.SceneObject? o) => o is null ? "(no object)" : o.Name;

    private void walkShared(Pass pass)
    {
        var bit = (Passes)(1 << (int)pass);
        for (int i = 0; i < _list.Count; i++)
        {
            Shared entry = _list[i];
            if ((entry.passes & bit) != 0)
            {
                call(entry.target, pass);
            }
        }
    }

    private void walk(List<IUpdatable> list, Pass pass)
    {
        for (int i = 0; i < list.Count; i++)
        {
            call(list[i], pass);
        }
    }

    private void call(IUpdatable target, Pass pass)
    {
        Engine.Scenes.SceneObject? o = target.gameObject;
        if (o is null || !o.ActiveInHierarchy)
        {
            return;
        }
        try
        {
            switch (pass)
            {
                case Pass.Update:
                    target.managedUpdate();
                    break;
                case Pass.FixedUpdate:
                    target.managedFixedUpdate();
                    break;
                default:
                    target.managedLateUpdate();
                    break;
            }
        }
        catch (Exception e) when (!World.RethrowCallbackErrors)
        {
            // One faulty component must not stop the rest of the game's frame.
            Log.Error("Game", $"{pass} of {describe(o)} ({target.GetType().Name}) threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }
}
