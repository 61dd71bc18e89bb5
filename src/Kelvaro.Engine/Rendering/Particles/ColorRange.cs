using Kelvaro.Engine.Mathematics;

namespace Kelvaro.Engine.Rendering.Particles;

/// <summary>A colour that is a constant or picked at random between two colours each time it is used.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public ColorRange(Color constant)
        : this(constant, constant)
    {
    }

    public Color At(float t) => Color.LerpUnclamped(Min, Max, t);

    public static implicit operator ColorRange(Color constant) => new(constant);
}
