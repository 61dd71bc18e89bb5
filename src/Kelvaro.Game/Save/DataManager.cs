using System.Collections;
using System.Globalization;
using System.Text;
using Kelvaro.Engine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Services;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save;

/// <summary>
/// Keeps the live save document and moves it between memory, the data folder and the cloud saved games. Three
/// slots; each is a rotating set of dated files and, when the player is signed in, one cloud snapshot. Loading takes
/// the newest good local file, migrates it and compares it with the cloud copy; saving turns the document into text
/// on the main thread and writes the bytes on the background worker (temporary file, flush, rename), then commits
/// the same bytes to the cloud. A changed document is written when the autosave timer runs out; play time is counted
/// every frame. Lives in the main scene; uses its own frame callback so it keeps counting across scene changes.
/// </summary>
[ContentType("DataManager")]
public sealed partial class DataManager : Singleton<DataManager>
{
    public const string CLOUD_NAME_FORMAT = "Kelvaro_{0}";
    public const uint SAVE_FILES_QUANTITY = SaveFiles.SAVE_FILES_QUANTITY;
    public const float CLOUD_TIMEOUT = 10f;

    /// <summary>How long the worker stays busy after a write: at most one file write every two seconds.</summary>
    public const double WRITE_PAUSE = 2.0;

    /// <summary>The save state of the run (<see cref="RunState"/>): the members below of the same names read and write it.</summary>
    private sealed class Run
    {
        public SaveState? data;
        public SaveState? pendingSave;
        public bool isLoading;

        // Numbered from this world's own range, so a cloud answer to an earlier world's load never passes for this one's.
        public long loadGeneration = RunState.current.numbersFrom;

        /// <summary>Per slot, the highest write number on disk or written in this run; a slot not yet seen is read once.</summary>
        public readonly Dictionary<SaveSlot, long> slotSequence = [];
        public SaveState? conflictLocal;
        public SaveState? conflictCloud;
        public bool awaitingChoice;
        public SaveSlot currentSlot = SaveSlot.Slot01;
        public bool menuNavigation;
        public bool hubFirstRun = true;
        public bool initialized;
        public bool hasChanged;
        public bool isCloudRunning;
        public string? lastLoadedFile;
        public int writesCompleted;
        public bool lastLoadCloudTimedOut;
    }

    private static Run run => RunState.part<Run>();

    private static SaveState? _data
    {
        get => run.data;
        set => run.data = value;
    }

    private static SaveState? _pendingSave
    {
        get => run.pendingSave;
        set => run.pendingSave = value;
    }

    private static bool _isLoading
    {
        get => run.isLoading;
        set => run.isLoading = value;
    }

    private static long _loadGeneration
    {
        get => run.loadGeneration;
        set => run.loadGeneration = value;
    }

    private static Dictionary<SaveSlot, long> SlotSequence => run.slotSequence;

    /// <summary>
    /// The save's text is made in one buffer, written again for every save (one save is written at a time). One per
    /// manager: the busy check that keeps the buffer from being rewritten during a write is this world's worker's, so
    /// a write of another world still in flight must not share it.
    /// </summary>
    private readonly SaveWriter _writer = new();

    public CharmManager? charmManager;

    public Catalogues.SkinManager? skinManager;

    public Catalogues.CollectableManager? collectableManager;

    /// <summary>The seasonal events and their windows.</summary>
    public SpecialEventData? specialEventData;
    public int minCoinsDrop = 1;
    public int maxCoinsDrop = 3;
    public int coinDropChanceFromProps = 10;
    public int coinMinimumCuttedPropsToDrop = 5;
    public int coinMaximumCuttedPropsToDrop = 20;
    public int heartMinimumEvents = 5;
    public int heartMaximumEvents = 20;
    public int heartDropChanceFromEnemies = 50;
    public int heartDropChanceFromProps = 70;
    public int coinPropsCuttedCount;
    public int heartDidntDropCount;

