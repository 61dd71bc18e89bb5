using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Core.Quality;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Save;
using Kelvaro.Game.Services;

namespace Kelvaro.Game.Core.Boot;

/// <summary>
/// Boots the game and owns the scene road. The main scene stays loaded; every game scene is a <see cref="SceneData"/>
/// whose parts are loaded next to it. A change by name runs: fade in, <see cref="changeScene"/> (registrations
/// dropped, old parts unloaded, new parts loaded), the load completion test at the end of every frame,
/// <see cref="onSceneLoaded"/>, fade out, <see cref="fadeOutFinished"/>. Requests made while a change runs are
/// dropped. The scene road's routines run on the late segment, on unscaled time, so a change completes while frozen.
/// A load that has not completed after <see cref="loadTimeout"/> unscaled seconds is logged and the game goes back to
/// the menu instead of staying behind the overlay.
/// </summary>
[ContentType("MainManager")]
public sealed class MainManager : Singleton<MainManager>
{
    public Camera? mainCamera;
    public Camera? uiCamera;
    public Transform? audioListener;
    public SceneData? startScene;

    /// <summary>Every scene's data; laid out into <see cref="sceneList"/> when the manager is created.</summary>
    public SceneList? sceneListAsset;

    /// <summary>Indexed by <see cref="SceneName"/> value; values without a scene hold null.</summary>
    [NonSerialized]
    public SceneData?[] sceneList = [];

    public FadeManager? fadeManager;
    public SceneObject? splashScreen;
    public bool debugEnabled;

    /// <summary>The developers' cheats for this run, asked for on the command line (--cheats); off in a player's game.</summary>
    public static bool startWithCheats { get; set; }

    /// <summary>Whether the developers' cheat panel may be reached: the main scene's debugging or the run's flag.</summary>
    public bool cheatsEnabled => debugEnabled || startWithCheats;
    public SceneData? debugScene;
    public bool isMiniGameEventsEnabled;
    public bool showEventItemsOnShop = true;
    public bool isAnalyticsOn;

    /// <summary>The input facade; made here when the scene gives none.</summary>
    public InputData? inputData;

    /// <summary>Seconds of unscaled time after which a change that has not completed is given up.</summary>
    public float loadTimeout = 30f;

    /// <summary>The environment the platform services are started in.</summary>
    public const string servicesEnvironment = "production";

    /// <summary>Seconds the splash stays before the start scene opens.</summary>
    public float splashDuration = 1f;

    private RoutineHandle _sceneRoutine;
    private double _loadDeadline = -1;

    /// <summary>Raised once each time a scene load completes.</summary>
    public event Action? onSceneLoaded;

    /// <summary>Raised when the fade-out after a scene change has ended.</summary>
    public event Action? onFadeOut;

    /// <summary>Raised when the input source or the keyboard layout changes.</summary>
    public event Action<InputSourceType>? onCurrentInputTypeChanged;

    public SceneData? currentScene { get; private set; }

    public SceneName currentSceneName { get; set; }

    public SceneName previousSceneName { get; set; }

    public bool isLoading { get; private set; }

    public InputSourceType inputSourceType { get; private set; } = InputSourceType.None;

    /// <summary>The player's answer to the analytics question; read from the preference store on every call, written and saved at once.</summary>
    public bool hasPlayerGiveAnalyticsPermission
    {
        get => Config.instance.readFlag(StringHelper.hasPlayerGiveAnalyticsPermission);
        set => Config.instance.writeFlag(StringHelper.hasPlayerGiveAnalyticsPermission, value);
    }

    /// <summary>The keyboard layout last announced with <see cref="onCurrentInputTypeChanged"/>.</summary>
    public KeyboardType keyboardType { get; private set; }

    /// <summary>A load runs or the fade overlay is up.</summary>
    public bool isLoadingAndFading => isLoading || (fadeManager is not null && fadeManager.isFade);

    public bool isBossLevel => currentSceneName is SceneName.A1_L4_Boss or SceneName.A2_L4_Boss or SceneName.A3_L4_Boss or SceneName.A4_L4_Boss;

    public bool isMiniGameLevel => inRange(SceneName.MG01_Butcher, SceneName.MG04_Archer);

    public bool isMiniGameGardener => currentSceneName == SceneName.MG03_Gardener;

    public bool isMiniGameArcher => currentSceneName == SceneName.MG04_Archer;

    public bool isOnWorldLevel => inRange(SceneName.A1_L1, SceneName.DLC_One_A4);

