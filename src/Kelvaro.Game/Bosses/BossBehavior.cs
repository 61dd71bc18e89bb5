using System.Collections;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Routines;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Bosses;

/// <summary>
/// One attack of a boss, as a tuning asset: its numbers are content, and its run starts a timed routine tagged with
/// the routine tag the boss hands it, so killing the boss's routines stops the attack too. The run state lives on the
/// asset (every list holding the same asset shares it), so a boss resets its assets when its fight restarts.
/// </summary>
public abstract class BossBehavior<T> : DataAsset
    where T : BaseBehavior
{
    private RoutineScheduler? _routines;

    /// <summary>The attack's routine is running (set and cleared by the attacks that report through it).</summary>
    public bool isRunning { get; set; }

    /// <summary>The routine started by the last <see cref="attack"/>.</summary>
    public RoutineHandle handle { get; protected set; }

    /// <summary>Stops the attack: the flag falls and the last routine is killed.</summary>
    public virtual void reset()
    {
        isRunning = false;
        if (handle.IsValid)
        {
            _routines?.Kill(handle);
        }
        handle = default;
    }

    /// <summary>Starts the attack's routine on <paramref name="boss"/>, tagged <paramref name="guid"/>.</summary>
    public virtual void attack(T boss, string guid)
    {
    }

    /// <summary>Starts <paramref name="routine"/> for <paramref name="boss"/> in <paramref name="segment"/> and keeps its handle.</summary>
    protected void run(T boss, IEnumerator routine, string guid, RoutineSegment segment)
    {
        _routines = boss.World.Routines;
        handle = _routines.Start(routine, segment, guid);
    }
}
