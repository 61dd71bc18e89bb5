using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Bombs;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>
/// A sheep of the butcher's field. A sword hit lands at once; a blast (or anything the carried bomb does) lands a
/// frame later, and not at all when a stone caught by the same blast stood no farther from it than the sheep.
/// </summary>
[ContentType("ButcherSheep")]
public sealed class ButcherSheep : EnemyCritter
{
    public override bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        if (effect != DamageEffect.Explosion && damageOwnerType != typeof(BombSword))
        {
            return base.takeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
        }
        overDamage = 0;
        float sqrDistance = damageOwner is null ? 0f : Vector3.DistanceSquared(transform.Position, damageOwner.Transform.Position);
        startRoutine(deferred(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, sqrDistance));
        return true;
    }

    /// <summary>Whether a stone's blast within the last moment shields a sheep <paramref name="sqrDistance"/> from its own.</summary>
    public static bool shieldedByStone(bool isRockExploding, float rockSqrDistance, float sqrDistance) => isRockExploding && rockSqrDistance <= sqrDistance;

    private IEnumerator deferred(SceneObject? owner, Type? ownerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, float sqrDistance)
    {
        yield return null;
        if (ButcherManager.instance is ButcherManager m && shieldedByStone(m.isRockExploding, m.rockSqrDistance, sqrDistance))
        {
            yield break;
        }
        base.takeDamage(owner, ownerType, hitPoint, direction, damage, effect, out _);
    }
}