    public bool isChallengeLevel => inRange(SceneName.Challenges_A1, SceneName.Challenges_Progression_A1);

    public bool isPhaseLevel => inRange(SceneName.A1_L1, SceneName.A4_L4_Boss) || inRange(SceneName.DLC_One_A1, SceneName.DLC_One_A4);

    /// <summary>The fixed-DPI resolution factor for a screen density, or null when the density needs none (640 dpi and up).</summary>
    public static float? fixedDpiFactor(float dotsPerInch) => dotsPerInch < 640f ? dotsPerInch * 0.7f / 640f : null;

    /// <summary>Opens a scene through the fade, hiding the games-service panel first.</summary>
    public void openScene(SceneName scene)
    {
        AccessPoint.hideAccessPoint();
        openScene(scene, immediate: false);
    }

    /// <summary>
    /// Opens a scene through the fade, or with <paramref name="immediate"/> at once (no fade, no audio pause). False when
    /// the change is refused: a fade or a load already runs, or the scene has no data or no scene files.
    /// </summary>
    public bool openScene(SceneName scene, bool immediate)
    {
        if ((fadeManager is not null && fadeManager.isFade) || isLoading || World.Routines.IsRunning(_sceneRoutine))
        {
            return false;
        }
        int index = (int)scene;
        if (index < 0 || index >= sceneList.Length || sceneList[index] is not SceneData data)
        {
            return false;
        }
        if (!data.hasParts)
        {
            // Opening it would unload what is shown and put nothing in its place.
            Log.Warning("Game", $"Scene {scene} has no scene files yet; staying in {currentSceneName}.");
            return false;
        }
        DataManager.menuNavigation = true;
        previousSceneName = currentSceneName;
        currentSceneName = scene;
        if (immediate)
        {
            changeScene();
            return true;
        }
        AudioManager.Instance?.pauseAudio();
        if (currentScene is not null)
        {
            currentScene.progress = 0f;
        }
        if (fadeManager is null)
        {
            changeScene();
            return true;
        }
        fadeManager.fadeIn(previousSceneName != SceneName.MainMenu && scene != SceneName.A1_L1);
        return true;
    }

    /// <summary>Opens a scene directly: no fade, no audio pause (the splash and a scene started on its own use this).</summary>
    public void openScene(SceneData scene)
    {
        if (isLoading)
        {
            return;
        }
        if (!scene.hasParts)
        {
            Log.Warning("Game", $"Scene {scene} has no scene files yet; it is not opened.");
            return;
        }
        isLoading = true;
        armTimeout();
        currentScene?.unload();
        scene.load();
        previousSceneName = currentSceneName;
        currentScene = scene;
        currentSceneName = scene.runsAs;
    }

    /// <summary>The end of the fade-in: drops the registrations of what goes away and starts replacing the scene.</summary>
    public void changeScene()
    {
        // The pools' copies go back first, so the registrations kept across the change are only of what stays.
        PoolManager.Instance?.despawnAll();
        BehaviorManager.Instance?.clear();
        if (currentSceneName == SceneName.HUB)
        {
            DataManager.data?.refreshPassives();
        }
        int index = (int)currentSceneName;
        if (index >= 0 && index < sceneList.Length && sceneList[index] is SceneData target)
        {
            armTimeout();
            _sceneRoutine = startRoutine(sceneRoutine(target), RoutineSegment.LateUpdate);
        }
        else
        {
            giveUpLoad("has no scene data");
        }
    }

    /// <summary>The end of the fade-out, or of a load without a fade.</summary>
    public void fadeOutFinished()
    {
        clearInterfaceLock();
        AudioManager.Instance?.unpauseAudio();
        raise(onFadeOut, nameof(onFadeOut));
    }

    /// <summary>Announces a new input source (the input layer calls this when the player switches).</summary>
    public void setInputSource(InputSourceType source)
    {
        if (source == inputSourceType)
        {
            return;
        }
        inputSourceType = source;
        onCurrentInputTypeChanged?.Invoke(source);
    }

    /// <summary>Back to touch input with the first layout, announced to the interface.</summary>
    public void resetInput()
    {
        inputData?.setDefaultSource(InputSourceType.Touch);
        inputSourceType = InputSourceType.Touch;
        keyboardType = KeyboardType.Qwerty;
        onCurrentInputTypeChanged?.Invoke(InputSourceType.Touch);
    }

