using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Content;

/// <summary>
/// Loads scene files next to each other and unloads them again, a little every frame (in the scene-loading phase),
/// so a load shows its progress over several frames and the game keeps running meanwhile. The main scene, loaded
/// first, stays for the whole run. Objects with an id in a scene file can be found from other scenes while their scene
/// is there (<see cref="SceneReference"/>).
/// </summary>
/// <remarks>
/// A scene file: <c>{ "scene": "Name", "renderSettings": { "ambientColor": .., "fog": .., "fogColor": .., "fogStart": .., "fogEnd": .. }, "objects": [ ... ] }</c>
/// with the object entries described on <see cref="SceneObjectBuilder"/>. A load goes: read and parse the file (first
/// frame), build <see cref="RootsPerFrame"/> root objects a frame, then resolve the references by id and wake every
/// object at once (last frame).
/// </remarks>
public sealed class SceneManager : IWorldModule<SceneManager>
{
    public const string DefaultMainScene = "MainScene";

    private static readonly HashSet<string> SceneKeys = new(StringComparer.Ordinal) { "scene", "objects", "renderSettings" };

    private readonly World _world;
    private readonly List<Job> _jobs = [];
    private readonly Dictionary<string, List<SceneObject>> _ids = new(StringComparer.Ordinal);

    private SceneManager(World world)
    {
        _world = world;
    }

    public static SceneManager Create(World world)
    {
        var manager = new SceneManager(world);
        world.AddSystem(FramePhase.SceneLoading, "Scenes", manager.Advance);
        return manager;
    }

    public ContentManager Content => _world.Module<ContentManager>();

    /// <summary>The scene that stays: it cannot be unloaded. A load of <see cref="MainSceneName"/> becomes it when there is none yet.</summary>
    public Scene? MainScene { get; set; }

    /// <summary>The name of the main scene file (a game started from a level scene loads it additively).</summary>
    public string MainSceneName { get; set; } = DefaultMainScene;

    /// <summary>How many root objects a load builds per frame.</summary>
    public int RootsPerFrame { get; set; } = 32;

    /// <summary>Scenes that have finished loading and are not unloading (the main scene included).</summary>
    public int LoadedSceneCount => _world.Scenes.Count(s => s.IsLoaded);

    /// <summary>Raised when a scene has loaded and its objects are awake (navigation, audio and the game listen).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when a scene's objects are gone.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>True while any operation runs.</summary>
    public bool IsBusy => _jobs.Count > 0;

    /// <summary>Starts loading the scene file named <paramref name="sceneName"/> next to the scenes already there.</summary>
    public SceneOperation LoadSceneAsync(string sceneName)
    {
        var job = new LoadJob(this, sceneName);
        _jobs.Add(job);
        return job.Operation;
    }

    /// <summary>
    /// Loads a scene completely, now (tools, tests, the first scene of a host). A problem is a <see cref="ContentException"/>.
    /// With <paramref name="wake"/> false the objects stay asleep (inactive roots): the content checker reads scenes
    /// without running any game code.
    /// </summary>
    public Scene LoadScene(string sceneName, bool wake = true)
    {
        var job = new LoadJob(this, sceneName) { RethrowContentErrors = true, Wake = wake };
        while (!job.Step())
        {
        }
        return job.Operation.Scene!;
    }

    /// <summary>
    /// Called once, by the next <see cref="LoadMainScene"/>, when the main scene's objects are built and before any of
    /// them wakes: a host that reads the scene while something the objects' callbacks need is still being made (the
    /// sound content, on a thread of its own) waits for it here. Not called when the main scene does not load.
    /// </summary>
    public Action? BeforeMainSceneWakes { get; set; }

    /// <summary>Loads the main scene now when its file exists, else makes an empty one; either way it becomes <see cref="MainScene"/>.</summary>
    public Scene LoadMainScene(string sceneName = DefaultMainScene)
    {
        MainSceneName = sceneName;
        Scene scene;
        Action? beforeWake = BeforeMainSceneWakes;
        BeforeMainSceneWakes = null;
        if (Content.Root is not null && Content.FindSceneFile(sceneName) is not null)
        {
            // Active before its objects wake, so what they make in code lands in the main scene.
            var job = new LoadJob(this, sceneName) { RethrowContentErrors = true, MakeActive = true, BeforeWake = beforeWake };
            while (!job.Step())
            {
            }
            scene = job.Operation.Scene!;
        }
        else
        {
            scene = _world.CreateScene(sceneName);
        }
        MainScene = scene;
        _world.ActiveScene = scene;
        return scene;
    }