    /// <summary>Seconds between automatic writes of a changed document.</summary>
    public float autoSaveCooldown = 30f;

    /// <summary>The settings of this run (the preference store behind them).</summary>
    public static Config config => Config.instance;

    /// <summary>The live document, or null before a slot is loaded (and while a conflict waits for the player).</summary>
    public static SaveState? data
    {
        get => _data;
        set => _data = value;
    }

    /// <summary>After a load that found different local and cloud copies: the two, for the player to choose.</summary>
    public static SaveState? conflictLocal
    {
        get => run.conflictLocal;
        private set => run.conflictLocal = value;
    }

    public static SaveState? conflictCloud
    {
        get => run.conflictCloud;
        private set => run.conflictCloud = value;
    }

    public static SaveSlot currentSlot
    {
        get => run.currentSlot;
        set => run.currentSlot = value;
    }

    /// <summary>
    /// A conflict pair is on the screen, waiting for the player (outside the menu: a level's start, the village). The
    /// scene road does not give a load up while it waits: the player may take as long as they like.
    /// </summary>
    public static bool awaitingChoice
    {
        get => run.awaitingChoice;
        set => run.awaitingChoice = value;
    }

    /// <summary>Set once any scene has been opened through the game's own scene road.</summary>
    public static bool menuNavigation
    {
        get => run.menuNavigation;
        set => run.menuNavigation = value;
    }

    /// <summary>Cleared by the hub the first time in a run that it shows the event-coins tutorial.</summary>
    public static bool hubFirstRun
    {
        get => run.hubFirstRun;
        set => run.hubFirstRun = value;
    }

    public static bool initialized
    {
        get => run.initialized;
        private set => run.initialized = value;
    }

    /// <summary>The live document has changes not yet handed to a write.</summary>
    public static bool hasChanged
    {
        get => run.hasChanged;
        set => run.hasChanged = value;
    }

    /// <summary>A cloud save is under way.</summary>
    public static bool isCloudRunning
    {
        get => run.isCloudRunning;
        private set => run.isCloudRunning = value;
    }

    /// <summary>The background file write (and its pause) is under way.</summary>
    public static bool isThreadRunning => Instance?.worker?.IsBusy ?? false;

    /// <summary>The file the last load read, for the save inspector and the logs.</summary>
    public static string? lastLoadedFile
    {
        get => run.lastLoadedFile;
        private set => run.lastLoadedFile = value;
    }

    /// <summary>Writes finished so far in this run (tests and the benchmark read it).</summary>
    public static int writesCompleted
    {
        get => run.writesCompleted;
        private set => run.writesCompleted = value;
    }

    public bool isAppOnBackground { get; private set; }

    public double challengePlayTime { get; set; }

    public double minigamePlayTime { get; set; }

    /// <summary>Set by the main menu while it shows; no autosave then.</summary>
    public bool disableAutoSave { get; set; }

    /// <summary>Seconds until the next automatic write of a changed document (unscaled time).</summary>
    public float autoSaveTimer { get; set; }

    /// <summary>The data folder the slots live in; the host or a test may set another before loading.</summary>
    public DataFolder? folder { get; set; }

    /// <summary>The background worker for file writes; the platform's unless set.</summary>
    public IBackgroundWorker? worker { get; set; }

    /// <summary>The time stamps come from here (UTC for the document, local for file names).</summary>
    public IWallClock wallClock { get; set; } = SystemWallClock.Instance;

    /// <summary>The games service, for cloud copies; null plays without the cloud.</summary>
    public IGamesService? games { get; set; }

    /// <summary>Called once by the boot sequence after the platform services are up.</summary>
    public static void initialize()
    {
        initialized = true;
        Log.Debug("VSK Save", "Save data initialised.");
    }

    public static bool isLoading() => _isLoading;

    /// <summary>The last load gave up waiting for the cloud copy (its answer never came in time).</summary>
    public static bool lastLoadCloudTimedOut
    {
        get => run.lastLoadCloudTimedOut;
        private set => run.lastLoadCloudTimedOut = value;
    }

