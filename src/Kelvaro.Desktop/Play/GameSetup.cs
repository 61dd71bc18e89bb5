using Kelvaro.Desktop.Scenes;
using Kelvaro.Engine;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Raylib;
using Kelvaro.Engine.Raylib.Audio;
using Kelvaro.Engine.Raylib.Debug;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Services;
using Kelvaro.Engine.Text;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Localization;

namespace Kelvaro.Desktop.Play;

/// <summary>
/// Puts the game into a fresh world, the same for the window and for headless runs, so both play the same game:
/// the main scene from content (the game's persistent managers boot from it), then the scene asked for. Modules
/// that need setting up per world (input devices, audio output, services) are wired here.
/// </summary>
internal static class GameSetup
{
    /// <summary>
    /// Wiring every run gets, window or headless, before any scene loads: modules that need a device or a setting
    /// from the command line (input, audio, services) are placed here with <see cref="World.SetModule{T}"/>.
    /// </summary>
    public static string? ConfigureWorld(World world, PlayOptions options)
    {
        RegisterGameContentTypes();
        if (UnknownLanguage(options.Language) is string languageError)
        {
            return languageError;
        }
        if (!options.Headless)
        {
            // A desktop window draws the full look until its player chooses otherwise; handhelds start low.
            world.SetModule(new Game.Core.Quality.DeviceQuality(Game.Core.Quality.QualityType.Default));
        }
        if (!options.Headless && RunDataFolder(options) is string folder)
        {
            world.SetModule(new DataFolder(folder));
            world.SetModule(new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName)));
        }
        Game.Save.Quests.QuestManager.startQuestId = options.Quest;
        Game.Players.PlayerSpawner.startCheckpointId = options.Checkpoint;
        Game.Core.Boot.MainManager.startWithCheats = options.Cheats;
        Game.Save.TutorialManager.startTutorial = options.Tutorial;
        Game.Dialogue.Conversation.DialogManager.startConversationKey = options.Conversation;
        Game.Dialogue.Conversation.DialogManager.startOneLinerPath = options.OneLiner;
        if (options.ContentRoot is not null && world.ExistingModule<ContentManager>() is null)
        {
            world.SetModule(new ContentManager(world, options.ContentRoot));
        }
        string? error = options.Headless ? ConfigureHeadlessPlatform(world, options) : ConfigureDesktopPlatform(world, options);
        if (error is not null)
        {
            return error;
        }
        if (options.CloudCopy is string copy)
        {
            UseCloudCopy(world, copy);
        }
        if (options.Quality is string quality)
        {
            Kelvaro.Engine.Rendering.QualitySettings levels = world.Module<Kelvaro.Engine.Rendering.QualitySettings>();
            levels.Pin(Math.Max(0, levels.Names.ToList().IndexOf(quality)));
        }
        if (options.Headless)
        {
            return InstallHeadlessAudio(world, options);
        }
        else
        {
            // The sound device opens, and the sound content loads, alongside the window's opening
            // (BeginWindowAudioContent, then FinishWindowAudio).
            RaylibAudio.InstallDeviceAlongside(world);
        }
        return null;
    }

    /// <summary>
    /// The message <see cref="ConfigureWorld"/> gives a window run for a bad flag, or null: the window's run checks its
    /// flags before the window opens, and sets the world up while it opens.
    /// </summary>
    public static string? FlagProblem(PlayOptions options)
        => UnknownLanguage(options.Language) ?? DesktopPlatformSetup.FlagProblem(options.GamesService, options.Language);

    /// <summary>
    /// Starts reading the game's sound content on a thread of its own, first thing in a window run (the reading needs
    /// no world): the folder is the one the world's content will come from. Apply it before the game's objects wake.
    /// </summary>
    public static AudioContentRead BeginWindowAudioContent(PlayOptions options)
        => AudioContent.ReadAlongside(AudioContent.GameAudioFolder(options.ContentRoot is null ? ContentManager.FindContentRoot() : Path.GetFullPath(options.ContentRoot)));

    /// <summary>
    /// Draws the interface's button glyphs on a worker while the window opens (the font files read there too), with
    /// the face the interface will ask for (faces are shared by the process, so a later library of the same folders hands out the same one).
    /// </summary>
    public static void PrepareInterface() => ButtonGlyphs.Prepare(() =>
    {
        FontFamily latin = new FontLibrary().Family(FontScript.Latin);
        return latin.Bold ?? latin.Regular;
    });

    /// <summary>Waits for the sound device opened alongside the window and hands it the mixer.</summary>
    public static void FinishWindowAudio(World world) => RaylibAudio.FinishOpening(world);

    /// <summary>
    /// A <c>--language</c> the game has no texts for is refused: the game would only fall back to English. Names and
    /// locales that are no language at all are refused by the platform setup.
    /// </summary>
    public static string? UnknownLanguage(string? flag)
    {
        if (flag is null || DesktopPlatformSetup.ParseLanguage(flag) is not { } language)
        {
            return null;
        }
        if (language == SystemLanguage.English || LocalizationManager.systemLanguageToLanguage(language) != LanguageKelvaro.English)
        {
            return null;
        }
        string[] known = [.. Enum.GetValues<SystemLanguage>().Where(l => l == SystemLanguage.English || LocalizationManager.systemLanguageToLanguage(l) != LanguageKelvaro.English).Select(l => l.ToString())];
        return $"--language: the game has no {language} texts (it has {string.Join(", ", known)})";
    }

    /// <summary>
    /// Where this run keeps saves and settings when not in the player's own folders: the folder <c>--data</c> names
    /// (created when missing), or a fresh temporary one for checks and replays; null for the player's own.
    /// </summary>
    public static string? RunDataFolder(PlayOptions options)
    {
        if (options.DataDir is null && !options.WantsFreshData)
        {
            return null;
        }
        string folder = options.DataDir is not null
            ? Path.GetFullPath(options.DataDir)
            : Path.Combine(Path.GetTempPath(), "kelvaro-run-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        if (options.DataDir is null)
        {
            options.TemporaryDataDir = folder;
        }
        options.DataDir ??= folder;
        Log.Info("Platform", $"Saves and settings of this run are in {folder}.");
        return folder;
    }

    /// <summary>
    /// Removes the fresh folder <see cref="RunDataFolder"/> made for this run, once the run is over; a folder the
    /// user named with <c>--data</c> is theirs and stays.
    /// </summary>
    public static void RemoveTemporaryDataFolder(PlayOptions options)
    {
        if (options.TemporaryDataDir is not string folder)
        {
            return;
        }
        options.TemporaryDataDir = null;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Platform", $"Could not remove this run's folder {folder}: {e.Message}");
        }
    }

    /// <summary>
    /// Headless sound (see <see cref="HeadlessAudio"/>), its mix written to the <c>--audio-out</c> file when one is named;
    /// an error text when that file cannot be opened.
    /// </summary>
    private static string? InstallHeadlessAudio(World world, PlayOptions options)
    {
        try
        {
            HeadlessAudio.Install(world, options.AudioOutPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            HeadlessAudio.Install(world);
            return $"--audio-out: could not write {options.AudioOutPath}: {e.Message}";
        }
        AudioContent.LoadGameAudio(world);
        return null;
    }

    /// <summary>
    /// Signs the local games service in and gives it a save file as another device's cloud copy of slot 1: the first
    /// load of that slot (the title's slot list, or a level or the village started on its own) finds the two copies.
    /// </summary>
    private static void UseCloudCopy(World world, string file)
    {
        if (world.Module<PlatformServices>().LocalGames is not { } games)
        {
            return;
        }
        games.Activate();
        games.SignInManually(_ => { });
        games.SetOtherDeviceCopy(Game.Save.DataManager.cloudName(Game.Save.SaveSlot.Slot01), File.ReadAllBytes(file), TimeSpan.FromHours(1), "another device");
        games.Switches.SavedGames = Kelvaro.Engine.Services.SavedGameSituation.SecondDeviceCopy;
    }

    /// <summary>Closes a headless run's <c>--audio-out</c> file, which then holds the run's whole mix.</summary>
    public static void FinishHeadlessAudio(World world) => world.ExistingModule<HeadlessAudio>()?.Dispose();

    /// <summary>The desktop's games service (state in the data folder), browser links, thread-pool worker, and the flags.</summary>
    private static string? ConfigureDesktopPlatform(World world, PlayOptions options)
        => DesktopPlatformSetup.Apply(world.Module<PlatformServices>(), new DesktopPlatformOptions
        {
            DataFolder = world.Module<DataFolder>().Root,
            GamesServiceFlag = options.GamesService,
            LanguageFlag = options.Language,
            Offline = options.Offline,
            KnownAchievementIds = knownAchievements(world),
        });

    private static IReadOnlyList<string> knownAchievements(World world)
    {
        World? before = World.Current;
        World.Current ??= world;
        try
        {
            return Kelvaro.Game.Services.GameCenterManager.allAchievementIds();
        }
        finally
        {
            World.Current = before;
        }
    }

    /// <summary>Headless runs keep the platform's headless parts (nothing opens a browser) and take the same flags.</summary>
    private static string? ConfigureHeadlessPlatform(World world, PlayOptions options)
    {
        PlatformServices platform = world.Module<PlatformServices>();
        GamesServiceSwitches? switches = GamesServiceSwitches.Parse(options.GamesService, out string? error);
        if (switches is null)
        {
            return "--games-service: " + error;
        }
        if (options.Language is not null)
        {
            if (DesktopPlatformSetup.ParseLanguage(options.Language) is not { } language)
            {
                return $"--language: '{options.Language}' is neither a language name nor a locale such as pt_BR";
            }
            platform.Device.Language = language;
        }
        platform.LocalGames?.Switches.CopyFrom(switches);
        platform.HasInternet = !options.Offline;
        return null;
    }

    /// <summary>
    /// Starts the scan of the game's content type names on a thread of its own, first thing in a run: loading the
    /// game's assembly and reading every type's attributes takes a few tens of milliseconds, which the command line
    /// and the world's making can hide. <see cref="ConfigureWorld"/> registers them as before (waiting for the scan if
    /// it still runs) and reports what fails.
    /// </summary>
    public static void BeginContentTypes()
    {
        var scan = new Thread(() =>
        {
            try
            {
                ContentTypes.RegisterAssembly(typeof(GameBoot).Assembly);
                ContentTypes.ScanNow();
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                // Reported by the registration the run makes itself.
            }
        })
        { IsBackground = true, Name = "Content types" };
        scan.Start();
    }

    /// <summary>
    /// The game's components and assets are named in content by their short type names; their assembly is
    /// registered before any scene loads, since nothing else may have loaded it yet.
    /// </summary>
    private static void RegisterGameContentTypes()
    {
        try
        {
            ContentTypes.RegisterAssembly(typeof(GameBoot).Assembly);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            Log.Error("Content", $"The game's assembly did not load ({e.Message}); scenes that name its types will not load.");
        }
    }

    /// <summary>Wiring only the window gets, once it is open: draw passes of other modules, window input devices.</summary>
    public static void ConfigureWindow(World world, DesktopWindow window, PlayOptions options)
    {
        Engine.Raylib.UI.RaylibUI.Install(window, world);
        window.Passes.Register(new PhysicsDebugPass { Enabled = options.DebugPhysics });
        if (world.Module<PlatformServices>().LocalGames is { } games)
        {
            window.Passes.Register(new ServiceScreenPass(games));
        }
    }

    /// <summary>
    /// Opens the main scene and the start scene; an exit code and message when it cannot. A scene built in code runs
    /// <paramref name="beforeBuiltInScene"/> first (what the main scene's wake waits for, it waits for too).
    /// </summary>
    public static (int Code, string? Error) Start(World world, PlayOptions options, Action? beforeBuiltInScene = null)
    {
        SceneManager scenes = world.Module<SceneManager>();
        bool IsFile(string name) => scenes.Content.Root is not null && scenes.Content.FindSceneFile(name) is not null;
        string? name = options.Scene;
        if (name is not null && scenes.Content.Root is not null && SceneCatalog.Read(scenes.Content).ParentOf(name) is string parent)
        {
            Log.Info("Scenes", $"{name} is a part of {parent}; opening {parent}.");
            name = parent;
        }
        if (name is not null && !IsFile(name))
        {
            // A scene built in code stands alone: the game's managers stay out of it.
            beforeBuiltInScene?.Invoke();
            return BuiltInScenes.Open(world, name) is not null
                ? (0, null)
                : (2, $"--scene: no scene named '{name}' (scenes: {string.Join(", ", SceneNames(world))})");
        }
        // The game's own boot: the main scene and its managers, then the splash and the start scene, or the scene
        // file asked for, as if the game had been started from it.
        string? error = GameBoot.start(world, name);
        if (error is null && options.Window is { } window)
        {
            if (HubWindowLook.Names.Contains(window))
            {
                HubWindowLook.Install(world, window, options.Completed);
            }
            else if (WindowLook.Find(window) is { } type)
            {
                WindowLook.Install(world, type);
            }
        }
        if (error is null && options.Trophies)
        {
            OpenTrophiesOnceSignedIn(world);
        }
        return error is null ? (0, null) : (1, error);
    }

    /// <summary>
    /// <c>--trophies</c>: the service's trophies screen opens once the player is signed in (the title menu signs in on
    /// its own; elsewhere the run signs in).
    /// </summary>
    private static void OpenTrophiesOnceSignedIn(World world)
    {
        bool asked = false;
        bool shown = false;
        world.AddSystem(FramePhase.LateUpdate, "trophies-look", () =>
        {
            if (shown || world.Module<PlatformServices>().LocalGames is not { } service || Game.Services.GameCenterManager.isBusy)
            {
                return;
            }
            if (!service.IsSignedIn)
            {
                if (!asked)
                {
                    asked = true;
                    Game.Services.GameCenterManager.Authenticate(null);
                }
                return;
            }
            shown = true;
            service.ShowAchievementsUI();
        });
    }

    /// <summary>Every scene <c>--scene</c> offers: the game's, then the developer scenes (a scene's parts are none).</summary>
    public static IEnumerable<string> SceneNames(World world) => SceneCatalog.Read(world.Module<SceneManager>().Content).All;
}
