using System.Numerics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies;

/// <summary>A fan: three shots at once, the middle one along the direction and one <see cref="angle"/> degrees to each side.</summary>
[ContentType("RangedTriple")]
public sealed class RangedTriple : RangedBehavior
{
    /// <summary>Degrees between the middle shot and each side shot.</summary>
    public float angle;

    protected override int volleys => 1;

    /// <summary>The direction turned about the vertical axis by <paramref name="degrees"/> (positive turns +Z towards +X).</summary>
    public static Vector3 rotateAboutUp(Vector3 direction, float degrees)
        => Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));

    protected override void fireVolley(int index, Vector3 position, Vector3 direction)
    {
        shoot(position, rotateAboutUp(direction, -angle));
        shoot(position, direction);
        shoot(position, rotateAboutUp(direction, angle));
    }
}