    /// <summary>
    /// Whether the slot's newest local file already holds exactly this document (so writing it again would only push an
    /// older backup out of the slot's four files).
    /// </summary>
    public static bool isStoredAsIs(SaveState s)
        => lastLoadedFile is { } name && Instance?.resolveFolder()?.TryRead(name) is { } bytes && bytes.AsSpan().SequenceEqual(SaveText.writeUtf8(s));

    /// <summary>Whether the slot has any local file, readable or not (an unreadable slot is not an empty one).</summary>
    public static bool hasFiles(SaveSlot slot)
        => Instance?.resolveFolder() is { } f && SaveFiles.GetAllSaveFiles(f, slot).Any();

    /// <summary>A file write or a cloud save is under way.</summary>
    public static bool isSaving() => isThreadRunning || isCloudRunning;

    public static void load() => load(currentSlot);

    /// <summary>Starts loading a slot (unless a load runs). Poll <see cref="isLoading"/>, then read <see cref="data"/> or the conflict pair.</summary>
    public static void load(SaveSlot slot)
    {
        DataManager? m = Instance;
        if (m is null)
        {
            Log.Error("VSK Save", "Cannot load: no data manager in the main scene.");
            return;
        }
        if (_isLoading)
        {
            return;
        }
        m.startRoutine(m.loadRoutine(slot), RoutineSegment.LateUpdate);
    }

    /// <summary>Makes a document the live one (migrated, stamped, passives rebuilt); writes nothing.</summary>
    public static void set(SaveState s)
    {
        hasChanged = true;
        upgradeSave(s);
        _data = s;
        s.version = SaveState.saveVersion;
        s.lastUpdated = stamp(Instance?.wallClock ?? SystemWallClock.Instance);
        s.refreshPassives();
    }

    public static void save(SaveState s) => update(s, true);

    /// <summary>
    /// Writes the document to the slot's files and, when signed in, to its cloud snapshot. A request made while a
    /// cloud save runs is kept and written as soon as that one ends: a save request is never lost.
    /// </summary>
    public static void update(SaveState s, bool updateDateTime)
    {
        DataManager? m = Instance;
        if (m is null)
        {
            Log.Error("VSK Save", "Cannot save: no data manager in the main scene.");
            return;
        }
        if (updateDateTime)
        {
            s.lastUpdated = stamp(m.wallClock);
        }
        if (isCloudRunning)
        {
            _pendingSave = s;
            return;
        }
        saveLocal(s, false);
        if (m.games is { IsSignedIn: true } service)
        {
            m.startRoutine(m.cloudSaveRoutine(service, s), RoutineSegment.LateUpdate);
        }
    }

    /// <summary>
    /// Queues a file write of the document. The text is made here, on the main thread, so the worker writes one
    /// consistent state; while a write runs the newest request waits and is written when the worker frees.
    /// </summary>
    public static void saveLocal(SaveState s, bool updateDateTime)
    {
        DataManager? m = Instance;
        if (m is null)
        {
            return;
        }
        if (updateDateTime)
        {
            s.lastUpdated = stamp(m.wallClock);
        }
        IBackgroundWorker? w = m.resolveWorker();
        DataFolder? f = m.resolveFolder();
        if (w is null || f is null)
        {
            Log.Error("VSK Save", "Cannot save: no data folder or worker.");
            return;
        }
        if (w.IsBusy)
        {
            _pendingSave = s;
            return;
        }
        SaveSlot slot = currentSlot;
        ReadOnlyMemory<byte> bytes;
        string name;
        try
        {
            long sequence = nextSequence(f, slot, s);
            s.writeSequence = sequence;
            // The worker is idle (checked above), so the one write that could still be reading the buffer is done.
            bytes = m._writer.write(s);
            name = SaveFiles.fileName(slot, m.wallClock.UtcNow.ToLocalTime().DateTime);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing was queued: the document stays marked, so the next autosave tries again.
            hasChanged = true;
            Log.Error("VSK Save", $"Cannot save {slot}: the document could not be made into text ({e.GetType().Name}: {e.Message}).");
            return;
        }
        BackgroundWork? queued = w.TryQueue(() => SaveFiles.write(f, slot, name, bytes.Span), WRITE_PAUSE, error => m.writeDone(error));
        if (queued is null)
        {
            _pendingSave = s;
            return;
        }
        SlotSequence[slot] = s.writeSequence;
        if (ReferenceEquals(s, _data))
        {
            hasChanged = false;
        }
        if (ReferenceEquals(_pendingSave, s))
        {
            _pendingSave = null;
        }
    }

