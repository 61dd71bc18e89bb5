using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;

namespace Kelvaro.Game.Players.Bombs;

/// <summary>A bomb that goes off when told: shake, sound, particles, the blast, then back to its pool. Hits do not set it off.</summary>
public abstract class BombBase : BaseBehavior, IDamageTarget
{
    public BombData? bombData;

    public Transform? particlePivot;

    public Transform? explosionParticle;

    public GenericTargetType? _targetType;

    /// <summary>The bomb's own collider: blast hit points are taken towards its centre.</summary>
    public Collider? bombCollider;

    private readonly Collider?[] _resultList = new Collider?[10];

    public int health { get; protected set; } = 1;

    public int resultCount { get; private set; }

    public Collider?[] resultList => _resultList;

    /// <summary>Kept for the contract: these objects report their break through the quest and their spawner, not here.</summary>
    public event ObjectBreakHandler? eventObjectBreak
    {
        add { }
        remove { }
    }

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => health > 0;

    public SceneObject? targetObject => SceneObject;

    public override void activate()
    {
        health = 1;
        SceneObject.SetActive(true);
    }

    public override void deactivate() => PoolManager.Instance?.despawn(PoolType.Level, transform);

    /// <summary>Takes nothing: the whole hit passes through.</summary>
    public virtual bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        return true;
    }

    public virtual void explode()
    {
        PlayerSpawner.Instance?.cameraManager?.shake();
        playExplosionAudio();
        playExplosionParticles();
        if (bombData is not null)
        {
            resultCount = bombData.blast(World.Module<PhysicsWorld>(), SceneObject, GetType(), transform.Position, bombCollider, _resultList, getDirection);
        }
        deactivate();
    }

    public virtual void playExplosionAudio() => AudioManager.Instance?.playBombExplosion(transform, transform.Position);

    public virtual void playExplosionParticles()
    {
        if (explosionParticle is not null && particlePivot is not null)
        {
            PoolManager.Instance?.spawn(PoolType.Level, explosionParticle, particlePivot.Position, explosionParticle.LocalRotation);
        }
    }

    public virtual Vector3 getDirection(Vector3 targetPosition) => targetPosition - transform.Position;
}
