namespace Kelvaro.Engine.Tweens;

/// <summary>
/// Tweens placed on one timeline: appended one after another, joined to run with the last appended one, or inserted
/// at a time. The sequence owns its tweens: they play only through it (and are killed with it).
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(double Start, Tween Tween)> _items = [];
    private readonly List<(double Time, Action Action, bool Done)> _callbacks = [];
    private double _lastAppendStart;

    public Sequence()
    {
        // A sequence runs its timeline linearly; easing belongs to its tweens.
        SetEase(Ease.Linear);
    }

    public Sequence Append(Tween tween)
    {
        _lastAppendStart = Duration;
        Add(Duration, tween);
        return this;
    }

    /// <summary>Runs with the tween appended last (or from the start when nothing was appended).</summary>
    public Sequence Join(Tween tween)
    {
        Add(_lastAppendStart, tween);
        return this;
    }

    public Sequence Insert(float time, Tween tween)
    {
        Add(Math.Max(0f, time), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds) => Append(new IntervalTween(seconds));

    public Sequence AppendCallback(Action action)
    {
        _callbacks.Add((Duration, action, false));
        return this;
    }

    public Sequence InsertCallback(float time, Action action)
    {
        _callbacks.Add((time, action, false));
        Duration = MathF.Max(Duration, time);
        return this;
    }

    protected override void Begin()
    {
    }

    protected override void Apply(float eased)
    {
        double local = eased * Duration;
        foreach ((double start, Tween tween) in _items)
        {
            if (local >= start || tween.Position > 0)
            {
                tween.Seek(local - start);
            }
        }
        for (int i = 0; i < _callbacks.Count; i++)
        {
            (double time, Action action, bool done) = _callbacks[i];
            if (!done && local >= time - 1e-9)
            {
                _callbacks[i] = (time, action, true);
                action();
            }
        }
    }

    private void Add(double start, Tween tween)
    {
        if (tween.InSequence)
        {
            throw new InvalidOperationException("A tween can be in one sequence only.");
        }
        tween.Manager?.Detach(tween);
        tween.InSequence = true;
        if (double.IsInfinity(tween.TotalDuration))
        {
            throw new InvalidOperationException("An endlessly looping tween cannot be placed in a sequence.");
        }
        _items.Add((start, tween));
        Duration = MathF.Max(Duration, (float)(start + tween.TotalDuration));
    }
}
