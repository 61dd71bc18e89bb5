/*
 * Boots a HeadlessHost on a temporary content folder and checks its life from start to disposal.
 * Tests write scene files into the folder, build a host from Options, then open scenes, step
 * frames and look at the world, renderer, clock and storage. Scene files must be added before the
 * host or scene that reads them is created. The nested Ending component and the Thrower at the end
 * supply callbacks that fail on purpose.
 */
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Tests.Content;

namespace Kelvaro.Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each has its own folder, removed
    /// in Dispose.
    /// </summary>
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private HeadlessHostOptions Options(int seed = 0) => new() { ContentRoot = _folder.Root, Seed = seed, SetCurrentWorld = false };

    [Fact]
    public void The_host_boots_the_main_scene_file_steps_frames_and_opens_scenes()
    {
        _folder.Add("Scenes/Main/MainScene.scene.json", """
            { "objects": [ { "id": "managers", "name": "Managers", "components": [ { "$type": "TestProbe", "makeOnAwake": "Made In Awake" } ] } ] }
            """);
        _folder.Add("Scenes/Level/Level.scene.json", """
            { "objects": [
                { "id": "hero", "name": "Hero", "position": { "z": 5 }, "components": [ { "$type": "TestProbe" }, { "$type": "MeshRenderer", "primitive": "Capsule" } ] },
                { "id": "camera", "tag": "MainCamera", "components": [ { "$type": "Camera" } ] } ] }
            """);
        var configured = new List<string>();
        HeadlessHostOptions options = Options(seed: 42);
        // Records how many scenes exist when the callback runs. The single "0" expected below
        // shows that it runs once, before the main scene is loaded.
        options.Configure.Add(w => configured.Add(w.Scenes.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        using var host = new HeadlessHost(options);

        Assert.Equal(["0"], configured);
        Assert.Equal("MainScene", host.MainScene!.Name);
        Assert.NotNull(host.MainScene.FindRoot("Managers"));
        // Found before any Step, so the components' Awake has already run inside the host's
        // constructor, and what it creates belongs to the main scene.
        Assert.NotNull(host.MainScene.FindRoot("Made In Awake"));
        Assert.Single(host.World.Scenes);
        Assert.Equal(42, host.World.Seed);
        Assert.True(host.World.RethrowCallbackErrors);

        host.Step(3);
        Assert.Equal(3, host.Frame);
        Assert.Equal(3.0 / 60.0, host.Clock.Now, 9);

        Kelvaro.Engine.Scenes.Scene level = host.OpenScene("Level");
        Assert.True(level.IsLoaded);
        Assert.Equal(2, host.Scenes.LoadedSceneCount);
        // No frame has run since the scene was opened: its objects are awake and enabled as soon
        // as OpenScene returns.
        Assert.True(host.World.FindObject("Hero")!.GetComponent<Probe>()!.IsActiveAndEnabled);
        host.Step();
        Assert.Single(host.Renderer.DrawsOf("Hero"));

        // Four frames have run by now, so the condition holds after 16 more, well under the limit.
        // The next call can never succeed and returns false once its five frames are used up.
        Assert.True(host.RunUntil(() => host.Frame >= 20, 100));
        Assert.False(host.RunUntil(() => false, 5));
        Assert.Throws<Kelvaro.Engine.Serialization.ContentException>(() => host.OpenScene("Nowhere"));
    }

    private sealed class Ending : Behaviour
    {
        /// <summary>
        /// Static, so it collects names from all instances and outlives a test; whoever uses it
        /// must clear it first.
        /// </summary>
        public static readonly List<string> Ended = [];

        public bool Throws;

        protected internal override void OnDestroy()
        {
            // The name is noted before the throw, so an object that fails still counts as told.
            Ended.Add(SceneObject.Name);
            if (Throws)
            {
                throw new InvalidOperationException("cannot let go");
            }
        }
    }

    [Fact]
    public void Closing_the_host_ends_its_world_every_scene_unloaded_and_every_object_told_even_after_one_throws()
    {
        _folder.Add("Scenes/Level/Level.scene.json", """{ "objects": [] }""");
        Ending.Ended.Clear();
        var host = new HeadlessHost(Options());
        Scene level = host.OpenScene("Level");
        host.World.CreateObject("manager", null, host.MainScene).AddComponent<Ending>().Throws = true;
        host.World.CreateObject("enemy", null, level).AddComponent<Ending>();
        host.Step();

        // Must not throw itself, although the host rethrows callback errors by default and the
        // manager's OnDestroy fails.
        host.Dispose();

        // Names are sorted because the order in which scenes end is not part of the check.
        Assert.Equal(["enemy", "manager"], Ending.Ended.Order(StringComparer.Ordinal));
        Assert.Empty(host.World.Scenes);
    }

    [Fact]
    public void Without_a_main_scene_file_the_host_starts_an_empty_main_scene()
    {
        using var host = new HeadlessHost(Options());
        Assert.Equal("MainScene", host.MainScene!.Name);
        Assert.Equal(0, host.MainScene.RootCount);
        Assert.Same(host.MainScene, host.World.ActiveScene);
        Assert.Equal(1, host.Scenes.LoadedSceneCount);
    }

    [Fact]
    public void Preferences_and_data_go_to_temporary_folders_that_leave_with_the_host()
    {
        // Declared outside the using block because the paths are checked after the host is gone.
        string prefsFile;
        string dataRoot;
        using (var host = new HeadlessHost(Options()))
        {
            host.Preferences.SetInt("QUALITY", 1);
            Assert.True(host.Preferences.Save());
            host.Data.WriteText("save", "{}");
            prefsFile = host.Preferences.FilePath;
            dataRoot = host.Data.Root;
            // Guards the developer's real settings: the preferences file must not lie in the
            // user's config folder.
            Assert.DoesNotContain(PlatformPaths.ConfigFolder(), prefsFile, StringComparison.Ordinal);
            Assert.True(File.Exists(prefsFile));
        }
        Assert.False(File.Exists(prefsFile));
        Assert.False(Directory.Exists(dataRoot));
    }

    [Fact]
    public void The_same_seed_gives_the_same_random_draws()
    {
        using var a = new HeadlessHost(Options(seed: 7));
        using var b = new HeadlessHost(Options(seed: 7));
        // Both hosts are alive at once, so this also fails if the worlds draw from one shared
        // generator.
        Assert.Equal(Enumerable.Range(0, 5).Select(_ => a.World.Random.Next()), Enumerable.Range(0, 5).Select(_ => b.World.Random.Next()));
    }

    [Fact]
    public void A_callback_error_in_a_scene_stops_the_test_by_default()
    {
        _folder.Add("Scenes/Bad/Bad.scene.json", """{ "objects": [ { "components": [ { "$type": "TestThrower" } ] } ] }""");
        using var host = new HeadlessHost(Options());
        // ThrowsAny also accepts derived types, so the test does not depend on which exception
        // OpenScene lets out.
        Assert.ThrowsAny<Exception>(() => host.OpenScene("Bad"));
    }
}

/// <summary>
/// The name must match the "$type" in the Bad scene above. Failing in Awake makes the error surface
/// while the scene is being opened, without a Step.
/// </summary>
[Kelvaro.Engine.Serialization.ContentType("TestThrower")]
public sealed class Thrower : Behaviour
{
    protected internal override void Awake() => throw new InvalidOperationException("broken on purpose");
}
