using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Cameras;

/// <summary>The shape of a blend between two cameras.</summary>
public enum CameraBlendStyle
{
    /// <summary>No blend: the new camera takes over at once.</summary>
    Cut = 0,

    /// <summary>Slow start, slow end.</summary>
    EaseInOut = 1,

    /// <summary>Slow start.</summary>
    EaseIn = 2,

    /// <summary>Slow end.</summary>
    EaseOut = 3,

    /// <summary>Very slow start, fast end.</summary>
    HardIn = 4,

    /// <summary>Fast start, very slow end.</summary>
    HardOut = 5,
    Linear = 6,

    /// <summary>Follows <see cref="CameraBlendDefinition.CustomCurve"/> over 0 to 1.</summary>
    Custom = 7,
}

/// <summary>How one camera change blends: a style, a time in seconds and, for custom blends, a curve over 0 to 1.</summary>
[ContentType("CameraBlend")]
public sealed class CameraBlendDefinition
{
    public CameraBlendStyle Style;

    public float Time;

    public AnimationCurve? CustomCurve;

    public CameraBlendDefinition(CameraBlendStyle style, float time, AnimationCurve? customCurve = null)
    {
        Style = style;
        Time = time;
        CustomCurve = customCurve;
    }

    private CameraBlendDefinition()
    {
    }

    /// <summary>A new cut (no blend).</summary>
    public static CameraBlendDefinition Cut => new(CameraBlendStyle.Cut, 0f);

    /// <summary>A new copy of the brain's default: two seconds, easing in and out.</summary>
    public static CameraBlendDefinition Default => new(CameraBlendStyle.EaseInOut, 2f);

    public bool IsCut => Style == CameraBlendStyle.Cut || Time <= 0f;

    /// <summary>How far the blend is at a fraction of its time, 0 to 1.</summary>
    public float Weight(float t)
    {
        t = MathX.Clamp01(t);
        return Style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.EaseInOut => t * t * (3f - (2f * t)),
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - ((1f - t) * (1f - t)),
            CameraBlendStyle.HardIn => t * t * t,
            CameraBlendStyle.HardOut => 1f - ((1f - t) * (1f - t) * (1f - t)),
            CameraBlendStyle.Custom => CustomCurve is null ? t : MathX.Clamp01(CustomCurve.Evaluate(t)),
            _ => t,
        };
    }

    public override string ToString() => $"{Style} {Time} s";
}

/// <summary>A blend for changes from one named camera to another; <see cref="CameraBlenderSettings.AnyCamera"/> matches any.</summary>
public sealed class CameraCustomBlend
{
    public string From = CameraBlenderSettings.AnyCamera;

    public string To = CameraBlenderSettings.AnyCamera;

    public CameraBlendDefinition Blend = CameraBlendDefinition.Default;

    public CameraCustomBlend(string from, string to, CameraBlendDefinition blend)
    {
        From = from;
        To = to;
        Blend = blend;
    }

    private CameraCustomBlend()
    {
    }
}

/// <summary>The brain's table of blends for particular camera pairs (by the cameras' object names).</summary>
public sealed class CameraBlenderSettings
{
    public const string AnyCamera = "**ANY CAMERA**";

    public List<CameraCustomBlend> Blends = [];

    /// <summary>The blend for a change: an exact pair first, then any-to-camera, then camera-to-any; null when none matches.</summary>
    public CameraBlendDefinition? Find(string from, string to)
    {
        CameraBlendDefinition? toAny = null;
        CameraBlendDefinition? fromAny = null;
        foreach (CameraCustomBlend b in Blends)
        {
            bool fromMatch = string.Equals(b.From, from, StringComparison.Ordinal);
            bool toMatch = string.Equals(b.To, to, StringComparison.Ordinal);
            if (fromMatch && toMatch)
            {
                return b.Blend;
            }
            if (toMatch && b.From == AnyCamera)
            {
                toAny ??= b.Blend;
            }
            else if (fromMatch && b.To == AnyCamera)
            {
                fromAny ??= b.Blend;
            }
        }
        return toAny ?? fromAny;
    }
}