    /// <summary>
    /// Writes a new game into the current slot after a load that found nothing there: on this device only when that
    /// load gave up waiting for the cloud, whose copy may hold progress this device has never seen; else on both sides.
    /// </summary>
    public static void saveNewGame(SaveState fresh)
    {
        if (lastLoadCloudTimedOut)
        {
            Log.Warning("VSK Save", $"{currentSlot}: the cloud did not answer; the new game is written on this device only, and the cloud copy is left as it is.");
            saveLocal(fresh, true);
        }
        else
        {
            save(fresh);
        }
    }

    /// <summary>Forgets the slot's document and deletes its files and cloud snapshot.</summary>
    public static void delete(SaveSlot slot)
    {
        _data = null;
        SlotSequence.Remove(slot);
        DataManager? m = Instance;
        DataFolder? f = m?.resolveFolder();
        if (f is not null)
        {
            foreach (string name in SaveFiles.GetAllSaveFiles(f, slot))
            {
                try
                {
                    f.Delete(name);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error("VSK Save", $"Could not delete {name}: {e.Message}");
                }
            }
        }
        if (m?.games is { IsSignedIn: true } service)
        {
            service.SavedGames.OpenWithAutomaticConflictResolution(cloudName(slot), SavedGameDataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime,
                (status, meta) =>
                {
                    if (status == ServiceStatus.Success && meta is not null)
                    {
                        service.SavedGames.Delete(meta);
                    }
                });
        }
    }

    public static void deleteAll()
    {
        foreach (SaveSlot slot in Enum.GetValues<SaveSlot>())
        {
            delete(slot);
        }
    }

    public static void clear()
    {
        _data = null;
        conflictLocal = null;
        conflictCloud = null;
    }

    /// <summary>
    /// The newest good document of the slot's files, migrated; null for an empty slot. Never throws: a file that
    /// cannot be read or migrated is passed over (damaged ones are kept aside) and the next newest is used.
    /// </summary>
    public static SaveState? loadLocal(DataFolder folder, SaveSlot slot)
    {
        try
        {
            // While a write may run, its temporary file is not stale: leave the leftovers for the next load.
            SaveSlotLoad found = SaveFiles.load(folder, slot, removeTemporaries: !isThreadRunning);
            SlotSequence[slot] = Math.Max(found.highestSequence, SlotSequence.GetValueOrDefault(slot));
            lastLoadedFile = found.file;
            SaveState? s = found.state;
            if (s is not null && s.version != SaveState.saveVersion)
            {
                upgradeSave(s);
            }
            s?.refreshPassives();
            return s;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("VSK Save", $"Loading {slot} from {folder.Root} failed ({e.GetType().Name}: {e.Message}); the slot loads as empty.");
            lastLoadedFile = null;
            return null;
        }
    }

    /// <summary>Migrates an older document to the running format.</summary>
    public static SaveState upgradeSave(SaveState s)
    {
        if (s.version > 1.5f)
        {
            return s;
        }
        s.version = SaveState.saveVersion;
        if (s.currentScene == SceneName.A4_L1 && s.checkpointID is "A4-L1-CHECKPOINT08" or "A4-L1-CHECKPOINT09")
        {
            s.setBridgeState("A4-L1-BRIDGE02", true);
            s.setSwitchState("A4-L1-SWITCH02", false);
        }
        return s;
    }

