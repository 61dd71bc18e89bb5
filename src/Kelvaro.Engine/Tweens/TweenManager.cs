using Kelvaro.Engine.Hosting;

namespace Kelvaro.Engine.Tweens;

/// <summary>
/// Plays the world's tweens in the tweens phase of every frame. A tween made during a frame first moves in the next
/// frame's tweens phase (and a tween made in the tweens phase itself, the frame after).
/// </summary>
public sealed class TweenManager : IWorldModule<TweenManager>
{
    private readonly World _world;
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _added = [];
    private readonly List<Tween> _killing = [];
    private readonly Random _random;
    private bool _ticking;

    private TweenManager(World world)
    {
        _world = world;
        _random = new Random(world.Seed ^ 0x5EED);
        world.AddSystem(FramePhase.Tweens, "Tweens", Tick);
    }

    /// <summary>Tweens playing or waiting now.</summary>
    public int Count => _tweens.Count + _added.Count;

    /// <summary>Random source for shakes, seeded from the world so runs repeat.</summary>
    public Random Random => _random;

    public static TweenManager Create(World world) => new(world);

    /// <summary>Starts managing a tween made by hand (the helpers here do this for you).</summary>
    public T Add<T>(T tween)
        where T : Tween
    {
        if (tween.Manager is not null || tween.InSequence)
        {
            return tween;
        }
        tween.Manager = this;
        _added.Add(tween);
        return tween;
    }

    /// <summary>Tweens any value through a getter and setter.</summary>
    public ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        => Add(new ValueTween<T>(getter, setter, end, duration, lerp));

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onStep"/> every frame.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onStep)
    {
        float value = from;
        return Add(new ValueTween<float>(() => value, v =>
        {
            value = v;
            onStep(v);
        }, to, duration, static (a, b, t) => a + ((b - a) * t)).From(from));
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds (scaled unless <paramref name="unscaled"/>).</summary>
    public Tween DelayedCall(float delay, Action action, bool unscaled = false)
        => Add(new IntervalTween(0f)).SetDelay(delay).SetUpdate(unscaled).OnComplete(action);

    public Sequence Sequence() => Add(new Sequence());

    /// <summary>
    /// Kills every tween on this target; with <paramref name="complete"/> they jump to their ends first. Returns how
    /// many. Nothing is made, whether the target has tweens or not (a hit kills the last hit's tweens first).
    /// </summary>
    public int Kill(object target, bool complete = false) => IsTweening(target) ? KillWhere(KillBy.Target, target, complete) : 0;

    public int KillById(object id, bool complete = false) => KillWhere(KillBy.Id, id, complete);

    public void KillAll(bool complete = false) => KillWhere(KillBy.All, null, complete);

    public bool IsTweening(object target)
    {
        foreach (Tween t in _tweens)
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }
        foreach (Tween t in _added)
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }
        return false;
    }

    internal void Detach(Tween tween)
    {
        _added.Remove(tween);
        if (!_ticking)
        {
            _tweens.Remove(tween);
        }
        else
        {
            int i = _tweens.IndexOf(tween);
            if (i >= 0)
            {
                _tweens[i] = new IntervalTween(0f);
                _tweens[i].Kill();
            }
        }
        tween.Manager = null;
    }

    private enum KillBy
    {
        Target,
        Id,
        All,
    }

    /// <summary>
    /// Kills the playing tweens that match, then the waiting ones (those the first kills' callbacks made among them).
    /// Each list is looked at as it was when its turn came, so callbacks may add and kill tweens meanwhile.
    /// </summary>
    private int KillWhere(KillBy by, object? key, bool complete)
    {
        // A kill from inside a kill's callback takes a list of its own.
        List<Tween> picked = _killing.Count == 0 ? _killing : [];
        try
        {
            return KillAmong(_tweens, picked, by, key, complete) + KillAmong(_added, picked, by, key, complete);
        }
        finally
        {
            picked.Clear();
        }
    }

    private static int KillAmong(List<Tween> list, List<Tween> picked, KillBy by, object? key, bool complete)
    {
        picked.Clear();
        picked.AddRange(list);
        int n = 0;
        for (int i = 0; i < picked.Count; i++)
        {
            Tween t = picked[i];
            if (t.IsActive && Matches(t, by, key))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    private static bool Matches(Tween t, KillBy by, object? key) => by switch
    {
        KillBy.Target => ReferenceEquals(t.Target, key),
        KillBy.Id => Equals(t.Id, key),
        _ => true,
    };

    private void Tick()
    {
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
        float scaled = _world.Time.FrameDeltaTime;
        float unscaled = _world.Time.UnscaledDeltaTime;
        _ticking = true;
        bool anyDone = false;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                if (_tweens[i].Tick(scaled, unscaled))
                {
                    anyDone = true;
                }
            }
        }
        finally
        {
            _ticking = false;
        }
        if (anyDone)
        {
            // The tweens that are over leave, let go: they may be played again (Tween.CanReplay).
            int kept = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                Tween t = _tweens[i];
                if (t.IsActive)
                {
                    _tweens[kept++] = t;
                }
                else if (t.Manager == this)
                {
                    t.Manager = null;
                }
            }
            _tweens.RemoveRange(kept, _tweens.Count - kept);
        }
    }
}
