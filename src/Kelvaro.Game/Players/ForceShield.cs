using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Players;

/// <summary>
/// The force shield: a bubble around the sword that takes the next hit for the hero and bursts, pushing the enemies
/// near it away. It also bursts when its time runs out. Up and down is <see cref="isAlive"/>; the object stays on.
/// </summary>
[ContentType("ForceShield")]
public sealed class ForceShield : BaseBehavior, IDamageTarget
{
    public Sword? sword;
    public GenericTargetType? _targetType;

    /// <summary>The bubble, shown while the shield is up.</summary>
    public ParticleSystem? loopParticles;

    /// <summary>The bubble's own shape (shown while up).</summary>
    public SceneObject? bubble;
    public Transform? pivotParticles;
    public Transform? breakParticlesTemplate;

    private readonly Collider?[] _resultList = new Collider?[40];
    private Vector3 _dir;

    public bool isAlive { get; set; }

    /// <summary>Seconds left; -1 while down.</summary>
    public float timer { get; private set; } = -1f;

    public int burstCount { get; private set; }

    public GenericTargetType? targetType => _targetType;

    public SceneObject targetObject => SceneObject;

    public event ObjectBreakHandler? eventObjectBreak;

    private static CharmActive_ForceShield.Effects? effect
        => DataManager.data?.getEquippedCharmData<CharmActive_ForceShield>()?.Effect
            ?? DataManager.Instance?.charmManager?.getCharm<CharmActive_ForceShield>(CharmActiveType.ForceShield)?.Effect;

    protected override void Awake()
    {
        base.Awake();
        bubble.SetActiveCustom(false);
    }

    public override void activate()
    {
        isAlive = true;
        timer = effect?.duration ?? 5f;
        loopParticles?.Play();
        bubble.SetActiveCustom(true);
        AudioManager.Instance?.playCharmForceShieldActivation(transform);
    }

    public override void deactivate()
    {
        loopParticles?.Stop();
        bubble.SetActiveCustom(false);
        isAlive = false;
        timer = -1f;
    }

    /// <summary>A raised shield absorbs up to 100 of a hit and bursts; a lowered one takes nothing.</summary>
    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        if (!isAlive)
        {
            return false;
        }
        overDamage = damage <= 100 ? 0 : damage - 100;
        explode();
        deactivate();
        eventObjectBreak?.Invoke(this, true, effect);
        return true;
    }

    protected override void FixedUpdate()
    {
        if (!isAlive || timer <= 0f)
        {
            return;
        }
        timer -= World.Time.FixedDeltaTime;
        if (timer <= 0f)
        {
            explode();
            deactivate();
        }
    }

    /// <summary>The burst: every enemy in range is knocked away from the shield; nothing takes damage.</summary>
    public void explode()
    {
        burstCount++;
        CharmActive_ForceShield.Effects? e = effect;
        float range = e?.explosionRange ?? 4f;
        int layers = sword?.stats?.collisionLayer ?? PhysicsWorld.AllLayers;
        int count = World.Module<PhysicsWorld>().OverlapSphere(transform.Position, range, _resultList, layers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < count; i++)
        {
            if (_resultList[i]?.SceneObject.GetComponent<ColliderContainer>()?.damageTarget?.targetObject?.GetComponent<EnemyBase>() is EnemyBase enemy)
            {
                _dir = enemy.transform.Position - transform.Position;
                _dir.Y = 0f;
                enemy.knockback(e?.knockbackForce ?? 10f, DamageArea.normalizedOrZero(_dir));
            }
        }
        AudioManager.Instance?.playCharmForceShieldExplosion(transform);
        if (PoolManager.Instance?.spawn(PoolType.Player, breakParticlesTemplate, pivotParticles?.Position ?? transform.Position, Quaternion.Identity) is Transform burst)
        {
            burst.GetComponent<ParticleSystem>()?.Play();
        }
        PlayerSpawner.Instance?.cameraManager?.shake();
    }
}
