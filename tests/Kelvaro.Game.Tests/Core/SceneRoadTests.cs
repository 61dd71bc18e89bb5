/*
 * Drives MainManager through whole scene changes: the boot into the menu, fades, loading, failures
 * and the state left afterwards. Most tests build a GameWorld, boot to the menu, ask for a scene
 * with openScene and let settle run the frames the change needs, then check the current and
 * previous scene, the loaded parts, the overlay, the load requests and the log. Asserts placed
 * directly after openScene check what the call does at once, before a frame runs. The last tests
 * cover the scene predicates and the DPI factor, which need no scene change.
 */
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Save;
using Kelvaro.Game.Services;

namespace Kelvaro.Game.Tests.Core;

public sealed class SceneRoadTests
{
    [Fact]
    public void Boot_waits_the_splash_then_opens_the_start_scene_without_a_fade()
    {
        using var game = new GameWorld();
        int loaded = 0;
        int fadedOut = 0;
        game.main.onSceneLoaded += () => loaded++;
        game.main.onFadeOut += () => fadedOut++;

        // Just short of the one-second splash nothing has been asked for.
        game.world.RunFrames(55);
        Assert.Empty(game.scenes.loadRequests);

        game.bootToMenu();

        // The exact list also proves that the menu was asked for only once.
        Assert.Equal([GameWorld.menuFile], game.scenes.loadRequests);
        Assert.Equal(SceneName.MainMenu, game.main.currentSceneName);
        Assert.True(game.isPartLoaded(SceneName.MainMenu));
        Assert.False(game.fade.isFade);
        // Both events are raised once even though no fade was shown, so listeners can rely on them
        // after boot as well.
        Assert.Equal(1, loaded);
        Assert.Equal(1, fadedOut);
        Assert.True(DataManager.initialized);
    }

    [Fact]
    public void A_change_runs_behind_the_fade_drops_requests_and_raises_loaded_once()
    {
        using var game = new GameWorld();
        game.bootToMenu();
        int loaded = 0;
        int fadedOut = 0;
        game.main.onSceneLoaded += () => loaded++;
        game.main.onFadeOut += () => fadedOut++;
        // Set on purpose before the change, which must have cleared it by the end.
        BaseBehavior.lockInterface = true;
        SceneData hub = game.sceneData[SceneName.HUB];
        var stages = new List<string>();

        game.main.openScene(SceneName.HUB);
        Assert.True(game.fade.isFade);
        Assert.True(AudioManager.Instance!.isPaused);
        // The limit of 600 frames ends the loop if the change hangs; the stage list below then
        // shows how far it got.
        for (int frame = 0; frame < 600 && game.main.isLoadingAndFading; frame++)
        {
            // The order of these tests matters. Animation is asked first, then loading; with
            // neither true, the current scene tells the two quiet stages apart, because it becomes
            // the hub only after the old part has gone. Before that the stage counts as unloading,
            // after it as fading out.
            string stage = game.fade.isAnimating ? "fading in"
                : game.main.isLoading ? "loading"
                : game.main.currentScene == hub ? "fading out" : "unloading";
            // A stage is recorded only when it differs from the last one, so the list shows the
            // order of stages and not their length. A return to an earlier stage would appear as
            // an extra entry.
            if (stages.Count == 0 || stages[^1] != stage)
            {
                stages.Add(stage);
            }
            // Every request made while the change runs is dropped, whatever stage it is in.
            game.main.openScene(SceneName.A1_L1);
            game.main.openScene(SceneName.A2_L1, immediate: true);
            game.world.RunFrame();
        }

        Assert.Equal(["fading in", "unloading", "loading", "fading out"], stages);
        Assert.Equal(SceneName.HUB, game.main.currentSceneName);
        Assert.Equal(SceneName.MainMenu, game.main.previousSceneName);
        Assert.True(game.isPartLoaded(SceneName.HUB));
        Assert.False(game.isPartLoaded(SceneName.MainMenu));
        Assert.DoesNotContain("A1_L1", game.scenes.loadRequests);
        Assert.DoesNotContain("A2_L1", game.scenes.loadRequests);
        // The handlers were attached after boot, so these counts cover this change alone. A
        // dropped request that still raised an event would push them above 1.
        Assert.Equal(1, loaded);
        Assert.Equal(1, fadedOut);
        Assert.False(AudioManager.Instance.isPaused);
        Assert.False(BaseBehavior.lockInterface);
        Assert.True(DataManager.menuNavigation);
        // The audio follows both loads: the boot into the menu and this change.
        Assert.Equal(2, AudioManager.Instance.scenesLoaded);
    }

