using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Enemies;

/// <summary>A fan: three shots at once, the middle one along the direction and one <see cref="angle"/> degrees to each side.</summary>
[ContentType("RangedTriple")]
public sealed class RangedTriple : RangedBehavior
{
    /// <summary>Degrees between the middle shot and each side shot.</summary>
    public float angle;

    public override void attack(BaseBehavior sender, string guid, Vector3 position, Vector3 direction)
        => run(sender, guid, steps(position, direction));

    /// <summary>The direction turned about the vertical axis by <paramref name="degrees"/> (positive turns +Z towards +X).</summary>
    public static Vector3 rotateAboutUp(Vector3 direction, float degrees)
        => Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));

    private IEnumerator steps(Vector3 position, Vector3 direction)
    {
        shoot(position, rotateAboutUp(direction, -angle));
        shoot(position, direction);
        shoot(position, rotateAboutUp(direction, angle));
        yield return Wait.Seconds(delay);
    }
}
