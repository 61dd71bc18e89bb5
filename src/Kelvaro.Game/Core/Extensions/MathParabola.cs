using System.Numerics;

namespace Kelvaro.Game.Core.Extensions;

/// <summary>Arcs of thrown and jumping objects.</summary>
public static class MathParabola
{
    /// <summary>The point at <paramref name="t"/> (clamped to 0..1) of an arc from start to end peaking <paramref name="height"/> above the line at the middle.</summary>
    public static Vector3 Parabola(Vector3 start, Vector3 end, float height, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        Vector3 p = start + ((end - start) * t);
        p.Y += parabolaFunction(height, t);
        return p;
    }

    public static float parabolaFunction(float height, float time) => (4f * height * time) - (4f * height * time * time);
}
