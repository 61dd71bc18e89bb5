using System.Numerics;

namespace Kelvaro.Game.Core.Extensions;

public static class VectorExtensions
{
    /// <summary>The vector flattened onto the ground plane.</summary>
    public static Vector3 RemoveY(this Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>A point drawn evenly inside the unit sphere (three draws a try, tries until one lands inside).</summary>
    public static Vector3 insideUnitSphere(this Random random)
    {
        while (true)
        {
            Vector3 p = new((float)((random.NextDouble() * 2) - 1), (float)((random.NextDouble() * 2) - 1), (float)((random.NextDouble() * 2) - 1));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