    /// <summary>The cloud snapshot's name of a slot ("kelvaro_slot01").</summary>
    public static string cloudName(SaveSlot slot) => string.Format(CultureInfo.InvariantCulture, CLOUD_NAME_FORMAT, slot.ToString()).ToLowerInvariant();

    /// <summary>Writes the document at the next frame's autosave check.</summary>
    public void saveNow() => autoSaveTimer = 0f;

    protected override void Awake()
    {
        base.Awake();
        PlatformServices platform = World.Module<PlatformServices>();
        worker ??= platform.Worker;
        games ??= platform.Games;
        wallClock = platform.WallClock;
        charmManager?.initialize();
        skinManager?.initialize();
        collectableManager?.initialize();
    }

    protected override void Update()
    {
        float step = World.Time.UnscaledDeltaTime;
        // The play-time rule judges the frame's real length: the capped step would count a long stall as a third of
        // a second of play.
        countPlayTime(World.Time.RealDeltaTime);
        autoSave(step);
    }

    protected override void OnApplicationPause(bool paused) => isAppOnBackground = paused;

    private static string stamp(IWallClock clock) => clock.UtcNow.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    /// <summary>The write number of the next file of a slot: one more than any file of the slot and than the document's own.</summary>
    private static long nextSequence(DataFolder folder, SaveSlot slot, SaveState s)
    {
        if (!SlotSequence.TryGetValue(slot, out long known))
        {
            known = SaveFiles.highestSequence(folder, slot);
        }
        return Math.Min(Math.Max(known, s.writeSequence), SaveNormalizer.MAX_WRITE_SEQUENCE - 1) + 1;
    }

    private void writeDone(Exception? error)
    {
        if (error is null)
        {
            writesCompleted++;
        }
        else
        {
            // The document was not written: keep it marked so the next autosave tries again.
            hasChanged = true;
            Log.Error("VSK Save", $"Writing the save failed: {error.Message}");
        }
        if (_pendingSave is { } pending)
        {
            _pendingSave = null;
            update(pending, false);
        }
    }

    /// <summary>Adds a frame to the play-time counters; a frame of a second or more (a stall, a debugger, the app asleep) adds nothing.</summary>
    internal void countPlayTime(double step)
    {
        MainManager? main = MainManager.Instance;
        SaveState? d = _data;
        if (main is null || d is null || isAppOnBackground || !(step < 1.0))
        {
            return;
        }
        SceneName scene = main.currentSceneName;
        if (scene != SceneName.MainMenu)
        {
            d.totalPlayTime += step;
        }
        if (scene is >= SceneName.A1_L1 and <= SceneName.A4_L4_Boss or >= SceneName.DLC_One_A1 and <= SceneName.DLC_One_A4)
        {
            d.levelPlayTime += step;
        }
        else if (scene is >= SceneName.Challenges_A1 and <= SceneName.Challenges_Progression_A1)
        {
            challengePlayTime += step;
        }
        else if (scene is >= SceneName.MG01_Butcher and <= SceneName.MG04_Archer)
        {
            minigamePlayTime += step;
        }
    }

    internal void autoSave(float step)
    {
        if (!hasChanged || disableAutoSave || isSaving() || _data is null)
        {
            return;
        }
        // A level started on its own with a debug save writes nothing until play comes through the scene road.
        if (PlayerSpawner.Instance is { loadDebugSave: true } && !menuNavigation)
        {
            return;
        }
        if (autoSaveTimer <= 0f)
        {
            autoSaveTimer = autoSaveCooldown;
            update(_data, true);
        }
        else
        {
            autoSaveTimer -= step;
        }
    }

