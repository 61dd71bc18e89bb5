namespace Kelvaro.Engine.Rendering.Particles;

/// <summary>A value that is a constant (min = max) or picked at random between two bounds each time it is used.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float constant)
        : this(constant, constant)
    {
    }

    public bool IsConstant => Min == Max;

    /// <summary>The value at <paramref name="t"/> (0 to 1) between the bounds.</summary>
    public float At(float t) => Min + ((Max - Min) * t);

    public static implicit operator FloatRange(float constant) => new(constant);
}