    /// <summary>
    /// The one-argument call and the call that names immediate: false both fade, but only the first
    /// hides the panel. Callers therefore cannot swap one for the other freely.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_plain_road_hides_the_games_service_panel(bool plainRoad)
    {
        using var game = new GameWorld();
        game.bootToMenu();
        // The panel must be visible beforehand, or the row that expects it hidden would prove
        // nothing.
        game.world.Module<PlatformServices>().Games.Activate();
        AccessPoint.showAccessPoint();
        Assert.True(AccessPoint.isShown);

        if (plainRoad)
        {
            game.main.openScene(SceneName.HUB);
        }
        else
        {
            game.main.openScene(SceneName.HUB, immediate: false);
        }

        Assert.Equal(!plainRoad, AccessPoint.isShown);
        Assert.True(game.fade.isFade);
    }

    [Fact]
    public void A_change_holds_the_gameplay_sounds_and_lets_music_and_interface_sounds_go_on()
    {
        using var game = new GameWorld();
        AudioToolkit toolkit = game.world.Module<AudioToolkit>();
        // A bare toolkit has to be given the standard categories first, so that there is something
        // to hold.
        foreach (string category in AudioContent.StandardCategories)
        {
            toolkit.AddCategory(category);
        }
        game.bootToMenu();

        game.main.openScene(SceneName.HUB);
        // Read before any frame runs, so the pause must come from the openScene call itself.
        // Sorting makes the comparison independent of the dictionary's order.
        string[] held = [.. toolkit.Categories.Values.Where(c => c.IsPaused).Select(c => c.Name).Order(StringComparer.Ordinal)];
        game.settle();

        Assert.Equal(["Boss", "Enemies", "Level", "Navigation", "Player", "Props"], held);
        // Once the change has settled, no category may remain paused.
        Assert.DoesNotContain(toolkit.Categories.Values, c => c.IsPaused);
    }

    [Fact]
    public void A_listener_that_throws_does_not_leave_the_overlay_up()
    {
        using var game = new GameWorld();
        game.bootToMenu();
        // Errors are logged here instead of rethrown, since the exception is part of the test and
        // must not end it.
        game.world.RethrowCallbackErrors = false;
        int after = 0;
        game.main.onSceneLoaded += () => throw new InvalidOperationException("listener broke");
        // A plain multicast call stops at the first handler that throws. For this second handler
        // to run, each listener has to be called and guarded separately.
        game.main.onSceneLoaded += () => after++;

        game.main.openScene(SceneName.HUB);
        game.settle();

        Assert.Equal(1, after);
        Assert.False(game.fade.isFade);
        Assert.Equal(1, game.log.Count(e => e.Level == LogLevel.Error && e.Message.Contains("listener broke", StringComparison.Ordinal)));
    }

    [Fact]
    public void Entering_the_hub_recomputes_the_passive_charms()
    {
        using var game = new GameWorld();
        game.bootToMenu();
        var save = new SaveState();
        save.unlockCharm(Kelvaro.Game.Players.CharmPassiveType.Mirror);
        // Emptying the effects leaves the charm unlocked but not in force, a state that only a
        // recomputation can repair.
        save.passiveEffects.Clear();
        DataManager.data = save;

        game.main.openScene(SceneName.A1_L1);
        game.settle();
        // Entering a level does not recompute, which shows that the hub visit below is what
        // restores the effect.
        Assert.False(save.hasPassive(Kelvaro.Game.Players.CharmPassiveType.Mirror));
        game.main.openScene(SceneName.HUB);
        game.settle();

        Assert.True(save.hasPassive(Kelvaro.Game.Players.CharmPassiveType.Mirror));
    }

    [Fact]
    public void Two_requests_in_one_frame_open_only_the_first()
    {
        using var game = new GameWorld();
        game.bootToMenu();

        game.main.openScene(SceneName.HUB);
        game.main.openScene(SceneName.A1_L1);
        game.settle();

        Assert.Equal(SceneName.HUB, game.main.currentSceneName);
        // The second request is dropped, not queued: its scene appears neither as the current one
        // nor among the load requests.
        Assert.Equal([GameWorld.menuFile, GameWorld.hubFile], game.scenes.loadRequests);
    }