    private IEnumerator loadRoutine(SaveSlot slot)
    {
        _isLoading = true;
        lastLoadCloudTimedOut = false;
        long generation = ++_loadGeneration;
        _data = null;
        conflictLocal = null;
        conflictCloud = null;
        hasChanged = false;
        currentSlot = slot;
        DataFolder? f = resolveFolder();
        if (f is null)
        {
            Log.Error("VSK Save", "Cannot load: no data folder.");
            _isLoading = false;
            yield break;
        }
        // Whatever happens below (a callback or the service throwing included), the load ends: the local files
        // are used and the loading flag is cleared, so other slots and later loads still work.
        try
        {
            if (games is not { IsSignedIn: true } service)
            {
                _data = loadLocal(f, slot);
                _isLoading = false;
                yield break;
            }
            float clock = 0f;
            bool timedOut = false;
            service.SavedGames.OpenWithAutomaticConflictResolution(cloudName(slot), SavedGameDataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime,
                (status, meta) =>
                {
                    if (timedOut || generation != _loadGeneration)
                    {
                        return;
                    }
                    if (status != ServiceStatus.Success || meta is null)
                    {
                        Log.Warning("VSK Save", $"Opening the cloud save failed ({status}); using the local files.");
                        endLoad(f, slot, generation);
                        return;
                    }
                    try
                    {
                        service.SavedGames.ReadBinaryData(meta, (readStatus, bytes) =>
                        {
                            if (!timedOut && generation == _loadGeneration)
                            {
                                onSavedGameDataRead(f, readStatus, bytes, generation);
                            }
                        });
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        Log.Warning("VSK Save", $"Reading the cloud save failed ({e.GetType().Name}: {e.Message}); using the local files.");
                        endLoad(f, slot, generation);
                    }
                });
            while (_isLoading && generation == _loadGeneration && clock < CLOUD_TIMEOUT)
            {
                yield return null;
                clock += World.Time.UnscaledDeltaTime;
            }
            if (_isLoading && generation == _loadGeneration)
            {
                timedOut = true;
                lastLoadCloudTimedOut = true;
                Log.Warning("VSK Save", $"The cloud save did not answer within {CLOUD_TIMEOUT} s; using the local files.");
                endLoad(f, slot, generation);
            }
        }
        finally
        {
            if (_isLoading && generation == _loadGeneration)
            {
                Log.Warning("VSK Save", $"Loading {slot} stopped half-way; using the local files.");
                endLoad(f, slot, generation);
            }
        }
    }

    /// <summary>Ends a load, with the slot's newest local file unless the cloud comparison settled it, and clears the flag.</summary>
    private static void endLoad(DataFolder f, SaveSlot slot, long generation, bool resolved = false)
    {
        if (generation != _loadGeneration || !_isLoading)
        {
            return;
        }
        if (!resolved)
        {
            conflictLocal = null;
            conflictCloud = null;
            _data = loadLocal(f, slot);
        }
        _isLoading = false;
    }

