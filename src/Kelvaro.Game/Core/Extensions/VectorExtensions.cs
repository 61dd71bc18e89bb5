using System.Numerics;

namespace Kelvaro.Game.Core.Extensions;

public static class VectorExtensions
{
    /// <summary>The vector flattened onto the ground plane.</summary>
    public static Vector3 RemoveY(this Vector3 v) => new(v.X, 0f, v.Z);
}
