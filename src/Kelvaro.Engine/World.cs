using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine;

/// <summary>
/// A module of the engine that lives once per world (physics, input, audio, ...). It is made on first request by
/// <see cref="World.Module{T}"/> and registers its own frame systems there.
/// </summary>
public interface IWorldModule<TSelf>
    where TSelf : class, IWorldModule<TSelf>
{
    static abstract TSelf Create(World world);
}

/// <summary>
/// One running game world: its loaded scenes and objects, its time, its routines, its modules, and the frame loop that
/// drives them (<see cref="RunFrame"/>; the order of a frame is written down on <see cref="FramePhase"/>). Engine tests
/// make as many worlds as they like; the game runs one, reached through <see cref="Current"/>.
/// </summary>
public sealed partial class World
{
    private readonly List<Scene> _scenes = [];
    private readonly List<SceneObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];
    private readonly List<FrameSystem>[] _systems;
    private readonly Dictionary<Type, object> _modules = [];
    private int _nextSceneHandle;
    private Scene? _activeScene;

    public World(IClock? clock = null, int seed = 0)
    {
        Clock = clock ?? new SteppedClock();
        Time = new Time(Clock);
        Routines = new RoutineScheduler(Time);
        Seed = seed;
        Random = new Random(seed);
        Lifecycle = new Lifecycle(this);
        _systems = new List<FrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _systems.Length; i++)
        {
            _systems[i] = [];
        }
        TemplateScene = new Scene(this, "(templates)", ++_nextSceneHandle) { IsLoaded = true };
    }

    /// <summary>
    /// The game's world, set by the host that runs it. Game code reaches its world here. In the engine only the two
    /// static entry points that game code calls without a world at hand read it, <see cref="Content.Resources"/> and
    /// <see cref="UI.EventSystem.Current"/>; every other engine type is handed its world.
    /// </summary>
    public static World? Current { get; set; }

    public IClock Clock { get; }

    public Time Time { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>The seed the world was made with; every random draw of a run comes from it.</summary>
    public int Seed { get; }

    /// <summary>The world's seeded random source.</summary>
    public Random Random { get; private set; }

    /// <summary>Starts the random source again from <see cref="Seed"/>.</summary>
    public void ReseedRandom() => Random = new Random(Seed);

    /// <summary>When true, an exception in a callback stops the frame instead of being logged (tests set it).</summary>
    public bool RethrowCallbackErrors { get; set; }

    /// <summary>How many callbacks have thrown so far.</summary>
    public int CallbackErrors { get; internal set; }

    /// <summary>Set by <see cref="Quit"/>; the host ends the run at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public IReadOnlyList<Scene> Scenes => _scenes;

    /// <summary>Where objects made in code go when no scene or parent is named.</summary>
    public Scene ActiveScene
    {
        get => _activeScene ??= CreateScene("Untitled");
        set => _activeScene = value;
    }

    /// <summary>Objects in this scene are templates: never active, never called back, only copied.</summary>
    public Scene TemplateScene { get; }

    internal Lifecycle Lifecycle { get; }

    public bool IsTemplateScene(Scene scene) => ReferenceEquals(scene, TemplateScene);

    /// <summary>Makes a new, empty, loaded scene.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(this, name, ++_nextSceneHandle) { IsLoaded = true };
        _scenes.Add(scene);
        _activeScene ??= scene;
        return scene;
    }

    /// <summary>Makes an empty scene that is not loaded yet (the scene loader fills it, then marks it loaded).</summary>
    public Scene CreateLoadingScene(string name)
    {
        var scene = new Scene(this, name, ++_nextSceneHandle) { IsLoaded = false };
        _scenes.Add(scene);
        return scene;
    }

    public void MarkSceneLoaded(Scene scene) => scene.IsLoaded = true;

    /// <summary>Moves a root object (and everything below it) to another loaded scene.</summary>
    public void MoveObjectToScene(SceneObject root, Scene scene)
    {
        if (root.Transform.Parent is not null)
        {
            throw new InvalidOperationException($"Only root objects move between scenes; {root.Name} has a parent.");
        }
        if (ReferenceEquals(root.Scene, scene))
        {
            return;
        }
        bool wasActive = root.ActiveInHierarchy;
        root.RemoveFromRoots();
        root.AddToRoots(scene);
        Lifecycle.HierarchyChanged(root, wasActive);
    }

    /// <summary>Destroys every object of the scene now (with their callbacks) and removes the scene.</summary>
    public void UnloadSceneNow(Scene scene)
    {
        if (scene.IsUnloaded || IsTemplateScene(scene))
        {
            return;
        }
        scene.IsLoaded = false;
        while (scene.RootCount > 0)
        {
            SceneObject root = scene.RootObjects[^1];
            Lifecycle.DestroyObjectNow(root);
        }
        scene.IsUnloaded = true;
        _scenes.Remove(scene);
        if (ReferenceEquals(_activeScene, scene))
        {
            _activeScene = _scenes.Count > 0 ? _scenes[0] : null;
        }
    }

    public Scene? FindScene(string name)
    {
        foreach (Scene s in _scenes)
        {
            if (string.Equals(s.Name, name, StringComparison.Ordinal))
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>Makes an active object under <paramref name="parent"/>, or at the root of <paramref name="scene"/> (the active scene by default).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null, Scene? scene = null)
        => Create(name, parent, scene, rectTransform: false);

    /// <summary>Makes an interface object, whose transform is a <see cref="RectTransform"/>.</summary>
    public SceneObject CreateUIObject(string name, Transform? parent = null, Scene? scene = null)
        => Create(name, parent, scene, rectTransform: true);

    /// <summary>Makes a template object: it keeps its active flag but is never active in the hierarchy.</summary>
    public SceneObject CreateTemplateObject(string name, bool rectTransform = false)
        => Create(name, null, TemplateScene, rectTransform);

    /// <summary>Queues an object and everything below it for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject? sceneObject)
    {
        if (sceneObject is null || sceneObject.IsDestroyed || sceneObject.IsDestroyQueued)
        {
            return;
        }
        sceneObject.IsDestroyQueued = true;
        _destroyObjects.Add(sceneObject);
    }

    /// <summary>Queues one component for destruction at the end of the frame (a transform takes its object with it).</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.IsDestroyQueued)
        {
            return;
        }
        if (component is Transform t)
        {
            Destroy(t.SceneObject);
            return;
        }
        component.IsDestroyQueued = true;
        _destroyComponents.Add(component);
    }

    /// <summary>Destroys now, with callbacks. For scene unloading, tools and tests; gameplay uses <see cref="Destroy(SceneObject)"/>.</summary>
    public void DestroyNow(SceneObject sceneObject) => Lifecycle.DestroyObjectNow(sceneObject);

    public void DestroyNow(Component component) => Lifecycle.DestroyComponentNow(component);

    /// <summary>Adds a system to a phase of the frame; systems of one phase run in the order they were added.</summary>
    public void AddSystem(FramePhase phase, string name, Action run)
    {
        // In the FixedUpdate, Update, LateUpdate and Destroy phases, systems run right after the behaviour
        // callbacks (or the destroy queue) of that phase.
        _systems[(int)phase].Add(new FrameSystem(name, run));
    }

    public bool RemoveSystem(FramePhase phase, string name)
        => _systems[(int)phase].RemoveAll(s => string.Equals(s.Name, name, StringComparison.Ordinal)) > 0;

    /// <summary>The names of the systems of a phase, in run order.</summary>
    public IReadOnlyList<string> SystemNames(FramePhase phase) => _systems[(int)phase].ConvertAll(s => s.Name);

    /// <summary>The world's single instance of a module, made on first request.</summary>
    public T Module<T>()
        where T : class, IWorldModule<T>
    {
        if (_modules.TryGetValue(typeof(T), out object? existing))
        {
            return (T)existing;
        }
        T created = T.Create(this);
        _modules[typeof(T)] = created;
        return created;
    }

    /// <summary>The module when it has been made; no side effects otherwise.</summary>
    public T? ExistingModule<T>()
        where T : class, IWorldModule<T>
        => _modules.TryGetValue(typeof(T), out object? existing) ? (T)existing : null;

    /// <summary>Places a module made elsewhere (a host passing a device-backed one); fails when one exists.</summary>
    public void SetModule<T>(T module)
        where T : class, IWorldModule<T>
    {
        if (!_modules.TryAdd(typeof(T), module))
        {
            throw new InvalidOperationException($"{typeof(T).Name} already exists in this world.");
        }
    }

    /// <summary>Runs one frame, in the order of <see cref="FramePhase"/>.</summary>
    public void RunFrame()
    {
        if (Clock is SteppedClock stepped && stepped.StepPerFrame > 0)
        {
            stepped.Advance(stepped.StepPerFrame);
        }
        double now = Clock.Now;
        double real = Math.Max(now - Time.LastReading, 0);
        float unscaled = (float)Math.Min(real, Time.MaximumDeltaTime);
        Time.RealDeltaTime = real;
        Time.LastReading = now;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.FrameDeltaTime = unscaled * Time.TimeScale;
        Time.UnscaledTime += unscaled;
        Time.ScaledTime += Time.FrameDeltaTime;

        RunSystems(FramePhase.Input);
        RunSystems(FramePhase.SceneLoading);
        Lifecycle.RunStartPass();

        Time.FixedAccumulator += Time.FrameDeltaTime;
        float fixedDelta = Time.FixedDeltaTime;
        while (Time.FixedAccumulator >= fixedDelta - 1e-6)
        {
            Time.FixedAccumulator = Math.Max(0, Time.FixedAccumulator - fixedDelta);
            Time.InFixedStep = true;
            Time.FixedTime += fixedDelta;
            try
            {
                RunSystems(FramePhase.PhysicsStep);
                Routines.NotePhysicsStep();
                Lifecycle.RunFixedUpdate();
                RunSystems(FramePhase.FixedUpdate);
                Routines.RunSegment(RoutineSegment.FixedUpdate);
                RunSystems(FramePhase.FixedRoutines);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        Lifecycle.RunStartPass();
        Lifecycle.RunUpdate();
        RunSystems(FramePhase.Update);
        Routines.RunSegment(RoutineSegment.Update);
        RunSystems(FramePhase.UpdateRoutines);
        RunSystems(FramePhase.Tweens);
        RunSystems(FramePhase.Animators);
        Lifecycle.RunLateUpdate();
        RunSystems(FramePhase.LateUpdate);
        Routines.RunSegment(RoutineSegment.LateUpdate);
        RunSystems(FramePhase.LateRoutines);
        Routines.RunSegment(RoutineSegment.EndOfFrame);
        RunSystems(FramePhase.EndOfFrame);
        ProcessDestroyQueue();
        RunSystems(FramePhase.Destroy);
        RunSystems(FramePhase.Render);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (tested before each frame); false when the cap is hit first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            RunFrame();
        }
        return condition();
    }

    public void SetApplicationFocus(bool focused) => Lifecycle.SendApplicationFocus(focused);

    public void SetApplicationPause(bool paused) => Lifecycle.SendApplicationPause(paused);

    /// <summary>Asks the host to end the run after this frame; behaviours get OnApplicationQuit at once.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        Lifecycle.SendApplicationQuit();
    }

    /// <summary>The first object with this name in any loaded scene (roots and below), or null.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (Scene s in _scenes)
        {
            foreach (SceneObject root in s.RootObjects)
            {
                SceneObject? found = FindIn(root, name);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>The first component of the type on an active object in any loaded scene.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (Scene s in _scenes)
        {
            foreach (SceneObject root in s.RootObjects)
            {
                T? found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (Scene s in _scenes)
        {
            foreach (SceneObject root in s.RootObjects)
            {
                root.GetComponentsInChildren(list, includeInactive);
            }
        }
        return list;
    }

    /// <summary>Every object of every loaded scene, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (Scene s in _scenes.ToArray())
        {
            foreach (SceneObject root in s.RootObjects.ToArray())
            {
                foreach (SceneObject o in Walk(root))
                {
                    yield return o;
                }
            }
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        yield return o;
        foreach (Transform child in o.Transform.Children.ToArray())
        {
            foreach (SceneObject d in Walk(child.SceneObject))
            {
                yield return d;
            }
        }
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (string.Equals(o.Name, name, StringComparison.Ordinal))
        {
            return o;
        }
        foreach (Transform child in o.Transform.Children)
        {
            SceneObject? found = FindIn(child.SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private SceneObject Create(string name, Transform? parent, Scene? scene, bool rectTransform)
    {
        Scene target = parent?.SceneObject.Scene ?? scene ?? ActiveScene;
        var o = new SceneObject(this, name, target, rectTransform);
        if (parent is null)
        {
            target.AddRoot(o);
            o.ActiveInHierarchy = !IsTemplateScene(target);
        }
        else
        {
            o.ActiveInHierarchy = false;
            o.Transform.SetParent(parent, worldPositionStays: false);
            o.ActiveInHierarchy = parent.SceneObject.ActiveInHierarchy;
        }
        return o;
    }

    private void ProcessDestroyQueue()
    {
        // Destroys queued while destroying (from OnDestroy) are handled in the same pass.
        for (int i = 0; i < _destroyComponents.Count; i++)
        {
            Component c = _destroyComponents[i];
            if (!c.IsDestroyed && !c.SceneObject.IsDestroyed)
            {
                Lifecycle.DestroyComponentNow(c);
            }
        }
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++)
        {
            Lifecycle.DestroyObjectNow(_destroyObjects[i]);
        }
        _destroyObjects.Clear();
    }

    private void RunSystems(FramePhase phase)
    {
        List<FrameSystem> systems = _systems[(int)phase];
        for (int i = 0; i < systems.Count; i++)
        {
            FrameSystem s = systems[i];
            try
            {
                s.Run();
            }
            catch (CallbackException)
            {
                throw;
            }
            catch (Exception e)
            {
                CallbackErrors++;
                Log.Error("Engine", $"System '{s.Name}' in {phase} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                if (RethrowCallbackErrors)
                {
                    throw;
                }
            }
        }
    }

    private sealed record FrameSystem(string Name, Action Run);
}
