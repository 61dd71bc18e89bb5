using System.Collections;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Routines;

/// <summary>
/// Runs routines (C# iterators) in four segments of the frame. A routine's first step runs inside
/// <see cref="Start(IEnumerator, RoutineSegment, string?)"/>; later steps run when its segment runs and its wait is
/// over. Routines belong to no object: they keep running when whoever started them is deactivated, and stop when
/// killed by handle or tag, when they end, or when a step throws (the error is logged).
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Time _time;
    private readonly List<Routine>[] _segments = [[], [], [], []];
    private readonly Dictionary<long, Routine> _byId = [];
    private readonly int[] _walking = new int[4];

    // Entries of ended routines, for the next starts: a routine's first step runs inside Start, so starting routines
    // every frame (a dash, a knock-back) would otherwise make an entry and its stack each time.
    private readonly Stack<Routine> _free = new();
    private long _nextId;
    private long _physicsSteps;

    public RoutineScheduler(Time time)
    {
        _time = time;
    }

    /// <summary>Routines alive now, in every segment.</summary>
    public int Count => _byId.Count;

    /// <summary>Starts a routine; its first step runs now. Returns <see cref="RoutineHandle.None"/> when it ended in that step.</summary>
    public RoutineHandle Start(IEnumerator routine, RoutineSegment segment = RoutineSegment.Update, string? tag = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Routine r = _free.Count > 0 ? _free.Pop() : new Routine();
        r.Begin(++_nextId, segment, tag);
        r.Stack.Push(routine);
        _byId.Add(r.Id, r);
        _segments[(int)segment].Add(r);
        Step(r);
        return r.Finished ? RoutineHandle.None : new RoutineHandle(r.Id);
    }

    public bool IsRunning(RoutineHandle handle) => handle.IsValid && _byId.ContainsKey(handle.Id);

    public bool IsPaused(RoutineHandle handle) => _byId.TryGetValue(handle.Id, out Routine? r) && r.Paused;

    public void Kill(RoutineHandle handle)
    {
        if (_byId.TryGetValue(handle.Id, out Routine? r))
        {
            Finish(r);
        }
    }

    /// <summary>Kills every routine with this tag; returns how many.</summary>
    public int KillByTag(string tag)
    {
        int killed = 0;
        foreach (List<Routine> list in _segments)
        {
            foreach (Routine r in list)
            {
                if (!r.Finished && string.Equals(r.Tag, tag, StringComparison.Ordinal))
                {
                    Finish(r);
                    killed++;
                }
            }
        }
        return killed;
    }

    public void KillAll()
    {
        foreach (List<Routine> list in _segments)
        {
            foreach (Routine r in list)
            {
                Finish(r);
            }
        }
    }

    public int CountByTag(string tag)
    {
        int n = 0;
        foreach (Routine r in _byId.Values)
        {
            if (string.Equals(r.Tag, tag, StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>Holds a routine where it is; its waits stand still (timed waits resume with the time they had left).</summary>
    public void Pause(RoutineHandle handle)
    {
        if (_byId.TryGetValue(handle.Id, out Routine? r) && !r.Paused)
        {
            r.Paused = true;
            r.PausedAt = SegmentTime(r);
        }
    }

    public void Resume(RoutineHandle handle)
    {
        if (_byId.TryGetValue(handle.Id, out Routine? r) && r.Paused)
        {
            r.Paused = false;
            double held = SegmentTime(r) - r.PausedAt;
            r.WaitUntilTime += held;
        }
    }

    public void PauseByTag(string tag)
    {
        foreach (Routine r in _byId.Values)
        {
            if (string.Equals(r.Tag, tag, StringComparison.Ordinal))
            {
                Pause(new RoutineHandle(r.Id));
            }
        }
    }

    public void ResumeByTag(string tag)
    {
        foreach (Routine r in _byId.Values)
        {
            if (string.Equals(r.Tag, tag, StringComparison.Ordinal))
            {
                Resume(new RoutineHandle(r.Id));
            }
        }
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds on the segment's clock.</summary>
    public RoutineHandle Invoke(Action action, double delay, RoutineSegment segment = RoutineSegment.Update, string? tag = null)
        => Start(InvokeRoutine(action, delay), segment, tag);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds until killed.</summary>
    public RoutineHandle InvokeRepeating(Action action, double delay, double interval, RoutineSegment segment = RoutineSegment.Update, string? tag = null)
    {
        if (interval <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "A repeating call needs an interval above 0.");
        }
        return Start(RepeatRoutine(action, delay, interval), segment, tag);
    }

    /// <summary>Runs one segment. The frame loop calls this; tests may too.</summary>
    public void RunSegment(RoutineSegment segment)
    {
        List<Routine> list = _segments[(int)segment];
        int s = (int)segment;
        _walking[s]++;
        try
        {
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                Routine r = list[i];
                // A routine that already stepped in this frame (or physics step) waits for the next one, so a
                // "yield return null" right after being started always means the next frame.
                if (r.Finished || r.Paused || r.LastStepMark == StepMark(r.Segment) || !Ready(r))
                {
                    continue;
                }
                Step(r);
            }
        }
        finally
        {
            _walking[s]--;
            if (_walking[s] == 0)
            {
                Compact(list);
            }
        }
    }

    /// <summary>Drops the ended routines from a segment's list, keeping the order, and keeps their entries for reuse.</summary>
    private void Compact(List<Routine> list)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            Routine r = list[i];
            if (!r.Finished)
            {
                list[kept++] = r;
            }
            else if (r.Stepping == 0)
            {
                // One still inside its own step (it ended itself, and the step is being unwound) is left to the
                // collector: its step reads it again on the way out.
                _free.Push(r);
            }
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    /// <summary>Tells waiting routines that a physics step ran.</summary>
    public void NotePhysicsStep() => _physicsSteps++;

    private static IEnumerator InvokeRoutine(Action action, double delay)
    {
        if (delay > 0)
        {
            yield return new WaitSeconds(delay);
        }
        action();
    }

    private static IEnumerator RepeatRoutine(Action action, double delay, double interval)
    {
        if (delay > 0)
        {
            yield return new WaitSeconds(delay);
        }
        var wait = new WaitSeconds(interval);
        while (true)
        {
            action();
            yield return wait;
        }
    }

    private double SegmentTime(Routine r) => r.Segment switch
    {
        RoutineSegment.FixedUpdate => _time.FixedTime,
        RoutineSegment.LateUpdate => _time.UnscaledTime,
        _ => _time.ScaledTime,
    };

    private bool Ready(Routine r)
    {
        switch (r.Wait)
        {
            case WaitKind.None:
                return true;
            case WaitKind.Time:
                // Times are sums of float frame deltas: a microsecond of slack keeps "after 0.1 s" from slipping a frame.
                return SegmentTime(r) >= r.WaitUntilTime - 1e-6;
            case WaitKind.UnscaledTime:
                return _time.UnscaledTime >= r.WaitUntilTime - 1e-6;
            case WaitKind.Frames:
                return --r.FramesLeft <= 0;
            case WaitKind.PhysicsStep:
                return _physicsSteps > r.PhysicsStepMark;
            case WaitKind.While:
                return !Evaluate(r, r.Condition!);
            case WaitKind.Until:
                return Evaluate(r, r.Condition!);
            case WaitKind.Routine:
                return !_byId.ContainsKey(r.AwaitedId);
            default:
                return true;
        }
    }

    private bool Evaluate(Routine r, Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            Log.Error("Routines", $"A wait condition of routine {r.Id} ({r.Tag ?? "untagged"}) threw {e.GetType().Name}: {e.Message}");
            Finish(r);
            return false;
        }
    }

    private long StepMark(RoutineSegment segment) => segment == RoutineSegment.FixedUpdate ? _physicsSteps : _time.FrameCount;

    private void Step(Routine r)
    {
        r.Stepping++;
        try
        {
            StepOnce(r);
        }
        finally
        {
            r.Stepping--;
        }
    }

    private void StepOnce(Routine r)
    {
        r.Wait = WaitKind.None;
        r.LastStepMark = StepMark(r.Segment);
        while (!r.Finished)
        {
            IEnumerator top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error("Routines", $"Routine {r.Id} ({r.Tag ?? "untagged"}) threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                Finish(r);
                return;
            }
            if (r.Finished)
            {
                return;
            }
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    Finish(r);
                    return;
                }
                // The nested routine ended: its parent continues in this same step.
                continue;
            }
            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                r.Stack.Push(nested);
                continue;
            }
            SetWait(r, yielded);
            return;
        }
    }

    private void SetWait(Routine r, object? yielded)
    {
        switch (yielded)
        {
            case null:
                r.Wait = WaitKind.None;
                break;
            case WaitSeconds s:
                r.Wait = WaitKind.Time;
                r.WaitUntilTime = SegmentTime(r) + s.Seconds;
                break;
            case WaitUnscaledSeconds u:
                r.Wait = WaitKind.UnscaledTime;
                r.WaitUntilTime = _time.UnscaledTime + u.Seconds;
                break;
            case WaitFrames f:
                r.Wait = WaitKind.Frames;
                r.FramesLeft = f.Frames;
                break;
            case WaitForPhysicsStep:
                r.Wait = WaitKind.PhysicsStep;
                r.PhysicsStepMark = _physicsSteps;
                break;
            case WaitWhile w:
                r.Wait = WaitKind.While;
                r.Condition = w.Condition;
                break;
            case WaitUntil u:
                r.Wait = WaitKind.Until;
                r.Condition = u.Condition;
                break;
            case RoutineHandle h:
                r.Wait = WaitKind.Routine;
                r.AwaitedId = h.Id;
                break;
            case float seconds:
                r.Wait = WaitKind.Time;
                r.WaitUntilTime = SegmentTime(r) + seconds;
                break;
            case double seconds:
                r.Wait = WaitKind.Time;
                r.WaitUntilTime = SegmentTime(r) + seconds;
                break;
            default:
                Log.Warning("Routines", $"Routine {r.Id} yielded {yielded.GetType().Name}, which is not a wait; treated as one frame.");
                r.Wait = WaitKind.None;
                break;
        }
    }

    private void Finish(Routine r)
    {
        if (r.Finished)
        {
            return;
        }
        r.Finished = true;
        r.Condition = null;
        _byId.Remove(r.Id);
        while (r.Stack.Count > 0)
        {
            if (r.Stack.Pop() is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    Log.Error("Routines", $"Disposing routine {r.Id} threw {e.GetType().Name}: {e.Message}");
                }
            }
        }
        // The entry leaves its segment's list at that segment's next run.
    }

    private enum WaitKind
    {
        None,
        Time,
        UnscaledTime,
        Frames,
        PhysicsStep,
        While,
        Until,
        Routine,
    }

    private sealed class Routine
    {
        public readonly Stack<IEnumerator> Stack = new(2);
        public long Id;
        public RoutineSegment Segment;
        public string? Tag;
        public int Stepping;
        public bool Finished;
        public bool Paused;
        public double PausedAt;
        public WaitKind Wait;
        public double WaitUntilTime;
        public int FramesLeft;
        public long PhysicsStepMark;
        public long LastStepMark = -1;
        public long AwaitedId;
        public Func<bool>? Condition;

        /// <summary>Makes the entry a fresh routine's (a new one, or one that ended and left its list).</summary>
        public void Begin(long id, RoutineSegment segment, string? tag)
        {
            Id = id;
            Segment = segment;
            Tag = tag;
            Stack.Clear();
            Finished = false;
            Paused = false;
            PausedAt = 0;
            Wait = WaitKind.None;
            WaitUntilTime = 0;
            FramesLeft = 0;
            PhysicsStepMark = 0;
            LastStepMark = -1;
            AwaitedId = 0;
            Condition = null;
        }
    }
}
