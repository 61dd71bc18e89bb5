using System.Numerics;

namespace Kelvaro.Engine.Rendering.Particles;

/// <summary>
/// A small, fast random stream (xorshift) for particles: seeded from the world's seed, so the same seed gives the
/// same effects, and free of allocation.
/// </summary>
public struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + ((max - min) * Next());

    public float Sample(FloatRange range) => range.IsConstant ? range.Min : range.At(Next());

    /// <summary>A direction spread evenly over the sphere.</summary>
    public Vector3 OnSphere()
    {
        float z = (Next() * 2f) - 1f;
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>A point spread evenly inside the unit sphere.</summary>
    public Vector3 InSphere() => OnSphere() * MathF.Cbrt(Next());

    /// <summary>A point spread evenly over a disc of radius 1 in the XY plane, within an arc of the given degrees.</summary>
    public Vector2 InDisc(float arcDegrees = 360f)
    {
        float a = Next() * arcDegrees * (MathF.PI / 180f);
        float r = MathF.Sqrt(Next());
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }

    /// <summary>Mixes a seed with a number (an emitter's index) into a new seed.</summary>
    public static uint Mix(int seed, int index)
    {
        uint h = unchecked((uint)seed * 0x9E3779B1u) ^ unchecked((uint)index * 0x85EBCA77u);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return h;
    }
}
