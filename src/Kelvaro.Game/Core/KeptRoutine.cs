using System.Collections;
using Kelvaro.Engine.Routines;

namespace Kelvaro.Game.Core;

/// <summary>
/// A routine a behaviour keeps and plays again and again (a cast, a jump, a dive), so that starting it makes
/// nothing. Its steps are one method of the owner, called with the step's number from 0: it acts, then answers what
/// to wait for before the next step (a wait, or null for the next frame) or <see cref="end"/>. What a run needs
/// between its steps lives in the owner's fields. It runs under the owner's tag, so the owner's <c>killRoutines</c>
/// stops it like any of its routines; started again while it plays, the run that plays stops first.
/// </summary>
public sealed class KeptRoutine : IEnumerator, IDisposable
{
    /// <summary>What a step answers when the run is over.</summary>
    public static readonly object end = new();

    private readonly BaseBehavior _owner;
    private readonly Func<int, object?> _step;
    private readonly RoutineSegment _segment;
    private RoutineHandle _handle;
    private int _next;
    private int _run;
    private bool _playing;

    public KeptRoutine(BaseBehavior owner, Func<int, object?> step, RoutineSegment segment = RoutineSegment.Update)
    {
        _owner = owner;
        _step = step;
        _segment = segment;
    }

    /// <summary>
    /// A wait of <paramref name="seconds"/> for a step to answer: the one in <paramref name="kept"/> while its length
    /// is the same (a wait is only read when it is answered, so one serves every run), else a new one kept there.
    /// </summary>
    public static WaitSeconds wait(ref WaitSeconds? kept, double seconds)
    {
        if (kept is null || kept.Seconds != seconds)
        {
            kept = Wait.Seconds(seconds);
        }
        return kept;
    }

    /// <summary>Whether a run is playing (neither over nor stopped).</summary>
    public bool isPlaying => _playing;

    public object? Current { get; private set; }

    /// <summary>Plays the steps from the first, which runs now.</summary>
    public void start()
    {
        if (_playing)
        {
            _owner.World.Routines.Kill(_handle);
            _playing = false;
        }
        int run = ++_run;
        _next = 0;
        _playing = true;
        Current = null;
        RoutineHandle handle = _owner.startRoutine(this, _segment);
        // A first step that started the routine again has already handed it to the newer run.
        if (run == _run)
        {
            _handle = handle;
        }
    }

    public bool MoveNext()
    {
        if (!_playing)
        {
            return false;
        }
        int run = _run;
        object? wait = _step(_next++);
        if (run != _run)
        {
            // The step started the routine again: this run is over and the new one plays on.
            return false;
        }
        if (ReferenceEquals(wait, end))
        {
            _playing = false;
            Current = null;
            return false;
        }
        Current = wait;
        return true;
    }

    /// <summary>The run was stopped (its routine killed).</summary>
    public void Dispose()
    {
        _playing = false;
        Current = null;
    }

    public void Reset() => throw new NotSupportedException();
}