    /// <summary>Starts unloading a scene: its objects are destroyed (with their callbacks) over the next frames. The main scene refuses.</summary>
    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        var job = new UnloadJob(this, scene);
        if (ReferenceEquals(scene, MainScene))
        {
            job.Operation.Fail($"The main scene \"{scene.Name}\" stays loaded.");
            return job.Operation;
        }
        if (scene.IsUnloaded || _world.IsTemplateScene(scene))
        {
            job.Operation.Fail($"The scene \"{scene.Name}\" is not loaded.");
            return job.Operation;
        }
        _jobs.Add(job);
        return job.Operation;
    }

    /// <summary>Unloads the first loaded scene with this name; a failed operation when there is none.</summary>
    public SceneOperation UnloadSceneAsync(string sceneName)
    {
        Scene? scene = _world.Scenes.FirstOrDefault(s => s.Name == sceneName && !ReferenceEquals(s, MainScene));
        if (scene is null)
        {
            var missing = new SceneOperation(SceneOperationKind.Unload, sceneName);
            missing.Fail($"No scene \"{sceneName}\" is loaded.");
            return missing;
        }
        return UnloadSceneAsync(scene);
    }

    /// <summary>Releases assets nothing uses any more; done on the next frame.</summary>
    public SceneOperation UnloadUnusedAssetsAsync()
    {
        var job = new ReleaseJob(this);
        _jobs.Add(job);
        return job.Operation;
    }

    /// <summary>The live object with this id in any scene that is there (loaded or loading), or null.</summary>
    public SceneObject? FindById(string id)
    {
        if (_ids.TryGetValue(id, out List<SceneObject>? list))
        {
            list.RemoveAll(o => o.IsDestroyed || o.Scene.IsUnloaded);
            foreach (SceneObject o in list)
            {
                if (o.Id == id)
                {
                    return o;
                }
            }
        }
        return null;
    }

    /// <summary>The live object with this id in the world: from the scene files' ids, or any object given the id in code.</summary>
    public static SceneObject? FindById(World world, string id)
    {
        SceneObject? found = world.ExistingModule<SceneManager>()?.FindById(id);
        if (found is not null)
        {
            return found;
        }
        foreach (Scene scene in world.Scenes)
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                SceneObject? match = FindIn(root, id);
                if (match is not null)
                {
                    return match;
                }
            }
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string id)
    {
        if (!o.IsDestroyed && string.Equals(o.Id, id, StringComparison.Ordinal))
        {
            return o;
        }
        foreach (Transform child in o.Transform.Children)
        {
            SceneObject? match = FindIn(child.SceneObject, id);
            if (match is not null)
            {
                return match;
            }
        }
        return null;
    }

    private void Advance()
    {
        // Every running operation takes one step a frame; new ones start next frame.
        Job[] running = [.. _jobs];
        foreach (Job job in running)
        {
            bool done;
            try
            {
                done = job.Step();
            }
            catch (CallbackException)
            {
                _jobs.Remove(job);
                throw;
            }
            if (done)
            {
                _jobs.Remove(job);
            }
        }
    }

    private void Register(SceneObject o)
    {
        if (!_ids.TryGetValue(o.Id!, out List<SceneObject>? list))
        {
            _ids[o.Id!] = list = [];
        }
        list.Add(o);
    }

    private void Forget(Scene scene)
    {
        foreach (List<SceneObject> list in _ids.Values)
        {
            list.RemoveAll(o => ReferenceEquals(o.Scene, scene) || o.IsDestroyed);
        }
    }

    private abstract class Job(SceneOperation operation)
    {
        public SceneOperation Operation { get; } = operation;

        /// <summary>One frame's work; true when done.</summary>
        public abstract bool Step();
    }

    private sealed class LoadJob(SceneManager owner, string sceneName) : Job(new SceneOperation(SceneOperationKind.Load, sceneName))
    {
        private ContentNode? _root;
        private ContentNode? _objects;
        private SceneObjectBuilder? _builder;
        private Scene? _scene;
        private int _next;
        private int _registered;

        public bool RethrowContentErrors { get; init; }

        public bool Wake { get; init; } = true;

        public bool MakeActive { get; init; }

        public Action? BeforeWake { get; init; }

        public override bool Step()
        {
            try
            {
                if (_root is null)
                {
                    Parse();
                    Operation.Progress = 0.1f;
                    return false;
                }
                if (_objects is not null && _next < _objects.Items.Count)
                {
                    BuildSome();
                    Operation.Progress = 0.1f + (0.8f * _next / Math.Max(1, _objects.Items.Count));
                    return false;
                }
                Finish();
                return true;
            }
            catch (ContentException e)
            {
                Abandon();
                Log.Error("Scenes", $"The scene \"{sceneName}\" did not load: {e.Message}");
                Operation.Fail(e.Message, e);
                if (RethrowContentErrors)
                {
                    throw;
                }
                return true;
            }
            catch (Exception e) when (e is not CallbackException && !RethrowContentErrors)
            {
                Abandon();
                Log.Error("Scenes", $"The scene \"{sceneName}\" did not load: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                Operation.Fail($"{e.GetType().Name}: {e.Message}");
                return true;
            }
        }

        private void Parse()
        {
            ContentManager content = owner.Content;
            string? file = content.Root is null ? null : content.FindSceneFile(sceneName);
            if (file is null)
            {
                throw new ContentException(sceneName, 0, 0, "$", content.Root is null
                    ? "There is no content folder, so no scene can load."
                    : $"No scene file \"{sceneName}{ContentManager.SceneSuffix}\" under {content.Relative(Path.Combine(content.Root, "Scenes"))}.");
            }
            string name = content.Relative(file);
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (IOException e)
            {
                throw new ContentException(name, 0, 0, "$", "The file cannot be read: " + e.Message, e);
            }
            ContentNode root = ContentNode.Parse(bytes, name);
            if (root.Kind != ContentNodeKind.Object)
            {
                throw root.Error("$", $"A scene file holds an object, not {root.KindName}.");
            }
            var context = new ContentReadContext(name, ContentMode.Strict, content);
            foreach (KeyValuePair<string, ContentNode> kv in root.Members)
            {
                if (!SceneKeys.Contains(kv.Key))
                {
                    context.Report(kv.Value, ContentPath.Key("$", kv.Key), $"Unknown key \"{kv.Key}\" for a scene (known: {string.Join(", ", SceneKeys)}).");
                }
            }
            if (root.TryGet("scene", out ContentNode? named) && (named!.Kind != ContentNodeKind.String || named.Text != sceneName))
            {
                context.Report(named, "$.scene", $"The file of scene \"{sceneName}\" says it is {named}.");
            }
            if (root.TryGet("objects", out ContentNode? objects) && objects!.Kind != ContentNodeKind.Array)
            {
                context.Report(objects, "$.objects", $"Expected an array of objects, found {objects.KindName}.");
            }
            _root = root;
            _objects = objects;
            _builder = new SceneObjectBuilder(owner._world, content, context);
            _scene = owner._world.CreateLoadingScene(sceneName);
            Operation.Scene = _scene;
        }

        private void BuildSome()
        {
            int end = Math.Min(_objects!.Items.Count, _next + Math.Max(1, owner.RootsPerFrame));
            for (; _next < end; _next++)
            {
                _builder!.BuildRoot(_objects.Items[_next], ContentPath.Index("$.objects", _next), _scene!);
            }
            IReadOnlyList<SceneObject> withIds = _builder!.ObjectsWithIds;
            for (; _registered < withIds.Count; _registered++)
            {
                owner.Register(withIds[_registered]);
            }
        }

        private void Finish()
        {
            BeforeWake?.Invoke();
            _builder!.Context.ResolveLocalReferences();
            _builder.Context.RunInlineAssetHooks();
            if (_root!.TryGet("renderSettings", out ContentNode? settings))
            {
                ContentReader.ReadMembers(settings!, owner._world.Module<RenderSettings>(), _builder.Context, "$.renderSettings");
            }
            owner._world.MarkSceneLoaded(_scene!);
            if (MakeActive)
            {
                owner._world.ActiveScene = _scene!;
            }
            if (owner.MainScene is null && sceneName == owner.MainSceneName)
            {
                owner.MainScene = _scene;
            }
            if (Wake)
            {
                _builder.Activate();
            }
            Operation.Succeed();
            owner.SceneLoaded?.Invoke(_scene!);
        }

        private void Abandon()
        {
            if (_scene is not null && !_scene.IsUnloaded)
            {
                owner._world.UnloadSceneNow(_scene);
                owner.Forget(_scene);
            }
        }
    }

    private sealed class UnloadJob(SceneManager owner, Scene scene) : Job(new SceneOperation(SceneOperationKind.Unload, scene.Name) { Scene = scene })
    {
        private bool _started;

        public override bool Step()
        {
            if (!_started)
            {
                // First frame: the scene stops counting as loaded; its objects go on the next.
                _started = true;
                scene.IsLoaded = false;
                Operation.Progress = 0.5f;
                return false;
            }
            owner._world.UnloadSceneNow(scene);
            owner.Forget(scene);
            Operation.Succeed();
            owner.SceneUnloaded?.Invoke(scene);
            return true;
        }
    }

    private sealed class ReleaseJob(SceneManager owner) : Job(new SceneOperation(SceneOperationKind.UnloadUnusedAssets, ""))
    {
        public override bool Step()
        {
            owner.Content.UnloadUnused();
            Operation.Succeed();
            return true;
        }
    }
}
