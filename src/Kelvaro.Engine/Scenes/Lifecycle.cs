/*
 * Turns changes in active state, component switches and destruction into behaviour callbacks, and
 * runs the per-frame ones from ordered lists. Activation and destruction calls arrive from the
 * scene model and take effect at once. Propagate settles flags across a subtree and then sends
 * each changed object's components through Activate or Deactivate. Activate queues a behaviour
 * that has not started, and RunStartPass later starts it and puts it on the call lists its class
 * needs, so a start pass must come between enabling and the first per-frame call. IsLive ties
 * these paths together: callbacks can re-enter this class, so it is set before they run and tested
 * again after them.
 */
using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Scenes;

/// <summary>
/// Delivers the lifecycle callbacks and keeps the lists of behaviours that get per-frame calls. Owned by the world;
/// the scene model calls it when objects are activated, components added or enabled, and objects destroyed.
/// </summary>
internal sealed class Lifecycle(World world)
{
    /// <summary>
    /// A behaviour enters these four lists after its Start has run, or on re-enabling if it started
    /// earlier, and leaves them in Deactivate.
    /// </summary>
    private readonly CallList _fixed = new();
    private readonly CallList _update = new();
    private readonly CallList _late = new();
    private readonly CallList _appEvents = new();
    /// <summary>
    /// Deactivate does not take entries out of here; RunStartPass drops those that are no longer
    /// live.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<Behaviour> _startBatch = [];
    /// <summary>
    /// Indexed by nesting depth: the outermost Propagate uses list 0, and one begun from a callback
    /// inside it uses list 1. Lists are kept, so later calls at the same depth reuse them.
    /// </summary>
    private readonly List<List<SceneObject>> _changedLists = [];
    private int _propagationDepth;

    public int LiveUpdateCount => _update.Count;

    public void ComponentAdded(Component component)
    {
        if (!component.SceneObject.ActiveInHierarchy)
        {
            // Nothing is lost by returning: when the object becomes active, CallBack goes through
            // its components and activates this one then.
            return;
        }
        if (component is Behaviour b)
        {
            Activate(b);
        }
        else
        {
            NotifyActive(component, true);
        }
    }

    public void TryEnable(Behaviour b)
    {
        if (b.SceneObject.ActiveInHierarchy)
        {
            Activate(b);
        }
    }

    /// <summary>
    /// No hierarchy check is needed as in TryEnable, because Deactivate ignores a behaviour that is
    /// not live.
    /// </summary>
    public void TryDisable(Behaviour b) => Deactivate(b);

    public void ActiveSelfChanged(SceneObject o)
    {
        // A root has no parent to hold it back, so it counts as having an active one.
        bool parentActive = o.Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        // Safe to run when nothing really changes: switching on an object under an inactive parent
        // gives active = false, which equals its present flag, so Collect records nothing and no
        // callback runs.
        Propagate(o, parentActive);
    }

    public void HierarchyChanged(SceneObject o, bool wasActive)
    {
        bool parentActive = o.Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        // The flags below depend on this object's flag, so moving between two active parents, or
        // two inactive ones, needs no walk of the subtree. An object in a template scene counts as
        // inactive whatever its own flag says.
        if (wasActive != (o.ActiveSelf && parentActive && !world.IsTemplateScene(o.Scene)))
        {
            Propagate(o, parentActive);
        }
    }

