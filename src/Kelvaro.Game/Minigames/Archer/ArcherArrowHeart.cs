/*
 * Fires a shot with its damage taken from ArcherArrowRules.firingDamage and, on meeting the sword,
 * calls the player's pickupHealthItem between the reflection and the arrow's end.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>A harmless arrow that gives a heart back when sent back.</summary>
[ContentType("ArcherArrowHeart")]
public class ArcherArrowHeart : ArcherArrowProjectile
{
    public override void activate(Vector3 direction, int damage, bool isEnemy) => base.activate(direction, ArcherArrowRules.firingDamage(type, damage), isEnemy);

    public override void processProjectileHitSword(RaycastHit hit)
    {
        // Uses the arrow's position and direction, so it precedes kill.
        reflectFromSword();
        PlayerSpawner.Instance?.player?.pickupHealthItem();
        removeBombFromSword();
        playReflectParticles();
        kill();
    }
}
