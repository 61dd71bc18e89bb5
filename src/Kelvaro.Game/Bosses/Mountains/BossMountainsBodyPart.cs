using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>
/// A part of the beast surfacing in a sector for a while. A guard part turns the sword away (all of its damage comes
/// back as over-damage); the weak part passes its hits to the boss. It leaves when its time is up ("hide"), or at
/// once when a hit on the boss cuts it ("hit"); the end of either animation gives it back to the pool.
/// </summary>
[ContentType("BossMountainsBodyPart")]
public sealed class BossMountainsBodyPart : BaseBehavior, IDamageTarget, IUpdatable
{
    public Animator? animator;

    /// <summary>The weak part (hits reach the boss) rather than a guard.</summary>
    public bool isVulnerable;

    public BossMountains? boss { get; private set; }

    /// <summary>Seconds left standing; 0 once the part is leaving.</summary>
    public float despawnTimer { get; private set; }

    public event ObjectBreakHandler? eventObjectBreak
    {
        add { }
        remove { }
    }

    public GenericTargetType? targetType => boss?.targetType;

    public bool isAlive => boss is { health: > 0 };

    public SceneObject? targetObject => boss?.SceneObject;

    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public void set(BossMountains owner, float timeToDespawn)
    {
        boss = owner;
        despawnTimer = timeToDespawn;
    }

    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        if (isVulnerable && boss is not null)
        {
            return boss.takeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
        }
        overDamage = damage;
        return false;
    }

    public void managedUpdate()
    {
        if (boss is null || despawnTimer <= 0f)
        {
            return;
        }
        despawnTimer -= World.Time.DeltaTime;
        if (despawnTimer <= 0f)
        {
            hide();
        }
    }

    /// <summary>Sinks back into the ground.</summary>
    public void hide()
    {
        despawnTimer = 0f;
        setTrigger(animator, StringHelper.hide);
    }

    /// <summary>Cut by a hit on the boss; nothing when it is already leaving.</summary>
    public void kill()
    {
        if (despawnTimer <= 0f)
        {
            return;
        }
        despawnTimer = 0f;
        setTrigger(animator, StringHelper.hit);
    }

    /// <summary>Back to the pool at once (the end of its leaving animations, or the boss's reset).</summary>
    public void despawn()
    {
        despawnTimer = 0f;
        PoolManager.Instance?.despawn(PoolType.Enemy, transform);
    }
}
