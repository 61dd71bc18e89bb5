/*
 * Boots the shipped main scene in a headless host and steps it frame by frame to check the splash,
 * the fade overlay, the scene list and the start scene. The constructor boots a new host for each
 * test, and most tests then run frames until a scene is current and the fade has ended.
 * MainManager.Instance, World.Current and the log sinks are static, so Dispose clears up what the
 * boot left. A test that makes a second world must also make the host's world current again.
 */
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.TimeFreeze;

namespace Kelvaro.Game.Tests.Core;

/// <summary>The game as it ships: the main scene and the start scene from content/, booted by the headless host.</summary>
public sealed class ContentBootTests : IDisposable
{
    private readonly RecordingLogSink _log = new();
    private readonly HeadlessHost _host;

    /// <summary>
    /// The sink is added before the host exists, so warnings raised during the boot itself are
    /// recorded too.
    /// </summary>
    public ContentBootTests()
    {
        Log.AddSink(_log);
        _host = new HeadlessHost();
    }

    private World _world => _host.World;

    /// <summary>
    /// Scenes are unloaded while their world is still alive, and the sink goes last so that
    /// messages from the teardown still reach it.
    /// </summary>
    public void Dispose()
    {
        GameStatics.unloadScenes(_world);
        _host.Dispose();
        Log.RemoveSink(_log);
    }

