using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core;

/// <summary>
/// The game's managed frame loop. Components register for the passes they need and are called from this manager's
/// three engine callbacks: everything in the shared list first, then the pass's own list. The walks re-read the list
/// length at every step, so a component registered during a pass is called later in the same pass, and an element
/// removed at or before the walk's position makes its successor miss this pass. Only elements whose object is active
/// in the hierarchy are called; <see cref="reset"/> calls every element whatever its state.
/// </summary>
[ContentType("BehaviorManager")]
public sealed class BehaviorManager : Singleton<BehaviorManager>
{
    private readonly List<IUpdatable> _list = [];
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

    public void register(IUpdatable target) => add(_list, target);

    public void registerUpdate(IUpdatable target) => add(_listUpdate, target);

    public void registerFixedUpdate(IUpdatable target) => add(_listFixedUpdate, target);

    public void registerLateUpdate(IUpdatable target) => add(_listLateUpdate, target);

    public void unregister(IUpdatable target) => _list.Remove(target);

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
        keepStaying(_list);
        keepStaying(_listUpdate);
        keepStaying(_listFixedUpdate);
        keepStaying(_listLateUpdate);
        keepStaying(_listReset);
    }

    /// <summary>Whether a registered object outlives a scene change: active, not destroyed, in the scene that stays.</summary>
    public bool livesAcrossScenes(Engine.Scenes.SceneObject? o)
        => o is { IsDestroyed: false, ActiveInHierarchy: true } && ReferenceEquals(o.Scene, SceneObject.Scene);

    private void keepStaying<T>(List<T> list) where T : class
        => list.RemoveAll(target => !livesAcrossScenes(target switch
        {
            IUpdatable u => u.gameObject,
            IReset r => r.gameObject,
            _ => null,
        }));

    internal int registeredCount => _list.Count + _listUpdate.Count + _listFixedUpdate.Count + _listLateUpdate.Count + _listReset.Count;

    protected override void Update()
    {
        walk(_list, Pass.Update);
        walk(_listUpdate, Pass.Update);
    }

    protected override void FixedUpdate()
    {
        walk(_list, Pass.FixedUpdate);
        walk(_listFixedUpdate, Pass.FixedUpdate);
    }

    protected override void LateUpdate()
    {
        walk(_list, Pass.LateUpdate);
        walk(_listLateUpdate, Pass.LateUpdate);
    }

    private static void add(List<IUpdatable> list, IUpdatable target)
    {
        if (!list.Contains(target))
        {
            list.Add(target);
        }
    }

    private static string describe(Engine.Scenes.SceneObject? o) => o is null ? "(no object)" : o.Name;

    private void walk(List<IUpdatable> list, Pass pass)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Engine.Scenes.SceneObject? o = list[i].gameObject;
            if (o is null || !o.ActiveInHierarchy)
            {
                continue;
            }
            IUpdatable target = list[i];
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
}
