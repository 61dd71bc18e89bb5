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
        if (keys.Length == 1 || t <= keys[0].Time)
        {
            return keys[0].Color;
        }
        if (t >= keys[^1].Time)
        {
            return keys[^1].Color;
        }
        int hi = 1;
        while (keys[hi].Time < t)
        {
            hi++;
        }
        GradientColorKey a = keys[hi - 1];
        GradientColorKey b = keys[hi];
        if (Mode == GradientMode.Fixed)
        {
            return t >= b.Time ? b.Color : a.Color;
        }
        float span = b.Time - a.Time;
        return span <= 0f ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (t - a.Time) / span);
    }

    private float EvaluateAlpha(float t)
    {
        GradientAlphaKey[] keys = _alphas;
        if (keys.Length == 0)
        {
            return 1f;
        }
        if (keys.Length == 1 || t <= keys[0].Time)
        {
            return keys[0].Alpha;
        }
        if (t >= keys[^1].Time)
        {
            return keys[^1].Alpha;
        }
        int hi = 1;
        while (keys[hi].Time < t)
        {
            hi++;
        }
        GradientAlphaKey a = keys[hi - 1];
        GradientAlphaKey b = keys[hi];
        if (Mode == GradientMode.Fixed)
        {
            return t >= b.Time ? b.Alpha : a.Alpha;
        }
        float span = b.Time - a.Time;
        return span <= 0f ? b.Alpha : a.Alpha + ((b.Alpha - a.Alpha) * (t - a.Time) / span);
    }
}
