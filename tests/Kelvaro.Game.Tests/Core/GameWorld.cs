using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Services;

namespace Kelvaro.Game.Tests.Core;

/// <summary>
/// A running game world for one test: the main scene's managers built in code, game scenes served by a
/// <see cref="CodeSceneSource"/>, a stepped clock of 1/60 s, and every static switch put back afterwards.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public const string menuFile = "MainMenu";
    public const string hubFile = "HUB";

    public GameWorld(double frameStep = 1.0 / 60.0, bool withMainScene = true)
    {
        resetStatics();
        world = new World(new SteppedClock(frameStep)) { RethrowCallbackErrors = true };
        World.Current = world;
        SceneFiles.source = scenes;
        Log.AddSink(log);
        foreach (SceneName name in new[] { SceneName.MainMenu, SceneName.HUB, SceneName.A1_L1, SceneName.A1_L3, SceneName.A2_L1 })
        {
            string file = name.ToString();
            scenes.addPart(file, file + "-root");
            sceneData[name] = new SceneData
            {
                sceneName = name,
                scenes = [new SceneDataPart { sceneName = file, scene = new SceneReference(file + "-root") }],
            };
        }
        if (withMainScene)
        {
            buildMainScene();
        }
    }

    public World world { get; }

    public CodeSceneSource scenes { get; } = new();

    public RecordingLogSink log { get; } = new();

    public Dictionary<SceneName, SceneData> sceneData { get; } = [];

    public MainManager main => MainManager.Instance!;

    public FadeManager fade => main.fadeManager!;

    public Scene? mainScene { get; private set; }

    /// <summary>The main scene as the game ships it: the persistent managers and the two cameras.</summary>
    public void buildMainScene(Action<MainManager>? configure = null)
    {
        mainScene = world.CreateScene(StringHelper.mainScene);
        world.ActiveScene = mainScene;
        world.CreateObject("BehaviorManager", null, mainScene).AddComponent<BehaviorManager>();
        world.CreateObject("TimeManager", null, mainScene).AddComponent<TimeManager>();
        world.CreateObject("AudioManager", null, mainScene).AddComponent<AudioManager>();
        world.CreateObject("AccessPoint", null, mainScene).AddComponent<SocialAccessPoint>();
        SceneObject managers = world.CreateObject("MainManager", null, mainScene);
        managers.SetActive(false);
        MainManager main = managers.AddComponent<MainManager>();
        main.fadeManager = world.CreateObject("Fade", null, mainScene).AddComponent<FadeManager>();
        main.mainCamera = world.CreateObject("Main Camera", null, mainScene).AddComponent<Camera>();
        main.uiCamera = world.CreateObject("UI Camera", null, mainScene).AddComponent<Camera>();
        main.audioListener = world.CreateObject("Listener", null, mainScene).Transform;
        var list = new SceneData?[(int)SceneName.MG04_Archer + 1];
        foreach ((SceneName name, SceneData data) in sceneData)
        {
            list[(int)name] = data;
        }
        main.sceneList = list;
        main.startScene = sceneData[SceneName.MainMenu];
        configure?.Invoke(main);
        managers.SetActive(true);
    }

    /// <summary>Boots through the splash into the start scene and lets the first load finish.</summary>
    public void bootToMenu()
    {
        Assert.True(world.RunUntil(() => main.currentScene is not null && !main.isLoading, 600), "the start scene never opened");
    }

    /// <summary>Runs frames until no change runs any more (fade down, nothing loading).</summary>
    public void settle(int maxFrames = 600)
        => Assert.True(world.RunUntil(() => !main.isLoadingAndFading, maxFrames), "the scene change never finished");

    public bool isPartLoaded(SceneName name) => SceneFiles.findById(name + "-root") is SceneObject root && root.Scene.IsLoaded;

    public void Dispose()
    {
        GameStatics.unloadScenes(world);
        Log.RemoveSink(log);
        resetStatics();
    }

    // The run's state is the world's own (RunState), so leaving the world is all a test needs to do.
    private static void resetStatics() => World.Current = null;
}
