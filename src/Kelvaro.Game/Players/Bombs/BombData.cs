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
    /// that belong to a living damage target (on their own object, or found by the collider's
    /// <see cref="ColliderContainer"/>, as a prop whose colliders sit on its children) are hit at the point of their bounds closest to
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
            if (results[i] is not Collider c || targetOf(c) is not IDamageTarget target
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
            if (results[j] is Collider c && ReferenceEquals(targetOf(c), target))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The damage target a collider stands for: its own object's, else the one its container found.</summary>
    private static IDamageTarget? targetOf(Collider c)
        => c.SceneObject.GetComponent<IDamageTarget>() ?? c.SceneObject.GetComponent<ColliderContainer>()?.damageTarget;

    private static Vector3 normalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }
}
