using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// An enemy nest. It starts to hatch when the hero comes within <see cref="proximityRadius"/> (a negative radius:
/// at every reset), and when the countdown runs out the enemy inside comes out of the enemy pool. Any damage can
/// break it first: broken while hatching it drops a coin instead of its enemy. A pooled egg (thrown by a summoner)
/// resets itself when it comes out of the pool and goes back at its end; a level egg only hides its model and waits
/// for the level's respawn reset. Hitting an egg neither grows nor shrinks the sword.
/// </summary>
[ContentType("ProximityEgg")]
public class ProximityEgg : BaseBehavior, IDamageTarget, IReset, IUpdatable
{
    /// <summary>Seconds after a counted hit during which further hits only start the hatching.</summary>
    public const float hitCooldown = 0.2f;

    public GenericTargetType? _targetType;

    public int maxHealth = 100;

    /// <summary>Played when the egg is broken while it hatches.</summary>
    public string breakSound = string.Empty;

    /// <summary>Played at every other end: the hatch, or a break before the hatching began.</summary>
    public string birthSound = string.Empty;

    /// <summary>The hero within this distance starts the hatching; negative starts it at every reset.</summary>
    public float proximityRadius = 4f;

    /// <summary>Seconds from the start of the hatching to the birth.</summary>
    public float spawnDelay = 2f;

    /// <summary>Thrown eggs come from the enemy pool and go back to it; level eggs stay where they were placed.</summary>
    public bool usePool;

    public Transform? model;

    public Animator? animator;

    /// <summary>The enemy that hatches.</summary>
    public Transform? dropTemplate;

    public Transform? particlePivot;

    public Transform? deathParticles;

    public Transform? hitParticles;

    public int health { get; private set; }

    /// <summary>The enemy that hatched from this egg, until the next reset.</summary>
    public BaseBehavior? spawnedEnemy { get; private set; }

    /// <summary>The hatching countdown; 0 while the egg is not hatching.</summary>
    public float spawnTimer { get; private set; }

    public float hitTimer { get; private set; }

    public bool isHatching => spawnTimer > 0f;

    public event ObjectBreakHandler? eventObjectBreak;

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => health > 0;

    public SceneObject? targetObject => SceneObject;

    protected override void OnEnable()
    {
        if (usePool)
        {
            reset();
        }
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            if (!usePool)
            {
                manager.registerReset(this);
            }
            manager.registerUpdate(this);
        }
    }

    protected override void OnDisable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.unregisterReset(this);
            manager.unregisterUpdate(this);
        }
    }

    protected override void OnDestroy()
    {
        eventObjectBreak = null;
        base.OnDestroy();
    }

    /// <summary>Whole again: full health, model shown, not hatching (unless the radius asks for it), no enemy out.</summary>
    public void reset()
    {
        hitTimer = 0f;
        spawnTimer = 0f;
        health = maxHealth;
        SceneObject.SetActiveCustom(true);
        model?.SceneObject.SetActiveCustom(true);
        if (proximityRadius < 0f)
        {
            startHatching();
        }
        spawnedEnemy = null;
    }

    public void managedUpdate()
    {
        float dt = World.Time.DeltaTime;
        hitTimer -= dt;
        if (health <= 0 || PlayerSpawner.Instance?.player is not Player hero)
        {
            return;
        }
        if (spawnTimer <= 0f)
        {
            if (Vector3.DistanceSquared(hero.transform.Position, transform.Position) <= proximityRadius * proximityRadius && proximityRadius >= 0f)
            {
                startHatching();
            }
            return;
        }
        spawnTimer -= dt;
        if (spawnTimer <= 0f)
        {
            dropItem();
            kill(DamageEffect.None);
        }
    }

    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        // An egg never passes damage on to what lies behind it.
        overDamage = 0;
        if (health <= 0)
        {
            return true;
        }
        if (hitTimer <= 0f)
        {
            hitTimer = hitCooldown;
            health -= damage;
            if (health <= 0)
            {
                kill(effect);
            }
            else if (animator is not null)
            {
                setTrigger(animator, StringHelper.hit);
                PlayerSpawner.Instance?.cameraManager?.shake();
                AudioManager.Instance?.playEggHit(transform, transform.Position);
                if (hitParticles is not null && particlePivot is not null)
                {
                    PoolManager.Instance?.spawn(PoolType.Enemy, hitParticles, particlePivot.Position, hitParticles.LocalRotation);
                }
            }
        }
        else if (spawnTimer == 0f)
        {
            startHatching();
        }
        return true;
    }

    /// <summary>The hatch: the enemy comes out of the enemy pool where the egg stands and is woken.</summary>
    public void dropItem()
    {
        if (dropTemplate is null || PoolManager.Instance?.spawn(PoolType.Enemy, dropTemplate, transform.Position, dropTemplate.LocalRotation) is not Transform spawned)
        {
            return;
        }
        IReadOnlyList<Component> components = spawned.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is BaseBehavior behaviour)
            {
                if (behaviour is EnemyBase hatched)
                {
                    // Its home is where it hatched, not the world's origin (a new copy) or a pooled copy's last home.
                    hatched.startPosition = spawned.Position;
                }
                behaviour.activate();
                if (behaviour is EnemyBase enemy)
                {
                    spawnedEnemy = enemy;
                }
            }
        }
    }

    /// <summary>The egg's end, hatched or broken.</summary>
    public void kill(DamageEffect effect)
    {
        health = 0;
        if (spawnTimer > 0f)
        {
            AudioManager.Instance?.playSoundFromID(transform, breakSound, transform.Position);
            DataManager.Instance?.spawnCoin(transform.Position, Vector3.Zero);
        }
        else
        {
            AudioManager.Instance?.playSoundFromID(transform, birthSound, transform.Position);
        }
        if (deathParticles is not null && particlePivot is not null)
        {
            PoolManager.Instance?.spawn(PoolType.Enemy, deathParticles, particlePivot.Position, deathParticles.LocalRotation);
        }
        if (usePool)
        {
            PoolManager.Instance?.despawn(PoolType.Enemy, transform);
        }
        else
        {
            model?.SceneObject.SetActiveCustom(false);
        }
        eventObjectBreak?.Invoke(this, true, effect);
    }

    private void startHatching()
    {
        spawnTimer = spawnDelay;
        setTrigger(animator, StringHelper.trigger);
    }
}
