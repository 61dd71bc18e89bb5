/*
 * Two tweens that write a position-like value from eased progress: one jitters a vector around its
 * start, the other moves a transform along a curve. Both capture their starting point in Begin, so
 * Begin has to run before Apply. Apply then computes the value from progress alone, without adding
 * to the previous frame's result, so seeking to any point works.
 */
using System.Numerics;

namespace Kelvaro.Engine.Tweens;

/// <summary>
/// Shakes a vector value around where it was: <see cref="Vibrato"/> random offsets over the duration, each at most
/// <see cref="Strength"/> per axis, fading out towards the end when asked; ends back at the start value.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    /// <summary>
    /// Random offsets sit between a zero entry at each end, so the shake leaves and rejoins the
    /// origin smoothly.
    /// </summary>
    private readonly Vector3[] _offsets;
    private Vector3 _origin;

    public ShakeTween(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, bool fadeOut, Random random)
    {
        _getter = getter;
        _setter = setter;
        Duration = MathF.Max(0f, duration);
        Strength = strength;
        Vibrato = Math.Max(1, vibrato);
        FadeOut = fadeOut;
        _offsets = new Vector3[Vibrato + 2];
        // All offsets are drawn here, so replaying the tween repeats the same shake, and an
        // equally seeded Random reproduces it.
        for (int i = 1; i <= Vibrato; i++)
        {
            _offsets[i] = new Vector3(Next(random) * strength.X, Next(random) * strength.Y, Next(random) * strength.Z);
        }
        SetEase(Ease.Linear);
    }

    public Vector3 Strength { get; }

    public int Vibrato { get; }

    public bool FadeOut { get; }

    protected override void Begin() => _origin = _getter();

    protected override void Apply(float eased)
    {
        float t = Math.Clamp(eased, 0f, 1f);
        float slot = t * (Vibrato + 1);
        // The cap keeps i + 1 inside the array when t is 1. With Vibrato 3 and t = 0.625, slot is
        // 2.5, so the offset lies halfway between entries 2 and 3; fading then scales it by 0.375.
        int i = Math.Min((int)slot, Vibrato);
        Vector3 offset = Vector3.Lerp(_offsets[i], _offsets[i + 1], slot - i);
        if (FadeOut)
        {
            offset *= 1f - t;
        }
        _setter(t >= 1f ? _origin : _origin + offset);
    }

    private static float Next(Random random) => (float)((random.NextDouble() * 2.0) - 1.0);
}

/// <summary>Moves along a Catmull-Rom path through waypoints at even speed, optionally turning to face along it.</summary>
public sealed class PathTween : Tween
{
    private readonly Scenes.Transform _transform;
    private readonly Vector3[] _waypoints;
    private readonly bool _closed;
    private readonly bool _orient;
    private readonly bool _local;
    private Vector3[] _points = [];
    /// <summary>
    /// Running curve length at evenly spaced values of u, used to turn distance back into u.
    /// </summary>
    private float[] _lengths = [];
    private float _total;

    public PathTween(Scenes.Transform transform, Vector3[] waypoints, float duration, bool closed, bool orientToPath, bool local)
    {
        _transform = transform;
        _waypoints = waypoints;
        _closed = closed;
        _orient = orientToPath;
        _local = local;
        Duration = MathF.Max(0f, duration);
        Target = transform;
    }

    protected override void Begin()
    {
        // The path starts wherever the transform is when the tween begins, not at the first
        // waypoint.
        var points = new List<Vector3> { _local ? _transform.LocalPosition : _transform.Position };
        points.AddRange(_waypoints);
        if (_closed)
        {
            points.Add(points[0]);
        }
        _points = [.. points];
        const int samplesPerSegment = 16;
        int segments = Math.Max(1, _points.Length - 1);
        _lengths = new float[(segments * samplesPerSegment) + 1];
        // Equal steps of u cover unequal distances, because every segment gets the same share of u
        // whatever its length. Summing short chords measures the curve so Apply can move evenly.
        Vector3 previous = Evaluate(0f);
        for (int i = 1; i < _lengths.Length; i++)
        {
            Vector3 p = Evaluate(i / (float)(_lengths.Length - 1));
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
        _total = _lengths[^1];
    }

    protected override void Apply(float eased)
    {
        // Clamping holds easings that overshoot at the ends of the path.
        float u = ByDistance(Math.Clamp(eased, 0f, 1f) * _total);
        Vector3 p = Evaluate(u);
        if (_local)
        {
            _transform.LocalPosition = p;
        }
        else
        {
            _transform.Position = p;
        }
        if (_orient)
        {
            Vector3 ahead = Evaluate(MathF.Min(1f, u + 0.01f)) - p;
            // At the end of the path the look-ahead point equals the current one and gives no
            // direction, so the last rotation stays.
            if (ahead.LengthSquared() > 1e-10f)
            {
                _transform.Rotation = Mathematics.MathX.LookRotation(ahead, Vector3.UnitY);
            }
        }
    }

    private float ByDistance(float distance)
    {
        // A path without length has all its points in one place, so any u would do.
        if (_total <= 0f)
        {
            return 1f;
        }
        int i = Array.BinarySearch(_lengths, distance);
        if (i >= 0)
        {
            return i / (float)(_lengths.Length - 1);
        }
        // The complement is the index of the first larger entry. With lengths 0, 2, 6 and distance
        // 3, i is 2 and f is 0.25, giving u = 1.25 / 2 = 0.625.
        i = ~i;
        if (i <= 0)
        {
            return 0f;
        }
        if (i >= _lengths.Length)
        {
            return 1f;
        }
        float f = (distance - _lengths[i - 1]) / MathF.Max(1e-9f, _lengths[i] - _lengths[i - 1]);
        return (i - 1 + f) / (_lengths.Length - 1);
    }

    private Vector3 Evaluate(float u)
    {
        int segments = _points.Length - 1;
        if (segments <= 0)
        {
            return _points.Length == 1 ? _points[0] : Vector3.Zero;
        }
        float s = u * segments;
        // The cap makes u = 1 land at the end of the last segment instead of past it.
        int i = Math.Min((int)s, segments - 1);
        float t = s - i;
        // The curve runs from p1 to p2; the outer neighbours shape it and repeat the end points
        // where none exist.
        Vector3 p0 = _points[Math.Max(0, i - 1)];
        Vector3 p1 = _points[i];
        Vector3 p2 = _points[i + 1];
        Vector3 p3 = _points[Math.Min(_points.Length - 1, i + 2)];
        return Mathematics.MathX.CatmullRom(p0, p1, p2, p3, t);
    }
}
