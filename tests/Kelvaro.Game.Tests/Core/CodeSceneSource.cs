/*
 * Stands in for scene files in tests: loads, unloads and asset releases become operations that
 * finish after a number of world frames. Each request puts an Operation into a running list and
 * hooks one system into the SceneLoading phase, which ticks the list once per frame. A load
 * creates its scene at once but fills it and marks it loaded only when its operation ends.
 */
using Kelvaro.Engine;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Boot;

namespace Kelvaro.Game.Tests.Core;

/// <summary>
/// Scene files built in code: each name has a builder that fills the scene. A load takes a set number of frames, or
/// never ends for the names listed in <see cref="neverLoads"/>; an unload takes one frame.
/// </summary>
internal sealed class CodeSceneSource : ISceneFileSource
{
    private readonly Dictionary<string, Action<World, Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Operation> _running = [];
    /// <summary>
    /// Set at the first request and never cleared, so the tick is hooked once, into the world of
    /// that request; one source serves one world.
    /// </summary>
    private bool _ticking;

    /// <summary>
    /// Read when a load is requested, so a change affects later loads and not those already
    /// running.
    /// </summary>
    public int framesToLoad { get; set; } = 3;

    public HashSet<string> neverLoads { get; } = new(StringComparer.Ordinal);

    /// <summary>Names whose load ends failed, as a missing or broken file does.</summary>
    public HashSet<string> broken { get; } = new(StringComparer.Ordinal);

    public List<string> loadRequests { get; } = [];

    public int releases { get; private set; }

    public void add(string sceneFile, Action<World, Scene> build) => _builders[sceneFile] = build;

    /// <summary>A scene file whose one root object has this id (and a name to find it by).</summary>
    public void addPart(string sceneFile, string rootId, Action<World, Scene>? more = null)
        => add(sceneFile, (world, scene) =>
        {
            world.CreateObject(sceneFile + " root", null, scene).Id = rootId;
            more?.Invoke(world, scene);
        });

    public ISceneOperation loadAdditive(World world, string sceneFile)
    {
        hook(world);
        // Noted before the outcome is decided, so failing and endless loads are listed too.
        loadRequests.Add(sceneFile);
        // Tested before neverLoads, so a name in both sets fails. No scene is created for it,
        // which leaves nothing to clean up.
        if (broken.Contains(sceneFile))
        {
            var failing = new Operation(framesToLoad, () => { }, fails: true);
            _running.Add(failing);
            return failing;
        }
        Scene scene = world.CreateLoadingScene(sceneFile);
        bool never = neverLoads.Contains(sceneFile);
        var op = new Operation(never ? int.MaxValue : framesToLoad, () =>
        {
            // A name without a builder isn't an error: the load ends normally with an empty scene.
            if (_builders.TryGetValue(sceneFile, out Action<World, Scene>? build))
            {
                build(world, scene);
            }
            // Comes after the builder, so that a scene counts as loaded only once its objects
            // exist.
            world.MarkSceneLoaded(scene);
        });
        _running.Add(op);
        return op;
    }

    public ISceneOperation unload(World world, Scene scene)
    {
        hook(world);
        var op = new Operation(1, () => world.UnloadSceneNow(scene));
        _running.Add(op);
        return op;
    }

    public ISceneOperation releaseUnusedAssets(World world)
    {
        hook(world);
        // Counted at the request, not when the operation ends.
        releases++;
        var op = new Operation(1, () => { });
        _running.Add(op);
        return op;
    }

    private void hook(World world)
    {
        if (_ticking)
        {
            return;
        }
        _ticking = true;
        world.AddSystem(FramePhase.SceneLoading, "code scenes", tick);
    }

    private void tick()
    {
        // An index loop, because a finishing operation may request another one and so append to
        // the list, which would break a foreach. Such a newcomer gets its first tick in this same
        // frame.
        for (int i = 0; i < _running.Count; i++)
        {
            _running[i].tick();
        }
        _running.RemoveAll(static o => o.isDone);
    }

    private sealed class Operation(int frames, Action finish, bool fails = false) : ISceneOperation
    {
        private readonly int _frames = frames;
        private int _left = frames;

        public bool isDone { get; private set; }

        public bool failed { get; private set; }

        /// <summary>
        /// With 3 frames it goes 0, 1/3, 2/3, 1. The Max keeps a frame count of 0 from dividing by
        /// zero.
        /// </summary>
        public float progress => isDone ? 1f : 1f - (_left / (float)Math.Max(1, _frames));

        public void tick()
        {
            // int.MaxValue marks an operation that never ends: it isn't counted down, so its
            // progress stays at 0.
            if (isDone || _frames == int.MaxValue)
            {
                return;
            }
            if (--_left <= 0)
            {
                // Both flags are set before the finishing action runs, so code called from it
                // already sees the final state.
                isDone = true;
                failed = fails;
                finish();
            }
        }
    }
}
