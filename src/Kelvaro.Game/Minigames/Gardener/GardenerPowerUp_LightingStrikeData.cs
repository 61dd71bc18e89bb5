/*
 * Stuns the enemies around the arena's centre in a single strike, with sound and particles.
 * executeShuffledPowerUp plays the opening flash, then sweeps two spheres that share the _hits
 * buffer, one at each height. Each collider found goes through processStun, which keeps only those
 * that lead to an enemy, stuns it and places both flashes on it. The routine then lasts one more
 * second, even when there was no manager or world and nothing was struck.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>Lightning over the arena: every enemy near its centre is stunned where it stands, with a flash on each.</summary>
[ContentType("GardenerPowerUp_LightingStrikeData")]
public sealed class GardenerPowerUp_LightingStrikeData : GardenerPowerUpData
{
    /// <summary>The two heights the strike sweeps at, over the arena's centre.</summary>
    public const float lowHeight = 0.6f;
    public const float highHeight = 2.6f;

    public float strikeRadius = 20f;

    public float stunDuration;

    public LayerMask collisionLayer;

    public Transform? lightningParticlesPrefab;

    public Transform? swordLightningParticlesPrefab;

    /// <summary>Enemies the last strike stunned, counted per sweep (read by tests).</summary>
    [NonSerialized]
    public int struck;

    /// <summary>
    /// Reused by both sweeps to spare an allocation; its 40 places cap the colliders one sweep can
    /// handle.
    /// </summary>
    [NonSerialized]
    private readonly Collider?[] _hits = new Collider?[40];

    public override IEnumerator executeShuffledPowerUp()
    {
        struck = 0;
        if (powerUpManager is not null && World.Current is World world)
        {
            Vector3 c = new(centre.X, lowHeight, centre.Z);
            AudioManager.Instance?.playCharmLightingActivate(powerUpManager.transform);
            playSwordLightningFeedback(c);
            PhysicsWorld physics = world.Module<PhysicsWorld>();
            sweep(physics, c);
            // The spheres overlap almost entirely (radius 20, centres 2 apart), so an enemy caught
            // by both is stunned, flashed and counted twice.
            sweep(physics, c with { Y = highHeight });
        }
        yield return Wait.Seconds(1);
    }

    private void sweep(PhysicsWorld physics, Vector3 at)
    {
        int n = physics.OverlapSphere(at, strikeRadius, _hits, collisionLayer, QueryTriggerInteraction.Collide);
        for (int i = 0; i < n; i++)
        {
            if (_hits[i] is Collider hit)
            {
                processStun(hit, stunDuration);
            }
            // Emptied as it is read, so the buffer holds no collider once the sweep is done.
            _hits[i] = null;
        }
    }

    public void processStun(Collider hit, float duration)
    {
        // The collider's object is not taken for the enemy itself: the path runs from its
        // ColliderContainer to the damage target, then to the EnemyBase on the target's object. A
        // break anywhere, or a target of another type, leaves the collider out.
        if (hit.SceneObject.GetComponent<ColliderContainer>()?.damageTarget is not IDamageTarget target
            || target.targetType is not EnemyTargetType || target.targetObject?.GetComponent<EnemyBase>() is not EnemyBase enemy)
        {
            return;
        }
        struck++;
        enemy.stun(duration);
        Vector3 point = enemy.transform.Position;
        if (enemy is EnemyBird)
        {
            // Lowers only the flashes of a bird to near the ground; point is a copy, so the bird
            // stays where it is and the sound still uses its real position.
            point.Y = 0.2f;
        }
        AudioManager.Instance?.playCharmLightingHits(enemy.transform, enemy.transform.Position);
        playLightningFeedback(point);
        playSwordLightningFeedback(point);
    }

    public void playLightningFeedback(Vector3 position) => flash(lightningParticlesPrefab, position);

    public void playSwordLightningFeedback(Vector3 position) => flash(swordLightningParticlesPrefab, position);

    private static void flash(Transform? template, Vector3 position)
    {
        if (template is null || PoolManager.Instance?.spawn(PoolType.Player, template, position, template.LocalRotation) is not Transform spawned)
        {
            return;
        }
        // Set again after the spawn, so the flash has the template's local rotation whatever the
        // pool left on it.
        spawned.LocalRotation = template.LocalRotation;
        spawned.GetComponent<ParticleSystem>()?.Play();
    }
}
