namespace Kelvaro.Engine.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight line between keys.</summary>
    Linear = 0,

    /// <summary>Holds each key's value until the next key.</summary>
    Constant = 1,

    /// <summary>Cubic Hermite through the keys, tangents from the keys (or from the neighbours when not given).</summary>
    Smooth = 2,
}

/// <summary>One key of a curve: a value at a time, with optional tangents for smooth curves.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = float.NaN, float OutTangent = float.NaN);

/// <summary>
/// A curve of keyed values over time. Before the first key it holds the first value; after the last key, the last.
/// Keys are kept sorted by time.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = [.. keys];
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public CurveInterpolation Interpolation { get; set; } = CurveInterpolation.Linear;

    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Length;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float Duration => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static AnimationCurve Linear01() => new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    /// <summary>An S-shaped curve from (0, 0) to (1, 1) with flat ends.</summary>
    public static AnimationCurve EaseInOut01()
        => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)) { Interpolation = CurveInterpolation.Smooth };

    public void AddKey(Keyframe key)
    {
        _keys = [.. _keys, key];
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public float Evaluate(float time)
    {
        Keyframe[] keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }
        if (time <= keys[0].Time || keys.Length == 1)
        {
            return keys[0].Value;
        }
        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }
        int hi = 1;
        while (keys[hi].Time < time)
        {
            hi++;
        }
        Keyframe a = keys[hi - 1];
        Keyframe b = keys[hi];
        float span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }
        float t = (time - a.Time) / span;
        switch (Interpolation)
        {
            case CurveInterpolation.Constant:
                return a.Value;
            case CurveInterpolation.Smooth:
                float m0 = (float.IsNaN(a.OutTangent) ? AutoTangent(keys, hi - 1) : a.OutTangent) * span;
                float m1 = (float.IsNaN(b.InTangent) ? AutoTangent(keys, hi) : b.InTangent) * span;
                float t2 = t * t;
                float t3 = t2 * t;
                return (((2f * t3) - (3f * t2) + 1f) * a.Value) + ((t3 - (2f * t2) + t) * m0) + (((-2f * t3) + (3f * t2)) * b.Value) + ((t3 - t2) * m1);
            default:
                return a.Value + ((b.Value - a.Value) * t);
        }
    }

    private static float AutoTangent(Keyframe[] keys, int i)
    {
        // Catmull-Rom style: the slope between the neighbours; flat at the ends.
        if (i <= 0 || i >= keys.Length - 1)
        {
            return 0f;
        }
        float dt = keys[i + 1].Time - keys[i - 1].Time;
        return dt <= 0f ? 0f : (keys[i + 1].Value - keys[i - 1].Value) / dt;
    }
}