    private void onSavedGameDataRead(DataFolder f, ServiceStatus status, byte[]? bytes, long generation)
    {
        Log.Info("VSK Save", "onSavedGameDataRead = " + status);
        bool resolved = false;
        try
        {
            if (status == ServiceStatus.Success)
            {
                compareWithCloud(f, bytes);
                resolved = true;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("VSK Save", $"Comparing with the cloud save failed ({e.GetType().Name}: {e.Message}); using the local files.");
        }
        finally
        {
            endLoad(f, currentSlot, generation, resolved);
        }
    }

    /// <summary>Sets the live document (or the conflict pair) from the local files and the cloud copy.</summary>
    private static void compareWithCloud(DataFolder f, byte[]? bytes)
    {
        SaveState? local = loadLocal(f, currentSlot);
        SaveState? cloud = null;
        if (bytes is { Length: > 0 })
        {
            SaveReadResult r = SaveText.read(bytes, cloudName(currentSlot));
            if (r.status == SaveReadStatus.Ok)
            {
                cloud = r.state!;
                if (cloud.version != SaveState.saveVersion)
                {
                    upgradeSave(cloud);
                }
                cloud.refreshPassives();
            }
            else
            {
                Log.Warning("VSK Save", $"The cloud copy is not usable ({r.status}: {r.detail}).");
            }
        }
        if (local is not null && cloud is null)
        {
            _data = local;
            Log.Info("VSK Save", "onSavedGameDataRead: using localData");
        }
        else if (local is not null && cloud is not null && local.Equals(cloud))
        {
            // The same progress: the cloud copy is used, keeping the longer play time of the two.
            cloud.totalPlayTime = Math.Max(cloud.totalPlayTime, local.totalPlayTime);
            _data = cloud;
            Log.Info("VSK Save", "onSavedGameDataRead: using cloudData");
        }
        else if (local is not null && cloud is not null)
        {
            _data = null;
            conflictLocal = local;
            conflictCloud = cloud;
            Log.Info("VSK Save", "onSavedGameDataRead: conflict");
        }
        else if (cloud is not null)
        {
            _data = cloud;
            Log.Info("VSK Save", "onSavedGameDataRead: using cloudData, no localData found");
        }
    }

    private IEnumerator cloudSaveRoutine(IGamesService service, SaveState s)
    {
        isCloudRunning = true;
        // However the commit goes (the service throwing, a time-out, the routine stopped), the flag comes down and a
        // save that waited for this one is started: a cloud save never stops later saves.
        try
        {
            float clock = 0f;
            bool timedOut = false;
            byte[] bytes = SaveText.writeUtf8(s);
            var cloudUpdate = new SavedGameUpdate(cloudPlayedTime(s.totalPlayTime), "Saved game at " + s.lastUpdated);
            service.SavedGames.OpenWithAutomaticConflictResolution(cloudName(currentSlot), SavedGameDataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime,
                (status, meta) =>
                {
                    if (timedOut)
                    {
                        return;
                    }
                    try
                    {
                        if (status == ServiceStatus.Success && meta is not null)
                        {
                            service.SavedGames.CommitUpdate(meta, cloudUpdate, bytes, static (_, _) => { });
                        }
                        else
                        {
                            Log.Warning("VSK Save", $"Opening the cloud save for writing failed ({status}); the local file is written.");
                        }
                    }
                    finally
                    {
                        isCloudRunning = false;
                    }
                });
            while (isCloudRunning && clock < CLOUD_TIMEOUT)
            {
                yield return null;
                clock += World.Time.UnscaledDeltaTime;
            }
            if (isCloudRunning)
            {
                timedOut = true;
                Log.Warning("VSK Save", "The cloud save did not answer in time; the local file is written.");
            }
        }
        finally
        {
            isCloudRunning = false;
        }
        if (_pendingSave is { } pending)
        {
            _pendingSave = null;
            update(pending, false);
        }
    }

    /// <summary>The played time the cloud metadata carry: the document's, kept to what a time span can hold.</summary>
    private static TimeSpan cloudPlayedTime(double seconds)
        => TimeSpan.FromSeconds(double.IsFinite(seconds) ? Math.Clamp(seconds, 0, SaveNormalizer.MAX_PLAY_TIME) : 0);

    private DataFolder? resolveFolder() => folder ??= World.Module<DataFolder>();

    private IBackgroundWorker? resolveWorker() => worker ??= World.Module<PlatformServices>().Worker;

    /// <summary>A short description of the live document for logs.</summary>
    public static string describe(SaveState s)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"scene {s.currentScene}, coins {s.coins}, levels {s.completedLevels.Count}, play time {playTimeText(s.totalPlayTime)}");
        return sb.ToString();
    }

    /// <summary>Seconds of play as hours, minutes and seconds ("1:02:05", "130:00:00"); whole seconds, rounded down.</summary>
    public static string playTimeText(double seconds)
    {
        long whole = double.IsFinite(seconds) && seconds > 0 ? (long)Math.Min(seconds, SaveNormalizer.MAX_PLAY_TIME) : 0;
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 3600}:{whole / 60 % 60:00}:{whole % 60:00}");
    }
}
