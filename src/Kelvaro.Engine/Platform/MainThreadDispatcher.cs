using System.Collections.Concurrent;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;

namespace Kelvaro.Engine.Platform;

/// <summary>
/// Delivers callbacks on the main thread at the start of a frame (the <see cref="FramePhase.Input"/> phase), after
/// a delay in unscaled seconds, so platform answers arrive while the game is frozen too. <see cref="Post"/> may be
/// called from any thread; a callback posted during a frame runs in a later frame, never inside the call that posts
/// it. Callbacks due in the same frame run in the order they fall due, then in the order they were posted. A
/// callback that throws is logged; the others still run.
/// </summary>
public sealed class MainThreadDispatcher : IWorldModule<MainThreadDispatcher>
{
    public const string SystemName = "Platform.Dispatch";

    private readonly World _world;
    private readonly ConcurrentQueue<(Action action, double delay)> _incoming = new();
    private readonly List<Pending> _pending = [];
    private readonly List<Pending> _due = [];
    private long _sequence;
    private bool _pumping;

    private MainThreadDispatcher(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Input, SystemName, Pump);
    }

    /// <summary>Callbacks posted and not yet run (those still crossing from other threads included).</summary>
    public int PendingCount => _pending.Count + _incoming.Count;

    public static MainThreadDispatcher Create(World world) => new(world);

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="delaySeconds"/> of unscaled time have passed.</summary>
    public void Post(Action action, double delaySeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(action);
        _incoming.Enqueue((action, double.IsFinite(delaySeconds) ? Math.Max(0, delaySeconds) : double.PositiveInfinity));
    }

    /// <summary>Runs what is due now; the frame loop calls it, and a host may between frames.</summary>
    public void Pump()
    {
        double now = _world.Time.UnscaledTime;
        while (_incoming.TryDequeue(out (Action action, double delay) item))
        {
            // The delay counts from the first frame that sees the callback, so a post made between frames waits
            // as long as one made inside a frame.
            _pending.Add(new Pending(item.action, now + item.delay, ++_sequence));
        }
        if (_pending.Count == 0 || _pumping)
        {
            return;
        }
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Due <= now + 1e-9)
            {
                _due.Add(_pending[i]);
                _pending.RemoveAt(i);
            }
        }
        if (_due.Count == 0)
        {
            return;
        }
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        _pumping = true;
        try
        {
            foreach (Pending p in _due)
            {
                try
                {
                    p.Action();
                }
                catch (Exception e)
                {
                    Log.Error("Platform", $"A main-thread callback threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                    if (_world.RethrowCallbackErrors)
                    {
                        throw;
                    }
                }
            }
        }
        finally
        {
            _due.Clear();
            _pumping = false;
        }
    }

    private readonly record struct Pending(Action Action, double Due, long Sequence);
}