    /// <summary>
    /// Decides, at the end of every frame, what the player is using: a pad whose button or stick was used (a
    /// PlayStation pad by its name), the keyboard when a key is held and was pressed after any pad was used, or
    /// touch when the screen is touched or the left mouse button held. A change of source or keyboard layout is
    /// announced once.
    /// </summary>
    internal void detectInputSource()
    {
        InputData? input = inputData;
        InputPlayer? player = input?.player;
        if (input is null || player is null)
        {
            return;
        }
        bool custom = CustomController.isCustomKeysAvailable();
        if (player.GetAnyButton() || player.GetAnyNegativeButton())
        {
            Controller? last = player.GetLastActiveController();
            if (last is { Type: ControllerType.Joystick } && !custom)
            {
                switchToPad(input, last);
            }
        }
        else if (input.getUnassignedInput() is { Type: ControllerType.Joystick } unassigned && !custom && switchToPad(input, unassigned))
        {
            player.AddController(unassigned, removeFromOtherPlayers: false);
        }
        if (CustomController.getAnyInput() && input.currentInputSource != InputSourceType.Gamepad)
        {
            CursorManager.Instance?.hide();
            input.currentInputSource = InputSourceType.Gamepad;
            player.RemoveAllJoysticks();
            player.HasKeyboard = true;
        }
        // A desktop player's keys: the cursor is left to the mouse's own rules, and a key held while a pad was
        // used after it (the pad is the last active controller) does not take the source back.
        if (input.currentInputSource != InputSourceType.Keyboard && input.isKeyboardInUse())
        {
            input.currentInputSource = InputSourceType.Keyboard;
        }
        if (input.currentInputSource != InputSourceType.Touch && input.getAnyTouch())
        {
            player.RemoveAllJoysticks();
            player.HasKeyboard = true;
            input.currentInputSource = InputSourceType.Touch;
        }
        // A first touch or click on the start-up touch default chooses touch for real: the texts that named the
        // keyboard until then change, though the source itself does not.
        bool chosen = input.isDefaultSource && input.getAnyTouch();
        if (chosen)
        {
            input.currentInputSource = InputSourceType.Touch;
        }
        announceInput(force: chosen);
    }

    private static bool switchToPad(InputData input, Controller pad)
    {
        bool ps4 = InputData.isPS4(pad);
        InputSourceType wanted = ps4 ? InputSourceType.PS4 : InputSourceType.Gamepad;
        if (input.currentInputSource == wanted)
        {
            return false;
        }
        CursorManager.Instance?.hide();
        input.currentInputSource = wanted;
        return true;
    }

