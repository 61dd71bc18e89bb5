using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Bosses.Castle;

/// <summary>
/// An orb the queen throws: it flies with its colliders off, lands live for its time, and charges the sword that
/// touches it with its effect (energy, or fire for the fire orb); a used-up orb closes at once. It cannot be struck.
/// Its closing animation ends with <see cref="despawn"/>. The hero's death by it is "BossQueenEnergyOrb".
/// </summary>
[ContentType("BossEnergyOrb")]
public sealed class BossEnergyOrb : BaseBehavior, IUpdatable, IDamageTarget, ISwordEffect
{
    public Animator? animator;
    public SceneObject? colliders;
    public GenericTargetType? _targetType;
    public DamageEffect _effect = DamageEffect.SwordEnergy;

    /// <summary>The orb is used up when the sword takes its effect.</summary>
    public bool canDestroy;

    /// <summary>Landed and live.</summary>
    public bool isActive { get; private set; }

    public float despawnTimer { get; private set; }

    public event Action? eventDidApplyEffect;

    public event ObjectBreakHandler? eventObjectBreak
    {
        add { }
        remove { }
    }

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => isActive;

    public SceneObject? targetObject => SceneObject;

    public DamageEffect effect => _effect;

    protected override void OnEnable()
    {
        despawnTimer = 0f;
        isActive = false;
        BehaviorManager.Instance?.registerUpdate(this);
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterUpdate(this);
        despawnTimer = 0f;
        isActive = false;
    }

    /// <summary>Thrown: shown, its colliders off while it flies.</summary>
    public override void activate()
    {
        colliders.SetActiveCustom(false);
        base.activate();
    }

    /// <summary>Landed: live for <paramref name="duration"/> seconds.</summary>
    public void set(float duration)
    {
        isActive = true;
        despawnTimer = duration;
        colliders.SetActiveCustom(true);
    }

    /// <summary>Closes a live orb: its closing animation plays and ends in <see cref="despawn"/>.</summary>
    public override void deactivate()
    {
        if (!isActive)
        {
            return;
        }
        colliders.SetActiveCustom(false);
        despawnTimer = 0f;
        isActive = false;
        setTrigger(animator, StringHelper.deactivate);
        if (animator is null || !canAnimate(animator))
        {
            // Without a closing animation nothing else would return it.
            despawn();
        }
    }

    /// <summary>Back to the pool (the closing animation's last event).</summary>
    public void despawn()
    {
        despawnTimer = 0f;
        isActive = false;
        PoolManager.despawnOrHide(SceneObject);
    }

    public void managedUpdate()
    {
        if (!isActive || despawnTimer <= 0f)
        {
            return;
        }
        despawnTimer -= World.Time.DeltaTime;
        if (despawnTimer <= 0f)
        {
            deactivate();
        }
    }

    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        return false;
    }

    public void callEffectApplied()
    {
        if (!canDestroy)
        {
            return;
        }
        deactivate();
        eventDidApplyEffect?.Invoke();
    }
}
