using System.Numerics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;

namespace Kelvaro.Game.Players;

/// <summary>
/// A blast in front of its caster, limited to a cone 60 degrees wide along the object's forward axis. Its clip calls
/// <see cref="explode"/>; with particles it waits for them to finish before going back to the enemy pool, without
/// them it goes back at once.
/// </summary>
[ContentType("ConeAttack")]
public class ConeAttack : BaseBehavior, IUpdatable
{
    /// <summary>The cosine of the cone's half angle (30 degrees).</summary>
    public const float minDot = 0.866f;

    public ParticleSystem? particles;

    public DamageEffect effectType;

    public int damage;

    public float radius;

    /// <summary>Set while the blast's particles still play; the object goes back to the pool when they stop.</summary>
    public bool waitParticles { get; private set; }

    protected override void OnEnable()
    {
        waitParticles = false;
        BehaviorManager.Instance?.registerLateUpdate(this);
    }

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterLateUpdate(this);

    /// <summary>The blast: the hero inside the radius and the cone is hurt.</summary>
    public void explode()
    {
        AudioManager.Instance?.playGrassBossConeAttack(transform);
        // No hero spawned (a scene without one, or between respawns): the blast hurts nobody.
        if (PlayerSpawner.Instance?.player is Player hero)
        {
            Vector3 to = hero.transform.Position - transform.Position;
            if (to.LengthSquared() <= radius * radius)
            {
                float length = to.Length();
                Vector3 direction = length < 1e-5f ? Vector3.Zero : to / length;
                if (Vector3.Dot(direction, transform.Forward) >= minDot)
                {
                    hero.takeDamage(SceneObject, GetType(), hero.transform.Position, direction, damage, effectType, out _);
                }
            }
        }
        if (particles is not null)
        {
            waitParticles = true;
            particles.Play();
        }
        else
        {
            deactivate();
        }
    }

    /// <summary>Back to the enemy pool.</summary>
    public override void deactivate() => PoolManager.despawnOrHide(SceneObject);

    public void managedLateUpdate()
    {
        if (waitParticles && particles is not null && !particles.IsPlaying)
        {
            waitParticles = false;
            deactivate();
        }
    }
}
