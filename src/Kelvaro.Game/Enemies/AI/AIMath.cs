using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Animation;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>The geometry, draws and trigger names the AI behaviours share.</summary>
public static class AIMath
{
    /// <summary>The spawned hero, or null.</summary>
    public static Player? hero => PlayerSpawner.Instance?.player;

    /// <summary>The unit vector, or zero when the length is 1e-5 or less.</summary>
    public static Vector3 normalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }

    /// <summary>A vector counts as zero when its squared length is below 1e-10.</summary>
    public static bool isZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    /// <summary>The horizontal unit vector from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Vector3 flatDirection(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        d.Y = 0f;
        return normalizedOrZero(d);
    }

    /// <summary>The circling tangent of a player direction: p x up.</summary>
    public static Vector3 tangent(Vector3 p) => new(-p.Z, 0f, p.X);

    /// <summary>Seconds a circling behaviour keeps its turn direction: 5.0 to 12.0.</summary>
    public static float drawTurnTimer() => (BetterRandom.between(50, 120) ?? 50) * 0.1f;

    /// <summary>-1 for 51 of the 101 outcomes of 0..100, +1 for the rest.</summary>
    public static int drawTurnDirection() => (BetterRandom.between(0, 100) ?? 0) <= 50 ? -1 : 1;

    /// <summary>A uniform float in [min, max] from the world's seeded random.</summary>
    public static float range(float min, float max)
        => min + ((float)(World.Current?.Random.NextDouble() ?? 0.5) * (max - min));

    /// <summary>A random point of the unit disc as (x, 0, y).</summary>
    public static Vector3 insideUnitCircle()
    {
        Random? random = World.Current?.Random;
        if (random is null)
        {
            return Vector3.Zero;
        }
        while (true)
        {
            float x = (float)((random.NextDouble() * 2) - 1);
            float y = (float)((random.NextDouble() * 2) - 1);
            if ((x * x) + (y * y) <= 1f)
            {
                return new Vector3(x, 0f, y);
            }
        }
    }

    /// <summary>The vector turned about the vertical axis by <paramref name="degrees"/>.</summary>
    public static Vector3 rotateAboutUp(Vector3 v, float degrees)
        => Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));

    public static void next(Animator animator) => animator.SetTrigger(StringHelper.next);

    public static void flee(Animator animator) => animator.SetTrigger(StringHelper.flee);

    public static void moveBack(Animator animator) => animator.SetTrigger(StringHelper.moveBack);
}
