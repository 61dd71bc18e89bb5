using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Players.Bombs;

/// <summary>The tuning of a blast, and the blast itself: every living damage target in the radius takes the damage once, pushed away.</summary>
[ContentType("BombData")]
public sealed class BombData : DataAsset
{
    public DamageEffect effect = DamageEffect.Explosion;

    public float radius = 2.5f;

    /// <summary>Length of the push direction handed to the targets.</summary>
    public float vectorIntensity = 1f;

    public int explosionDamage = 1;

    public LayerMask collisionLayer = LayerMask.Everything;

    /// <summary>
    /// The blast at <paramref name="center"/>: colliders in the radius (at most <paramref name="results"/>' length)
    /// whose own object is a living damage target are hit at the point of their bounds closest to
    /// <paramref name="own"/>'s centre, pushed along <paramref name="direction"/> of their position (normalised and
    /// scaled by <see cref="vectorIntensity"/>). A target with several colliders in range is hit once. Gives back how
    /// many colliders were found.
    /// </summary>
    public int blast(PhysicsWorld physics, SceneObject bomb, Type ownerType, Vector3 center, Collider? own, Collider?[] results, Func<Vector3, Vector3> direction)
    {
        Array.Clear(results);
        int count = physics.OverlapSphere(center, radius, results, collisionLayer, QueryTriggerInteraction.Collide);
        Vector3 from = own is not null ? own.Bounds.Center : center;
        for (int i = 0; i < count; i++)
        {
            if (results[i] is not Collider c || c.SceneObject.GetComponent<IDamageTarget>() is not IDamageTarget target
                || !target.isAlive || hitEarlier(results, i, target))
            {
                continue;
            }
            Vector3 push = normalizedOrZero(direction(c.Transform.Position)) * vectorIntensity;
            target.takeDamage(bomb, ownerType, c.ClosestPointOnBounds(from), push, explosionDamage, effect, out _);
        }
        return count;
    }

    private static bool hitEarlier(Collider?[] results, int index, IDamageTarget target)
    {
        for (int j = 0; j < index; j++)
        {
            if (results[j] is Collider c && ReferenceEquals(c.SceneObject.GetComponent<IDamageTarget>(), target))
            {
                return true;
            }
        }
        return false;
    }

    private static Vector3 normalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }
}