    [Fact]
    public void A_change_started_while_frozen_completes_and_unfreezes()
    {
        using var game = new GameWorld();
        game.bootToMenu();
        TimeManager time = TimeManager.Instance!;
        // Time is frozen twice, so letting go of a single hold might not be enough. After the
        // change the scale must be 1 and no lock may remain.
        time.disableTimeScale(0f);
        time.disableTimeScale(0f);
        Assert.Equal(0f, game.world.Time.TimeScale);

        game.main.openScene(SceneName.HUB);
        game.settle();

        Assert.Equal(SceneName.HUB, game.main.currentSceneName);
        Assert.Equal(1f, game.world.Time.TimeScale);
        Assert.False(time.isLocked);
    }

    [Fact]
    public void Returning_to_the_hub_keeps_the_level_as_previous_scene()
    {
        using var game = new GameWorld();
        game.bootToMenu();
        // Starting from the menu, the previous scene goes MainMenu, HUB, A1_L3. Coming back to a
        // scene visited before must not bring back the older value.
        foreach (SceneName next in new[] { SceneName.HUB, SceneName.A1_L3, SceneName.HUB })
        {
            game.main.openScene(next);
            game.settle();
        }

        Assert.Equal(SceneName.HUB, game.main.currentSceneName);
        Assert.Equal(SceneName.A1_L3, game.main.previousSceneName);
        Assert.True(game.isPartLoaded(SceneName.HUB));
        Assert.False(game.isPartLoaded(SceneName.A1_L3));
    }

    [Fact]
    public void A_manual_scene_stays_behind_the_overlay_until_its_own_code_reaches_full_progress()
    {
        using var game = new GameWorld();
        // Set before the scene is opened, so the change knows from its start that the loaded part
        // alone does not finish it.
        game.sceneData[SceneName.A1_L1].manualLoad = true;
        game.bootToMenu();
        int loaded = 0;
        game.main.onSceneLoaded += () => loaded++;

        game.main.openScene(SceneName.A1_L1);
        // Waits only until the part is present. With an ordinary scene the change could finish
        // from here; this one must wait for its progress.
        Assert.True(game.world.RunUntil(() => game.isPartLoaded(SceneName.A1_L1), 300));
        // The level prepares itself in steps; the bar follows each one and the overlay stays up until 1.
        foreach (float step in new[] { 0.2f, 0.4f, 0.6f, 0.8f })
        {
            game.main.currentScene!.progress = step;
            game.world.RunFrames(3);
            Assert.True(game.main.isLoading);
            Assert.True(game.fade.isFade);
            // Compared without tolerance: after three frames the bar shows the very value, with no
            // smoothing still under way.
            Assert.Equal(step, game.fade.progressFill);
            Assert.Equal(0, loaded);
        }
        game.main.currentScene!.progress = 1f;
        game.settle();

        Assert.Equal(1, loaded);
        Assert.Equal(1f, game.fade.progressFill);
    }

