using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tweens;

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Each loop plays from the start again.</summary>
    Restart = 0,

    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo = 1,
}

/// <summary>
/// A change over time. Made by <see cref="TweenManager"/> or the extension methods in <see cref="TweenExtensions"/>,
/// configured fluently (<c>.SetEase(...).SetDelay(...).OnComplete(...)</c>) in the same frame, and played from the
/// next frame on by the manager in the tweens phase of the frame, on scaled time unless <see cref="SetUpdate"/> says
/// unscaled. Start values are read when the tween starts (after its delay). A tween whose target object is destroyed
/// stops quietly.
/// </summary>
public abstract class Tween
{
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;
    private double _position;
    private bool _started;

    /// <summary>The object the tween changes (a transform, a material, ...), used to kill tweens by target.</summary>
    public object? Target { get; internal set; }

    public object? Id { get; private set; }

    public float Delay { get; private set; }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; protected set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public AnimationCurve? EaseCurve { get; private set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public bool Unscaled { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>True until it completes or is killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Seconds played so far, the delay included.</summary>
    public double Position => _position;

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * Loops);

    internal TweenManager? Manager { get; set; }

    /// <summary>
    /// Whether the tween is over (completed or killed) and its manager has let it go (at the end of the tweens phase
    /// that found it over), so that it may be played again instead of making a new one.
    /// </summary>
    public bool CanReplay => !IsActive && Manager is null && !InSequence;

    internal bool InSequence { get; set; }

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        EaseCurve = null;
        return this;
    }

    /// <summary>Eases by a designer curve over 0..1.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        EaseCurve = curve;
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    /// <summary>Plays on unscaled time (keeps running while the game is frozen).</summary>
    public Tween SetUpdate(bool unscaled)
    {
        Unscaled = unscaled;
        return this;
    }

    public Tween SetId(object id)
    {
        Id = id;
        return this;
    }

    public Tween SetTarget(object target)
    {
        Target = target;
        return this;
    }

    public Tween OnStart(Action action)
    {
        _onStart += action;
        return this;
    }

    public Tween OnUpdate(Action action)
    {
        _onUpdate += action;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    public Tween OnKill(Action action)
    {
        _onKill += action;
        return this;
    }

    public Tween Pause()
    {
        IsPaused = true;
        return this;
    }

    public Tween Play()
    {
        IsPaused = false;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete && Loops >= 0)
        {
            Seek(TotalDuration);
        }
        if (IsKilled)
        {
            return;
        }
        IsKilled = true;
        Invoke(_onKill, "OnKill");
    }

    /// <summary>Jumps to the end (the end value, completion called) now.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Advances by the frame's time; true when the tween is done and can be dropped.</summary>
    internal bool Tick(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive)
        {
            return true;
        }
        if (TargetGone())
        {
            IsKilled = true;
            return true;
        }
        if (IsPaused)
        {
            return false;
        }
        Seek(_position + (Unscaled ? unscaledDelta : scaledDelta));
        return !IsActive;
    }

    /// <summary>Moves to an absolute position (delay included), applying the value and calling back as it passes.</summary>
    internal void Seek(double position)
    {
        if (IsKilled)
        {
            return;
        }
        _position = Math.Max(0, position);
        if (_position < Delay)
        {
            return;
        }
        if (!_started)
        {
            _started = true;
            try
            {
                Begin();
            }
            catch (Exception e)
            {
                Log.Error("Tweens", $"A tween on {Target ?? "(no target)"} failed to start: {e.Message}");
                IsKilled = true;
                return;
            }
            Invoke(_onStart, "OnStart");
        }
        double played = _position - Delay;
        bool finished = Loops >= 0 && played >= (double)Duration * Loops - 1e-9;
        float local;
        int loop;
        if (Duration <= 0f)
        {
            loop = Math.Max(0, Loops - 1);
            local = 1f;
            finished = Loops >= 0 || finished;
        }
        else if (finished)
        {
            loop = Loops - 1;
            local = 1f;
        }
        else
        {
            loop = (int)Math.Floor(played / Duration);
            local = (float)((played - ((double)loop * Duration)) / Duration);
        }
        if (LoopType == LoopType.Yoyo && loop % 2 == 1)
        {
            local = 1f - local;
        }
        float eased = EaseCurve is not null ? EaseCurve.Evaluate(local) : Easing.Evaluate(Ease, local);
        try
        {
            Apply(eased);
        }
        catch (Exception e)
        {
            Log.Error("Tweens", $"A tween on {Target ?? "(no target)"} failed: {e.Message}");
            IsKilled = true;
            return;
        }
        Invoke(_onUpdate, "OnUpdate");
        if (finished && !IsComplete)
        {
            IsComplete = true;
            Invoke(_onComplete, "OnComplete");
        }
    }

    /// <summary>Back to its start to be played again, its settings and callbacks kept; only when <see cref="CanReplay"/>.</summary>
    protected void Rewind()
    {
        _position = 0;
        _started = false;
        IsComplete = false;
        IsKilled = false;
        IsPaused = false;
    }

    /// <summary>Reads start values; called once, when the delay has passed.</summary>
    protected abstract void Begin();

    /// <summary>Sets the value for eased progress (0 at the start, 1 at the end; may overshoot).</summary>
    protected abstract void Apply(float eased);

    private bool TargetGone() => Target switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    private void Invoke(Action? action, string name)
    {
        if (action is null)
        {
            return;
        }
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error("Tweens", $"{name} of a tween on {Target ?? "(no target)"} threw {e.GetType().Name}: {e.Message}");
        }
    }
}

/// <summary>A tween of any value type between a start read at start time and an end.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T>? _add;
    private readonly T _end;
    private readonly bool _relative;
    private T _start = default!;
    private T _to = default!;

    /// <param name="add">Needed only for relative tweens (<paramref name="relative"/>: the end is added to the start).</param>
    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, bool relative = false, Func<T, T, T>? add = null)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        _relative = relative;
        _add = add;
        Duration = MathF.Max(0f, duration);
        if (relative && add is null)
        {
            throw new ArgumentException("A relative tween needs an add function.", nameof(add));
        }
    }

    /// <summary>Starts from a fixed value instead of the current one.</summary>
    public bool HasFixedStart { get; private set; }

    public ValueTween<T> From(T start)
    {
        _start = start;
        HasFixedStart = true;
        return this;
    }

    protected override void Begin()
    {
        if (!HasFixedStart)
        {
            _start = _getter();
        }
        _to = _relative ? _add!(_start, _end) : _end;
    }

    protected override void Apply(float eased) => _setter(_lerp(_start, _to, eased));
}

/// <summary>A tween that only waits and calls back (delayed calls and sequence intervals).</summary>
public sealed class IntervalTween : Tween
{
    public IntervalTween(float duration)
    {
        Duration = MathF.Max(0f, duration);
    }

    protected override void Begin()
    {
    }

    protected override void Apply(float eased)
    {
    }
}
