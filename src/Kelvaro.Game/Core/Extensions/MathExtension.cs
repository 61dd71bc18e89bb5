using System.Numerics;

namespace Kelvaro.Game.Core.Extensions;

/// <summary>The game's number helpers. Rounding takes halves to the even neighbour (2.5 to 2, 3.5 to 4).</summary>
public static class MathExtension
{
    public static float Round(float value) => MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Round half to even, as an int; values beyond the int range clamp to it (NaN gives 0).</summary>
    public static int RoundToInt(float value) => toInt(Math.Round((double)value, MidpointRounding.ToEven));

    public static int CeilToInt(float value) => toInt(Math.Ceiling((double)value));

    /// <summary>-1 when the points are closer than <paramref name="distance"/>, 1 when farther, 0 at exactly that distance (no square root).</summary>
    public static int compareDistance(Vector3 a, Vector3 b, float distance)
    {
        float squared = Vector3.DistanceSquared(a, b);
        float limit = distance * distance;
        return squared < limit ? -1 : squared > limit ? 1 : 0;
    }

    public static float getSqrDistance(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b);

    public static float Pow(float x, float y) => (float)Math.Pow(x, y);

    public static float Abs(float value) => Math.Abs(value);

    /// <summary>The absolute value; int.MinValue, which has no positive counterpart, gives int.MaxValue instead of throwing.</summary>
    public static int Abs(int value) => value == int.MinValue ? int.MaxValue : Math.Abs(value);

    private static int toInt(double value)
    {
        if (double.IsNaN(value))
        {
            return 0;
        }
        return value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
    }
}
