using System.Numerics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;

namespace Kelvaro.Game.Players;

/// <summary>
/// A round blast dropped on a point by mages and bosses. It comes from the enemy pool with its red warning ring on
/// the ground; its own clip lets it fall, calls <see cref="explode"/> as it lands and <see cref="deactivate"/> at its
/// end. The blast hurts only the hero, and only inside <see cref="radius"/> of where it landed. The caster scales the
/// object by (s, 1, s) and sets the radius to s / 2, so a unit ring in the template always shows the hurting disc.
/// </summary>
[ContentType("Meteor")]
public class Meteor : BaseBehavior
{
    public Transform? cloudParticlesTemplate;

    public DamageEffect effectType;

    public int damage;

    public float radius;

    /// <summary>Blasts since the object was made (read by tests).</summary>
    public int explosions { get; private set; }

    /// <summary>Switches the meteor on and plays the warning of its kind: ice for the slowing meteor, fire for the exploding one.</summary>
    public override void activate()
    {
        base.activate();
        switch (effectType)
        {
            case DamageEffect.Slow:
                AudioManager.Instance?.playIceAttackAntecipation(transform, transform.Position);
                break;
            case DamageEffect.EnemyExplosion:
                AudioManager.Instance?.playFireAttackAntecipation(transform, transform.Position);
                break;
        }
    }

    /// <summary>The landing: the hero inside the radius is hurt, the cloud rises, the blast is heard.</summary>
    public void explode()
    {
        explosions++;
        Vector3 at = transform.Position;
        if (PlayerSpawner.Instance?.player is Player hero && hero.isAlive)
        {
            Vector3 to = hero.transform.Position - at;
            if (to.LengthSquared() <= radius * radius)
            {
                float length = to.Length();
                Vector3 direction = length < 1e-5f ? Vector3.Zero : to / length;
                hero.takeDamage(SceneObject, GetType(), hero.transform.Position, direction, damage, effectType, out _);
            }
        }
        if (cloudParticlesTemplate is not null
            && PoolManager.Instance?.spawn(PoolType.Enemy, cloudParticlesTemplate, at, cloudParticlesTemplate.LocalRotation) is Transform cloud)
        {
            cloud.SceneObject.GetComponent<ParticleSystem>()?.Play();
        }
        switch (effectType)
        {
            case DamageEffect.Slow:
                AudioManager.Instance?.playIceAttackExplosion(transform, at);
                break;
            case DamageEffect.EnemyExplosion:
                AudioManager.Instance?.playFireAttackExplosion(transform, at);
                break;
        }
    }

    /// <summary>Back to the enemy pool.</summary>
    public override void deactivate() => PoolManager.despawnOrHide(SceneObject);
}
