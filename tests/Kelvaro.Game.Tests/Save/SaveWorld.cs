using Kelvaro.Engine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Services;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Save;

/// <summary>
/// A world with a data manager over a temporary data folder, the inline worker, the local games service (signed
/// out unless a test signs in) and a wall clock the test moves. Frames are 1/10 s.
/// </summary>
internal sealed class SaveWorld : IDisposable
{
    public SaveWorld()
    {
        root = Path.Combine(Path.GetTempPath(), "kelvaro-save-" + Guid.NewGuid().ToString("N"));
        world = new World(new SteppedClock(0.1)) { RethrowCallbackErrors = true };
        World.Current = world;
        Log.AddSink(log);
        platform = world.Module<PlatformServices>();
        platform.WallClock = clock;
        manager = world.CreateObject("DataManager").AddComponent<DataManager>();
        folder = new DataFolder(root);
        manager.folder = folder;
        manager.wallClock = clock;
    }

    public World world { get; }

    public PlatformServices platform { get; }

    public DataManager manager { get; }

    public DataFolder folder { get; }

    public string root { get; }

    public FixedWallClock clock { get; } = new(new DateTimeOffset(2026, 3, 29, 0, 30, 0, TimeSpan.Zero));

    public RecordingLogSink log { get; } = new();

    public LocalGamesService games => platform.LocalGames!;

    public IReadOnlyList<string> files(SaveSlot slot = SaveSlot.Slot01) => SaveFiles.GetAllSaveFiles(folder, slot);

    public void signIn()
    {
        ServiceStatus? status = null;
        games.Activate();
        games.SignInManually(s => status = s);
        world.RunUntil(() => status is not null, 100);
        Assert.Equal(ServiceStatus.Success, status);
    }

    /// <summary>Saves and lets the worker's pause pass, moving the wall clock on by a minute.</summary>
    public void saveAndSettle(SaveState s)
    {
        DataManager.save(s);
        world.RunUntil(() => !DataManager.isSaving(), 400);
        clock.Advance(TimeSpan.FromMinutes(1));
    }

    public SaveState? loadAndWait(SaveSlot slot = SaveSlot.Slot01)
    {
        DataManager.load(slot);
        world.RunUntil(() => !DataManager.isLoading(), 400);
        return DataManager.data;
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        World.Current = null;
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