    [Fact]
    public void The_main_scene_boots_through_the_splash_into_the_start_scene()
    {
        MainManager main = MainManager.Instance!;
        Assert.NotNull(BehaviorManager.Instance);
        Assert.NotNull(TimeManager.Instance);
        Assert.NotNull(main.fadeManager);

        _world.RunFrames(10);
        Assert.True(main.splashScreen!.ActiveSelf);
        // Both conditions are needed: a current scene alone does not show that the overlay has
        // finished. The 300 frames are a limit, so a boot that hangs fails instead of running on.
        Assert.True(_world.RunUntil(() => main.currentScene is not null && !main.isLoadingAndFading, 300));

        Assert.Equal(SceneName.MainMenu, main.currentSceneName);
        Assert.False(main.splashScreen.ActiveSelf);
        Assert.NotNull(_world.FindObject("Start Scene"));
        // The list is indexed by the numeric value of SceneName, and the camera must have taken
        // its background from that entry.
        Assert.Equal(main.sceneList[(int)SceneName.MainMenu]!.clearColor, main.mainCamera!.BackgroundColor);
        Assert.Same(main.mainCamera, Camera.MainOf(_world));
        Assert.True(_host.Renderer.LastFrame.Count > 50, $"the start scene draws only {_host.Renderer.LastFrame.Count} items");
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_change_runs_through_the_overlay_graph_on_unscaled_time()
    {
        MainManager main = MainManager.Instance!;
        Assert.True(_world.RunUntil(() => main.currentScene is not null && !main.isLoadingAndFading, 300));
        FadeManager fade = main.fadeManager!;
        Assert.True(fade.animator!.IsInitialized);
        int loaded = 0;
        // Subscribing after the first scene is up keeps that load out of the count, so exactly 1
        // is expected at the end.
        main.onSceneLoaded += () => loaded++;
        // Scaled time stands still from here on. A fade driven by it would never advance, and the
        // loop below would use up its 600 frames with loading still on.
        TimeManager.Instance!.disableTimeScale(0f);
        var states = new List<string>();
        float darkest = 0f;
        bool blockedThroughout = true;

        main.openScene(SceneName.MainMenu);
        for (int frame = 0; frame < 600 && main.isLoadingAndFading; frame++)
        {
            _world.RunFrame();
            darkest = Math.Max(darkest, fade.canvasGroup!.Alpha);
            // The second half excuses the frame on which the change ends, when the overlay may
            // already have let go of the pointer.
            blockedThroughout &= fade.canvasGroup.BlocksRaycasts || !main.isLoadingAndFading;
            // Only a change of state is recorded, so FadeIn, FadeIn, Covered is kept as FadeIn,
            // Covered, and the list does not depend on how many frames each state lasts.
            if (states.Count == 0 || states[^1] != fade.animator.CurrentStateName)
            {
                states.Add(fade.animator.CurrentStateName);
            }
        }

        Assert.False(main.isLoadingAndFading);
        Assert.Equal(["FadeIn", "Covered", "FadeOut", "Hidden"], states);
        Assert.Equal(1f, darkest);
        Assert.Equal(0f, fade.canvasGroup!.Alpha);
        Assert.True(blockedThroughout, "the overlay let the pointer through while it was up");
        Assert.False(fade.canvasGroup.BlocksRaycasts);
        Assert.Equal(1f, fade.progressBarImage!.FillAmount);
        Assert.Equal("Every hit on an enemy makes your sword longer. Rocks make it shorter.", fade.loadingMessage!.Text);
        Assert.False(fade.loadingMessageParent!.ActiveSelf);
        Assert.Equal(1, loaded);
        // The change also has to lift the freeze set above, bringing the scale from 0 back to 1.
        Assert.Equal(1f, _world.Time.TimeScale);
        // The menu was opened on top of itself, so a single entry shows that the earlier copy was
        // unloaded.
        Assert.Single(_world.Scenes, s => s.Name == "MainMenu");
    }

    [Fact]
    public void The_scene_list_holds_every_scene_once()
    {
        MainManager main = MainManager.Instance!;

        foreach (SceneName name in Enum.GetValues<SceneName>())
        {
            SceneData? data = main.sceneList[(int)name];
            Assert.True(data is not null, $"no scene data for {name}");
            Assert.Equal(name, data.sceneName);
            Assert.All(data.scenes, p => Assert.True(p.isCounted, $"{name} has a part without a file or root"));
            Assert.True(data.AssetPath is not null && data.AssetPath.EndsWith("/" + name, StringComparison.Ordinal), $"{name} comes from {data.AssetPath}");
        }
        // The loop proves that each name has its entry. Equal counts add that the list holds no
        // further entries beyond them.
        Assert.Equal(Enum.GetValues<SceneName>().Length, main.sceneList.Count(d => d is not null));
        Assert.True(main.startScene!.hasParts);
    }

    [Fact]
    public void Starting_from_the_start_scene_file_opens_it_without_the_splash()
    {
        _host.Scenes.LoadSceneAsync("MainMenu");
        MainManager main = MainManager.Instance!;

        Assert.True(_world.RunUntil(() => main.currentScene is not null && !main.isLoadingAndFading, 120));
        // The extra frames give a late splash or a second load of the menu time to appear before
        // the checks.
        _world.RunFrames(90);

        Assert.Equal(SceneName.MainMenu, main.currentSceneName);
        Assert.False(main.splashScreen!.ActiveSelf);
        Assert.Single(_world.Scenes, s => s.Name == "MainMenu");
    }

    [Fact]
    public void A_scene_with_no_files_yet_is_not_opened_and_the_menu_stays()
    {
        MainManager main = MainManager.Instance!;
        Assert.True(_world.RunUntil(() => main.currentScene is not null && !main.isLoadingAndFading, 300));

        // Any scene still waiting for its files serves; once every scene has them there is nothing to refuse.
        if (main.sceneList.Select((data, index) => (data, index)).FirstOrDefault(s => s.data is { hasParts: false }) is not { data: not null } empty)
        {
            // An empty result lands here as well: FirstOrDefault then gives a tuple with null
            // data, which the pattern does not match. The test passes without checking anything in
            // that case.
            return;
        }
        var scene = (SceneName)empty.index;
        main.openScene(scene);
        // A refused scene must not start a fade, so after 60 frames the menu is still current, and
        // the warning in the log is the only trace.
        _world.RunFrames(60);

        Assert.False(main.isLoadingAndFading);
        Assert.Equal(SceneName.MainMenu, main.currentSceneName);
        Assert.Single(_world.Scenes, s => s.Name == "MainMenu");
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"{scene} has no scene files yet", StringComparison.Ordinal));
    }

    [Fact]
    public void The_desktop_boot_reaches_the_start_scene_and_reports_it_in_the_state_dump()
    {
        // The constructor has already booted a game. Its scenes must go first, so that
        // MainManager.Instance refers to the manager of the new world.
        GameStatics.unloadScenes(_world);
        var world = new World(new SteppedClock(1.0 / 60.0)) { RethrowCallbackErrors = true };
        try
        {
            // GameBoot.start reports failure through its return value: null means it booted, a
            // string holds the error.
            Assert.Null(GameBoot.start(world));
            Assert.True(world.RunUntil(() => MainManager.Instance?.currentScene is not null && !MainManager.Instance.isLoadingAndFading, 300));

            string dump = world.Module<StateDump>().ToJson();
            Assert.Contains("\"currentScene\": \"MainMenu\"", dump, StringComparison.Ordinal);
        }
        finally
        {
            GameStatics.unloadScenes(world);
            // Dispose works on the host's world, so that world is made current again first.
            World.Current = _world;
        }
    }

    [Fact]
    public void Booting_with_a_missing_scene_file_is_a_clear_error_not_a_crash()
    {
        var world = new World(new SteppedClock(1.0 / 60.0)) { RethrowCallbackErrors = true };
        try
        {
            string? error = GameBoot.start(world, "NoSuchScene");

            Assert.NotNull(error);
            Assert.Contains("NoSuchScene", error, StringComparison.Ordinal);
            // Besides naming the scene in the error, the failed boot must leave no main scene
            // behind. The scene module itself may be absent.
            Assert.Null(world.ExistingModule<SceneManager>()?.MainScene);
        }
        finally
        {
            World.Current = _world;
        }
    }
}