    private void announceInput(bool force)
    {
        InputSourceType source = inputData?.currentInputSource ?? InputSourceType.None;
        KeyboardType layout = (inputData?.config ?? Config.instance).keyboardType;
        if (force || source != inputSourceType || layout != keyboardType)
        {
            inputSourceType = source;
            keyboardType = layout;
            onCurrentInputTypeChanged?.Invoke(source);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // Back in focus: the interface refreshes its button hints.
        if (hasFocus && inputData?.player is not null)
        {
            announceInput(force: true);
        }
    }

    protected override void Update() => inputData?.update();

    protected override void Awake()
    {
        base.Awake();
        if (sceneListAsset is not null)
        {
            sceneList = sceneListAsset.toIndexed(out List<string> problems);
            foreach (string problem in problems)
            {
                Log.Error("Game", "Scene list: " + problem);
            }
        }
        isLoading = false;
        QualityLevels.applySetting(World);
        inputData ??= new InputData();
        inputData.initialize();
        resetInput();
    }

    protected override void Start() => startRoutine(boot(), RoutineSegment.LateUpdate);

    protected override void LateUpdate()
    {
        checkLoad();
        detectInputSource();
    }

    private void checkLoad()
    {
        if (isLoading && currentScene is not null && currentScene.checkIntegrity() && currentScene.progress >= 1f)
        {
            completeLoad();
            return;
        }
        if (isLoading && currentScene is not null && !World.Routines.IsRunning(_sceneRoutine) && currentScene.hasFailedLoad)
        {
            giveUpLoad("could not be loaded");
            return;
        }
        if (_loadDeadline >= 0 && DataManager.awaitingChoice)
        {
            // The new scene waits for the player to choose between two copies of the save: the load is not stuck,
            // and giving it up would drop the player's place. The wait counts again from the answer.
            armTimeout();
        }
        else if (_loadDeadline >= 0 && World.Time.UnscaledTime >= _loadDeadline)
        {
            giveUpLoad($"did not finish loading within {loadTimeout} s");
        }
    }

    /// <summary>Calls every listener; one that throws is logged and the others still run, so the road never stalls behind the overlay.</summary>
    private void raise(Action? handlers, string name)
    {
        if (handlers is null)
        {
            return;
        }
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e) when (!World.RethrowCallbackErrors)
            {
                Log.Error("Game", $"A listener of {name} ({handler.Method.DeclaringType?.Name}.{handler.Method.Name}) threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }

    private bool inRange(SceneName first, SceneName last) => currentSceneName >= first && currentSceneName <= last;

    private void armTimeout() => _loadDeadline = World.Time.UnscaledTime + Math.Max(0f, loadTimeout);

    private void completeLoad()
    {
        isLoading = false;
        _loadDeadline = -1;
        TimeManager.Instance?.reset();
        splashScreen.SetActiveCustom(false);
        raise(onSceneLoaded, nameof(onSceneLoaded));
        if (fadeManager is not null && fadeManager.isFade)
        {
            fadeManager.fadeOut();
        }
        else
        {
            fadeOutFinished();
        }
    }

    /// <summary>A load that will not complete: back to the menu, or, when the menu is what failed, lift the overlay over what is there.</summary>
    private void giveUpLoad(string why)
    {
        World.Routines.Kill(_sceneRoutine);
        _sceneRoutine = RoutineHandle.None;
        SceneData? menu = (int)SceneName.MainMenu < sceneList.Length ? sceneList[(int)SceneName.MainMenu] : null;
        if (currentSceneName == SceneName.MainMenu || menu is null)
        {
            // Nothing better to go back to: give up the wait and lift the overlay over what did load.
            Log.Error("Game", $"Scene {currentSceneName} {why}; showing what is there.");
            _loadDeadline = -1;
            isLoading = false;
            TimeManager.Instance?.reset();
            if (fadeManager is not null && fadeManager.isFade)
            {
                fadeManager.fadeOut();
            }
            else
            {
                fadeOutFinished();
            }
            return;
        }
        Log.Error("Game", $"Scene {currentSceneName} {why}; going back to the menu.");
        isLoading = false;
        previousSceneName = currentSceneName;
        currentSceneName = SceneName.MainMenu;
        armTimeout();
        _sceneRoutine = startRoutine(sceneRoutine(menu), RoutineSegment.LateUpdate);
    }

    private IEnumerator sceneRoutine(SceneData target)
    {
        SceneData? leaving = currentScene;
        if (leaving is not null)
        {
            leaving.unload();
            if (!leaving.checkUnload())
            {
                yield return null;
                while (!leaving.checkUnload())
                {
                    yield return null;
                }
            }
            else
            {
                yield return null;
            }
        }
        isLoading = true;
        ISceneOperation release = SceneFiles.releaseUnusedAssets();
        while (!release.isDone)
        {
            yield return null;
        }
        if (leaving is not null)
        {
            // Between two scenes, behind the loading screen, a full collection goes unseen; at the game's start it
            // would only delay the first frame.
            GC.Collect();
        }
        // A level reached from another scene draws from the run's seed afresh, as it does when a run starts in it: it
        // then plays the same whichever way the player came to it (and its recorded routes hold in a longer run).
        if (target.runsAs is >= SceneName.A1_L1 and <= SceneName.A4_L4_Boss or >= SceneName.DLC_One_A1 and <= SceneName.DLC_One_A4)
        {
            World.ReseedRandom();
        }
        target.load();
        if (audioListener is not null && !audioListener.IsDestroyed)
        {
            audioListener.Position = Vector3.Zero;
        }
        currentScene = target;
        currentSceneName = target.runsAs;
    }

    private IEnumerator boot()
    {
        PlatformOperation init = World.Module<PlatformServices>().InitializeServices(servicesEnvironment);
        while (!init.IsDone)
        {
            yield return null;
        }
        if (init.Error is not null)
        {
            Log.Error("Game", "[VSK] Problem initializing Tovan Gaming Services: " + init.Error);
        }
        if (debugEnabled && debugScene is not null)
        {
            debugScene.load();
            if (SceneFiles.sceneCount == 2)
            {
                startRoutine(splash(), RoutineSegment.LateUpdate);
            }
        }
        else if (SceneFiles.sceneCount == 1)
        {
            startRoutine(splash(), RoutineSegment.LateUpdate);
        }
        DataManager.initialize();
    }

    private IEnumerator splash()
    {
        splashScreen.SetActiveCustom(true);
        yield return Wait.Seconds(splashDuration);
        if (startScene is not null)
        {
            openScene(startScene);
        }
        else
        {
            Log.Error("Game", "No start scene is set; staying on the splash.");
        }
    }
}
