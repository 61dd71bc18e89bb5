using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Platform;

/// <summary>One piece of background work: its completion (with the error it threw, if any).</summary>
public sealed class BackgroundWork
{
    private readonly TaskCompletionSource<Exception?> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when the worker is free again; its value is what the work threw, or null.</summary>
    public Task<Exception?> Completion => _done.Task;

    internal void Finish(Exception? error) => _done.TrySetResult(error);
}

/// <summary>
/// The game's one background worker: one item at a time. <see cref="TryQueue"/> refuses work while an item runs (or
/// while it is held after its work). The busy flag is cleared in every case, also when the work throws, so later
/// work goes on; the error is logged and passed to <c>done</c>.
/// </summary>
public interface IBackgroundWorker
{
    bool IsBusy { get; }

    /// <summary>
    /// Starts <paramref name="work"/> unless an item runs; null when refused. <paramref name="holdSeconds"/> keeps the
    /// worker busy that long after the work ends (a pause between writes). <paramref name="done"/> runs on the main
    /// thread afterwards with what the work threw, or null.
    /// </summary>
    BackgroundWork? TryQueue(Action work, double holdSeconds = 0, Action<Exception?>? done = null);
}

/// <summary>Runs work on the thread pool; answers come back through the main-thread dispatcher.</summary>
public sealed class ThreadPoolWorker(MainThreadDispatcher dispatcher) : IBackgroundWorker
{
    private int _busy;

    public bool IsBusy => Volatile.Read(ref _busy) != 0;

    public BackgroundWork? TryQueue(Action work, double holdSeconds = 0, Action<Exception?>? done = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (Interlocked.CompareExchange(ref _busy, 1, 0) != 0)
        {
            return null;
        }
        var item = new BackgroundWork();
        _ = Task.Run(async () =>
        {
            Exception? error = null;
            try
            {
                work();
            }
            catch (Exception e)
            {
                error = e;
                Log.Error("Worker", $"Background work threw {e.GetType().Name}: {e.Message}");
            }
            try
            {
                if (holdSeconds > 0 && double.IsFinite(holdSeconds))
                {
                    await Task.Delay(TimeSpan.FromSeconds(holdSeconds)).ConfigureAwait(false);
                }
            }
            finally
            {
                Volatile.Write(ref _busy, 0);
                if (done is not null)
                {
                    dispatcher.Post(() => done(error));
                }
                item.Finish(error);
            }
        });
        return item;
    }
}

/// <summary>
/// Runs work at once on the calling thread, and holds the worker busy for the hold time on the world's unscaled
/// clock: the headless host and tests get the same one-at-a-time rule, deterministically.
/// </summary>
public sealed class InlineWorker(MainThreadDispatcher dispatcher) : IBackgroundWorker
{
    public bool IsBusy { get; private set; }

    public BackgroundWork? TryQueue(Action work, double holdSeconds = 0, Action<Exception?>? done = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (IsBusy)
        {
            return null;
        }
        IsBusy = true;
        var item = new BackgroundWork();
        Exception? error = null;
        try
        {
            work();
        }
        catch (Exception e)
        {
            error = e;
            Log.Error("Worker", $"Background work threw {e.GetType().Name}: {e.Message}");
        }
        dispatcher.Post(
            () =>
            {
                IsBusy = false;
                item.Finish(error);
                done?.Invoke(error);
            },
            Math.Max(0, holdSeconds));
        return item;
    }
}