    [Fact]
    public void A_part_that_never_loads_times_out_back_to_the_menu()
    {
        using var game = new GameWorld();
        game.scenes.neverLoads.Add("A1_L1");
        game.bootToMenu();
        // Starting from the hub and not the menu proves that the fallback really opens the menu.
        game.main.openScene(SceneName.HUB);
        game.settle();
        int loaded = 0;
        game.main.onSceneLoaded += () => loaded++;

        game.main.openScene(SceneName.A1_L1);
        // After 29 seconds' worth of frames the change must still be waiting, so a slow load is
        // not given up early. The further 5 seconds below carry it past the limit and through the
        // return to the menu.
        game.world.RunFrames(60 * 29);
        Assert.True(game.main.isLoading);
        Assert.True(game.fade.isFade);

        game.settle(60 * 5);

        Assert.Equal(SceneName.MainMenu, game.main.currentSceneName);
        // The failed scene counts as the previous one, although its part never arrived.
        Assert.Equal(SceneName.A1_L1, game.main.previousSceneName);
        Assert.True(game.isPartLoaded(SceneName.MainMenu));
        Assert.False(game.isPartLoaded(SceneName.HUB));
        // Raised for the menu only; the scene that timed out must not announce itself as loaded.
        Assert.Equal(1, loaded);
        Assert.False(game.fade.isFade);
        Assert.Equal(1, game.log.Count(e => e.Level == LogLevel.Error && e.Message.Contains("A1_L1 did not finish loading", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_part_whose_file_fails_to_load_goes_back_to_the_menu_at_once()
    {
        using var game = new GameWorld();
        game.scenes.broken.Add("A1_L1");
        game.bootToMenu();
        game.main.openScene(SceneName.HUB);
        game.settle();

        game.main.openScene(SceneName.A1_L1);
        // 120 frames are far fewer than the timeout needs, so the failure itself must trigger the
        // return.
        game.settle(120);

        Assert.Equal(SceneName.MainMenu, game.main.currentSceneName);
        Assert.True(game.isPartLoaded(SceneName.MainMenu));
        Assert.Equal(1, game.log.Count(e => e.Level == LogLevel.Error && e.Message.Contains("A1_L1 could not be loaded", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_menu_that_never_loads_lifts_the_overlay_instead_of_looping()
    {
        using var game = new GameWorld();
        // The menu is the scene other failures fall back to, so falling back from its own failure
        // would start the same wait again. The overlay is lifted instead.
        game.scenes.neverLoads.Add(GameWorld.menuFile);

        game.world.RunFrames(60 * 32);

        Assert.False(game.main.isLoadingAndFading);
        Assert.Equal(1, game.log.Count(e => e.Level == LogLevel.Error && e.Message.Contains("MainMenu did not finish loading", StringComparison.Ordinal)));
        // Another 40 seconds leave room for a second timeout. The count covers this message for
        // any scene, so a hidden retry would show.
        game.world.RunFrames(60 * 40);
        Assert.Equal(1, game.log.Count(e => e.Message.Contains("did not finish loading", StringComparison.Ordinal)));
    }

    [Fact]
    public void Opening_a_scene_without_data_does_nothing()
    {
        using var game = new GameWorld();
        game.bootToMenu();

        game.main.openScene(SceneName.MG02_Bobby);
        // A cast to an enum accepts any number, so the lookup has to cope with a value it holds no
        // data for.
        game.main.openScene((SceneName)99);
        game.world.RunFrames(10);

        Assert.False(game.main.isLoadingAndFading);
        Assert.Equal(SceneName.MainMenu, game.main.currentSceneName);
    }

    [Fact]
    public void An_immediate_change_skips_the_fade_and_the_audio_pause()
    {
        using var game = new GameWorld();
        game.bootToMenu();

        game.main.openScene(SceneName.HUB, immediate: true);
        // Checked before a frame runs, when an ordinary change would already show the overlay and
        // have paused the audio.
        Assert.False(game.fade.isFade);
        Assert.False(AudioManager.Instance!.isPaused);
        // Both conditions are needed, because the current scene is set while its part may still be
        // loading.
        Assert.True(game.world.RunUntil(() => game.main.currentScene == game.sceneData[SceneName.HUB] && !game.main.isLoading, 300));

        Assert.Equal(SceneName.HUB, game.main.currentSceneName);
        Assert.True(game.isPartLoaded(SceneName.HUB));
    }

    [Fact]
    public void A_scene_started_on_its_own_loads_the_main_scene_and_opens_itself_without_splash_or_fade()
    {
        using var game = new GameWorld(withMainScene: false);
        game.scenes.add(StringHelper.mainScene, (world, scene) => game.buildMainScene());
        // The level is built by hand before any MainManager exists, as when a level is started
        // directly. Its SceneLoader names the scene data the main scene must take over.
        Scene level = game.world.CreateScene("A1_L3");
        game.world.CreateObject("A1_L3 root", null, level).Id = "A1_L3-root";
        game.world.CreateObject("SceneLoader", null, level).AddComponent<SceneLoader>().currentScene = game.sceneData[SceneName.A1_L3];
        int loaded = 0;

        // The handler can be attached only once the manager exists; the count of 1 below shows
        // that the loaded event comes later than that.
        Assert.True(game.world.RunUntil(() => MainManager.Instance is not null, 60));
        game.main.onSceneLoaded += () => loaded++;
        game.world.RunFrames(120);

        // Only the main scene is requested. The level is already in the world, and loading it
        // again would duplicate it.
        Assert.Equal([StringHelper.mainScene], game.scenes.loadRequests);
        Assert.Equal(SceneName.A1_L3, game.main.currentSceneName);
        Assert.False(game.main.isLoadingAndFading);
        Assert.Equal(1, loaded);
        Assert.False(game.fade.isFade);
    }

    [Fact]
    public void A_failed_services_start_is_logged_and_boot_goes_on()
    {
        // The main scene is held back so that the failure is in place before the code that starts
        // the services is built.
        using var game = new GameWorld(withMainScene: false);
        game.world.Module<PlatformServices>().InitializeFailure = "no network";
        game.buildMainScene();

        game.bootToMenu();

        Assert.Equal(1, game.log.Count(e => e.Message == "[VSK] Problem initializing Tovan Gaming Services: no network"));
        Assert.Equal(SceneName.MainMenu, game.main.currentSceneName);
    }

    [Fact]
    public void Load_sets_the_cameras_from_the_scene_data()
    {
        using var game = new GameWorld();
        SceneData hub = game.sceneData[SceneName.HUB];
        // Both values are set before the hub is opened, since the change copies them to the
        // cameras as it loads the scene.
        hub.isOrthographic = true;
        hub.clearColor = new Engine.Mathematics.Color(0.1f, 0.2f, 0.3f);
        game.bootToMenu();

        game.main.openScene(SceneName.HUB);
        game.settle();

        Assert.True(game.main.mainCamera!.Orthographic);
        Assert.True(game.main.uiCamera!.Orthographic);
        Assert.Equal(hub.clearColor, game.main.mainCamera.BackgroundColor);
    }

    /// <summary>
    /// Names are listed in the order the test below asks the predicates, because the lists are
    /// compared in sequence. A boss level is also a world and phase level, while a challenge is a
    /// world level but not a phase level.
    /// </summary>
    public static TheoryData<SceneName, string[]> Predicates => new()
    {
        { SceneName.MainMenu, [] },
        { SceneName.HUB, [] },
        { SceneName.GameComplete, [] },
        { SceneName.A1_L1, ["world", "phase"] },
        { SceneName.A1_L4_Boss, ["boss", "world", "phase"] },
        { SceneName.A4_L4_Boss, ["boss", "world", "phase"] },
        { SceneName.Challenges_A1, ["world", "challenge"] },
        { SceneName.Challenges_Progression_A1, ["world", "challenge"] },
        { SceneName.DLC_One_A1, ["world", "phase"] },
        { SceneName.DLC_One_A4, ["world", "phase"] },
        { SceneName.MG01_Butcher, ["minigame"] },
        { SceneName.MG03_Gardener, ["minigame", "gardener"] },
        { SceneName.MG04_Archer, ["minigame", "archer"] },
    };

    [Theory]
    [MemberData(nameof(Predicates))]
    public void Scene_predicates_follow_the_scene_numbers(SceneName scene, string[] expected)
    {
        using var game = new GameWorld();
        // Set directly, without loading anything, so the predicates must depend on the scene value
        // alone.
        game.main.currentSceneName = scene;
        MainManager m = game.main;
        var actual = new List<string>();
        if (m.isBossLevel)
        {
            actual.Add("boss");
        }
        if (m.isOnWorldLevel)
        {
            actual.Add("world");
        }
        if (m.isPhaseLevel)
        {
            actual.Add("phase");
        }
        if (m.isChallengeLevel)
        {
            actual.Add("challenge");
        }
        if (m.isMiniGameLevel)
        {
            actual.Add("minigame");
        }
        if (m.isMiniGameGardener)
        {
            actual.Add("gardener");
        }
        if (m.isMiniGameArcher)
        {
            actual.Add("archer");
        }
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The factor is dpi * 0.7 / 640: 480 gives 0.525 and 160 gives 0.175. At 639 it is about
    /// 0.6989, just under 0.7, and the comparison rounds to three decimals.
    /// </summary>
    [Theory]
    [InlineData(480f, 0.525f)]
    [InlineData(160f, 0.175f)]
    [InlineData(639f, 0.6989f)]
    public void A_screen_below_640_dpi_gets_a_fixed_dpi_factor(float dpi, float factor)
        => Assert.Equal(factor, MainManager.fixedDpiFactor(dpi)!.Value, 3);

    /// <summary>
    /// The limit itself belongs to this side: at exactly 640 the result is null, meaning no fixed
    /// factor, and callers must handle that.
    /// </summary>
    [Theory]
    [InlineData(640f)]
    [InlineData(900f)]
    public void A_screen_of_640_dpi_or_more_is_left_alone(float dpi) => Assert.Null(MainManager.fixedDpiFactor(dpi));
}