    /// <summary>Runs Start for behaviours enabled since the last pass (each once, in the order they were enabled).</summary>
    public void RunStartPass()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        // Working from a copy lets Start enable further behaviours: they join the emptied pending
        // list and get their Start in the next pass, without changing the list being walked here.
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (Behaviour b in _startBatch)
        {
            // Cleared even when the entry is skipped below, so a behaviour disabled before its
            // start can be queued again when it is next enabled.
            b.StartQueued = false;
            if (b.HasStarted || !b.IsLive)
            {
                continue;
            }
            // Set before the call, so a Start that throws is not tried again.
            b.HasStarted = true;
            Call(b, Callback.Start);
            // Start may have disabled or destroyed its own behaviour, in which case neither the
            // routine nor the per-frame calls may begin.
            if (!b.IsLive || b.IsDestroyed)
            {
                continue;
            }
            try
            {
                System.Collections.IEnumerator? routine = b.StartRoutine();
                if (routine is not null)
                {
                    world.Routines.Start(routine);
                }
            }
            catch (Exception e)
            {
                ReportError(b, "StartRoutine", e);
            }
            // The routine's first step has already run inside Routines.Start and may have disabled
            // the behaviour, so the state is tested once more.
            if (b.IsLive)
            {
                AddToCallLists(b);
            }
        }
        _startBatch.Clear();
    }

    public void RunFixedUpdate() => _fixed.Run(this, static b => b.FixedUpdate(), "FixedUpdate");

    public void RunUpdate() => _update.Run(this, static b => b.Update(), "Update");

    public void RunLateUpdate() => _late.Run(this, static b => b.LateUpdate(), "LateUpdate");

    public void SendApplicationFocus(bool focus) => _appEvents.Run(this, b => b.OnApplicationFocus(focus), "OnApplicationFocus");

    public void SendApplicationPause(bool paused) => _appEvents.Run(this, b => b.OnApplicationPause(paused), "OnApplicationPause");

    public void SendApplicationQuit() => _appEvents.Run(this, static b => b.OnApplicationQuit(), "OnApplicationQuit");

    /// <summary>Disables and destroys an object and everything below it now.</summary>
    public void DestroyObjectNow(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }
        // Callbacks first, while the hierarchy is intact: OnDisable top-down, then OnDestroy.
        if (o.ActiveInHierarchy)
        {
            MarkInactive(o);
        }
        // Runs for inactive objects too, since a behaviour that awoke earlier is still owed its
        // OnDestroy.
        CallDestroy(o);
        // Unlinking comes last so that callbacks can still reach the parent. Just the top object
        // is unlinked; its descendants stay attached beneath it.
        if (o.Transform.Parent is null)
        {
            o.RemoveFromRoots();
        }
        else
        {
            o.Transform.DetachFromParentForDestroy();
        }
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        // An object cannot go on without its transform, so destroying the transform destroys the
        // whole object.
        if (c is Transform)
        {
            DestroyObjectNow(c.SceneObject);
            return;
        }
        if (c is Behaviour b)
        {
            // Gives a live behaviour its OnDisable before OnDestroy. One that never awoke gets
            // neither.
            Deactivate(b);
            if (b.HasAwoken)
            {
                Call(b, Callback.OnDestroy);
            }
        }
        else
        {
            Guard(c, "OnComponentDestroyed", c.OnComponentDestroyed);
        }
        // Set after the callbacks, so the component does not yet read as destroyed while its own
        // OnDestroy runs.
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponent(c);
    }

    public void ReportError(Component component, string callback, Exception e)
    {
        // Counted before the rethrow test, so the total grows in both modes.
        world.CallbackErrors++;
        string where = component.IsAttached ? component.SceneObject.Name : "(detached)";
        Log.Error("Engine", $"{component.GetType().Name}.{callback} on '{where}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        if (world.RethrowCallbackErrors)
        {
            throw new CallbackException($"{component.GetType().Name}.{callback} on '{where}' threw", e);
        }
    }

    /// <summary>Tells a plain component its object's active state changed (no closure: this runs on every activation).</summary>
    private void NotifyActive(Component c, bool active)
    {
        try
        {
            c.OnActiveInHierarchyChanged(active);
        }
        catch (CallbackException)
        {
            // Already reported by a nested callback; passing it on untouched keeps one error from
            // being counted, logged and wrapped again at each level.
            throw;
        }
        catch (Exception e)
        {
            ReportError(c, "OnActiveInHierarchyChanged", e);
        }
    }

    /// <summary>
    /// The member names go into the error log through ToString, so they should match the callback
    /// methods.
    /// </summary>
    private enum Callback
    {
        Awake,
        OnEnable,
        Start,
        OnDisable,
        OnDestroy,
    }

    /// <summary>Calls one lifecycle callback, logging (or, in tests, rethrowing) what it throws; allocates nothing.</summary>
    private void Call(Behaviour b, Callback which)
    {
        try
        {
            switch (which)
            {
                case Callback.Awake:
                    b.Awake();
                    break;
                case Callback.OnEnable:
                    b.OnEnable();
                    break;
                case Callback.Start:
                    b.Start();
                    break;
                case Callback.OnDisable:
                    b.OnDisable();
                    break;
                // Stands for OnDestroy; a new enum member without a case of its own would end up
                // here.
                default:
                    b.OnDestroy();
                    break;
            }
        }
        catch (CallbackException)
        {
            throw;
        }
        catch (Exception e)
        {
            ReportError(b, which.ToString(), e);
        }
    }

    internal void Guard(Component c, string callback, Action call)
    {
        try
        {
            call();
        }
        catch (CallbackException)
        {
            throw;
        }
        catch (Exception e)
        {
            ReportError(c, callback, e);
        }
    }

    private void CallDestroy(SceneObject o)
    {
        // Set before any callback, so a destroy call for this same object from within its
        // OnDestroy returns at once.
        o.IsDestroyed = true;
        IReadOnlyList<Component> components = o.Components;
        // Walked by index with the count read each time, because a callback may add components to
        // the list.
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is Behaviour b && b.HasAwoken)
            {
                Call(b, Callback.OnDestroy);
            }
            else if (c is not Behaviour)
            {
                Guard(c, "OnComponentDestroyed", c.OnComponentDestroyed);
            }
            c.IsDestroyed = true;
        }
        ChildList children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CallDestroy(children[i].SceneObject);
        }
    }

    private void Propagate(SceneObject root, bool parentActive)
    {
        // First settle the flags for the whole subtree, then call back, so every callback sees the final hierarchy.
        // Callbacks may activate other objects, so each nesting level gets its own reused list.
        if (_propagationDepth == _changedLists.Count)
        {
            _changedLists.Add([]);
        }
        List<SceneObject> changed = _changedLists[_propagationDepth++];
        try
        {
            bool target = root.ActiveSelf && parentActive && !world.IsTemplateScene(root.Scene);
            Collect(root, target, changed);
            // One target serves the whole list: under an inactive root everything becomes
            // inactive, and under an active root flags can only turn on.
            CallBack(changed, target);
        }
        finally
        {
            changed.Clear();
            _propagationDepth--;
        }
    }

    private void CallBack(List<SceneObject> changed, bool target)
    {
        foreach (SceneObject o in changed)
        {
            // An earlier callback may have destroyed this object or switched it back; the nested
            // Propagate has then already delivered the newer state, and the old one must not
            // follow it.
            if (o.IsDestroyed || o.ActiveInHierarchy != target)
            {
                continue;
            }
            IReadOnlyList<Component> components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (o.ActiveInHierarchy != target)
                {
                    break;
                }
                Component c = components[i];
                if (c is Behaviour b)
                {
                    if (target)
                    {
                        Activate(b);
                    }
                    else
                    {
                        Deactivate(b);
                    }
                }
                else
                {
                    NotifyActive(c, target);
                }
            }
        }
    }

    private void Collect(SceneObject o, bool parentActive, List<SceneObject> changed)
    {
        bool active = o.ActiveSelf && parentActive && !world.IsTemplateScene(o.Scene);
        // Recording just the objects whose flag flips keeps callbacks away from, for example, a
        // child that is switched off itself while its parent is turned on.
        if (active != o.ActiveInHierarchy)
        {
            o.ActiveInHierarchy = active;
            changed.Add(o);
        }
        foreach (Transform child in o.Transform.Children)
        {
            Collect(child.SceneObject, active, changed);
        }
    }

    private void MarkInactive(SceneObject o)
    {
        // Unlike Propagate, this clears flags one object at a time, so during a parent's OnDisable
        // its children may still read as active. ActiveSelf is left alone.
        o.ActiveInHierarchy = false;
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is Behaviour b)
            {
                Deactivate(b);
            }
            else
            {
                NotifyActive(c, false);
            }
        }
        foreach (Transform child in o.Transform.Children)
        {
            if (child.SceneObject.ActiveInHierarchy)
            {
                MarkInactive(child.SceneObject);
            }
        }
    }

    private void Activate(Behaviour b)
    {
        if (b.IsDestroyed)
        {
            return;
        }
        if (!b.HasAwoken)
        {
            // Set before the call, so an Awake that leads back into Activate does not run twice.
            b.HasAwoken = true;
            Call(b, Callback.Awake);
        }
        // Awake has run even for a disabled component; OnEnable needs the rest. Tested after Awake
        // because Awake may disable, deactivate or destroy the behaviour.
        if (!b.Enabled || b.IsLive || !b.SceneObject.ActiveInHierarchy || b.IsDestroyed)
        {
            return;
        }
        b.IsLive = true;
        Call(b, Callback.OnEnable);
        if (!b.IsLive)
        {
            return;
        }
        if (!b.HasStarted)
        {
            // Disabling and re-enabling before the start pass would otherwise put the behaviour in
            // the queue twice.
            if (!b.StartQueued)
            {
                b.StartQueued = true;
                _pendingStart.Add(b);
            }
        }
        else
        {
            AddToCallLists(b);
        }
    }

    private void Deactivate(Behaviour b)
    {
        if (!b.IsLive)
        {
            return;
        }
        // Cleared and unlisted before OnDisable, so a nested disable finds nothing to do and each
        // OnEnable gets at most one OnDisable.
        b.IsLive = false;
        RemoveFromCallLists(b);
        Call(b, Callback.OnDisable);
    }

    private void AddToCallLists(Behaviour b)
    {
        // Flags combine as bits: a class overriding Update (2) and LateUpdate (4) has 6, which
        // joins those two lists and neither of the others. A class overriding none of these
        // callbacks joins no list.
        BehaviourCallbacks flags = b.Callbacks;
        if ((flags & BehaviourCallbacks.FixedUpdate) != 0)
        {
            _fixed.Add(b);
        }
        if ((flags & BehaviourCallbacks.Update) != 0)
        {
            _update.Add(b);
        }
        if ((flags & BehaviourCallbacks.LateUpdate) != 0)
        {
            _late.Add(b);
        }
        if ((flags & BehaviourCallbacks.ApplicationEvents) != 0)
        {
            _appEvents.Add(b);
        }
    }

    private void RemoveFromCallLists(Behaviour b)
    {
        // The flags need no test here, since Remove does nothing for a behaviour that is not
        // listed.
        _fixed.Remove(b);
        _update.Remove(b);
        _late.Remove(b);
        _appEvents.Remove(b);
    }

    /// <summary>
    /// An ordered list walked once per pass. Removal during a walk leaves a hole that is compacted after the walk;
    /// behaviours added during a walk are called from the next pass on.
    /// </summary>
    private sealed class CallList
    {
        private readonly List<Behaviour?> _items = [];
        private int _holes;
        /// <summary>
        /// Depth of walks in progress, not a flag, because a callback may start another walk of the
        /// same list.
        /// </summary>
        private int _walking;

        public int Count => _items.Count - _holes;

        public void Add(Behaviour b) => _items.Add(b);

        public void Remove(Behaviour b)
        {
            int i = _items.IndexOf(b);
            if (i < 0)
            {
                return;
            }
            if (_walking > 0)
            {
                // Keeps later indices still. With A, B, C, D and B removed at index 1, C stays at
                // 2 and is called next; closing the gap would move C to 1 and the walk would skip
                // it.
                _items[i] = null;
                _holes++;
            }
            else
            {
                _items.RemoveAt(i);
            }
        }

        public void Run(Lifecycle owner, Action<Behaviour> call, string name)
        {
            _walking++;
            try
            {
                // Fixed before the loop, so behaviours appended by a callback lie beyond the end
                // of this walk.
                int count = _items.Count;
                for (int i = 0; i < count; i++)
                {
                    Behaviour? b = _items[i];
                    if (b is null || !b.IsLive)
                    {
                        continue;
                    }
                    try
                    {
                        call(b);
                    }
                    catch (CallbackException)
                    {
                        throw;
                    }
                    catch (Exception e)
                    {
                        // Once reported, the error does not stop the remaining behaviours from
                        // being called, unless ReportError rethrows.
                        owner.ReportError(b, name, e);
                    }
                }
            }
            finally
            {
                _walking--;
                // Only the outermost walk compacts; doing so at the end of a nested one would
                // shift entries under the outer index.
                if (_walking == 0 && _holes > 0)
                {
                    _items.RemoveAll(static x => x is null);
                    _holes = 0;
                }
            }
        }
    }
}

/// <summary>Thrown out of the frame when a world is set to rethrow callback errors (tests do).</summary>
public sealed class CallbackException(string message, Exception inner) : Exception(message, inner);
