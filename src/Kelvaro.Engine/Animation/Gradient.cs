using Kelvaro.Engine.Mathematics;

namespace Kelvaro.Engine.Animation;

/// <summary>How a gradient moves between its keys.</summary>
public enum GradientMode
{
    /// <summary>Colours blend linearly between neighbouring keys.</summary>
    Blend = 0,

    /// <summary>Each key's colour holds until the next key.</summary>
    Fixed = 1,
}

/// <summary>A colour at a point of a gradient (0 to 1).</summary>
public readonly record struct GradientColorKey(float Time, Color Color);

/// <summary>An opacity at a point of a gradient (0 to 1).</summary>
public readonly record struct GradientAlphaKey(float Time, float Alpha);

/// <summary>
/// A designer's colour ramp over 0 to 1: colour keys and alpha keys kept apart, so a fade can be shaped without
/// touching the colours. Before the first key a gradient holds its first value, after the last key its last; with
/// no colour keys it is white, with no alpha keys opaque. Evaluating allocates nothing.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colors;
    private GradientAlphaKey[] _alphas;

    public Gradient(GradientColorKey[]? colors = null, GradientAlphaKey[]? alphas = null)
    {
        _colors = [];
        _alphas = [];
        SetKeys(colors ?? [], alphas ?? []);
    }

    public GradientMode Mode { get; set; }

    public IReadOnlyList<GradientColorKey> ColorKeys => _colors;

    public IReadOnlyList<GradientAlphaKey> AlphaKeys => _alphas;

    /// <summary>One colour over the whole range (its alpha included).</summary>
    public static Gradient Constant(Color color) => new([new GradientColorKey(0f, color with { A = 1f })], [new GradientAlphaKey(0f, color.A)]);

    /// <summary>From one colour to another, alpha included.</summary>
    public static Gradient Between(Color start, Color end)
        => new([new GradientColorKey(0f, start with { A = 1f }), new GradientColorKey(1f, end with { A = 1f })], [new GradientAlphaKey(0f, start.A), new GradientAlphaKey(1f, end.A)]);

    /// <summary>Replaces the keys (each list is sorted by time).</summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        _colors = [.. colors];
        _alphas = [.. alphas];
        Array.Sort(_colors, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(_alphas, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public Color Evaluate(float time)
    {
        Color rgb = EvaluateColor(time);
        return rgb with { A = EvaluateAlpha(time) };
    }

    private Color EvaluateColor(float t)
    {
        GradientColorKey[] keys = _colors;
        if (keys.Length == 0)
        {
            return Color.White;
        }
        (int lo, int hi, float f) = Locate(keys, static k => k.Time, t, Mode);
        return Color.LerpUnclamped(keys[lo].Color, keys[hi].Color, f);
    }

    private float EvaluateAlpha(float t)
    {
        GradientAlphaKey[] keys = _alphas;
        if (keys.Length == 0)
        {
            return 1f;
        }
        (int lo, int hi, float f) = Locate(keys, static k => k.Time, t, Mode);
        return keys[lo].Alpha + ((keys[hi].Alpha - keys[lo].Alpha) * f);
    }

    /// <summary>The two keys around <paramref name="t"/> and how far between them it lies (0 in fixed mode).</summary>
    private static (int Lo, int Hi, float F) Locate<TKey>(TKey[] keys, Func<TKey, float> timeOf, float t, GradientMode mode)
    {
        if (keys.Length == 1 || t <= timeOf(keys[0]))
        {
            return (0, 0, 0f);
        }
        if (t >= timeOf(keys[^1]))
        {
            return (keys.Length - 1, keys.Length - 1, 0f);
        }
        int hi = 1;
        while (timeOf(keys[hi]) < t)
        {
            hi++;
        }
        float a = timeOf(keys[hi - 1]);
        float b = timeOf(keys[hi]);
        if (mode == GradientMode.Fixed)
        {
            return t >= b ? (hi, hi, 0f) : (hi - 1, hi - 1, 0f);
        }
        return b - a <= 0f ? (hi, hi, 0f) : (hi - 1, hi, (t - a) / (b - a));
    }
}
