using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>
/// A prop with health that hits count down: at 0 it breaks (its break sound and particles, its drop list, optional
/// coin and heart drops, the quest report) and shows its broken model, or goes back to the enemy pool. Every level
/// reset makes it whole again. Enemy and projectile hits do nothing to it. The base of chests, cages, ice blocks,
/// rocks, helmets and pillars, which override the steps below.
/// </summary>
[ContentType("BreakableObject")]
public class BreakableObject : BaseBehavior, IDamageTarget_SwordResult, IDamageTarget, IReset, IAttachableObjectReceiver
{
    /// <summary>What a sword, fire or energy hit deals at least while the sturdy-rock charm acts.</summary>
    public const int sturdyRockDamage = 200;

    public int maxHealth;
    public string breakSound = string.Empty;
    public bool shouldDropCoin;
    public bool shouldDropHearth;
    public bool notOnBehaviorManager;
    public bool isPool;
    public GenericTargetType? _targetType;
    public Transform? model;
    public Animator? animator;
    public SceneObject? colliders;
    public SceneObject? destroyedModel;
    public Transform? dropPivot;
    public DropItem[] dropItemList = [];
    public bool usePivotRotation;
    public Transform? particlePivot;
    public SceneObject? deathParticles;

    private bool _runOnce = true;

    public int health { get; set; }

    /// <summary>Raised first when the object breaks.</summary>
    public event Action? onDeath;

    public event ObjectBreakHandler? eventObjectBreak;

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => health > 0;

    public SceneObject targetObject => SceneObject;

    protected override void OnEnable()
    {
        if (notOnBehaviorManager)
        {
            reset();
            return;
        }
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.registerReset(this);
            if (_runOnce)
            {
                _runOnce = false;
                reset();
            }
        }
    }

    protected override void OnDisable()
    {
        if (!notOnBehaviorManager)
        {
            BehaviorManager.Instance?.unregisterReset(this);
        }
    }

    public virtual bool enableSwordGrowth() => false;

    public virtual bool enableSwordShrink() => false;

    /// <summary>One hit; true exactly when it was applied (not when the object was already broken or ignored the hit).</summary>
    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
        => internalTakeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);

    /// <summary>Whole again: full health, model and colliders shown, the broken model hidden.</summary>
    public virtual void reset()
    {
        health = maxHealth;
        SceneObject.SetActiveCustom(true);
        model?.SceneObject.SetActiveCustom(true);
        colliders.SetActiveCustom(true);
        destroyedModel.SetActiveCustom(false);
    }

    protected virtual bool internalTakeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        if (health <= 0 || effect is DamageEffect.Enemy or DamageEffect.Projectil)
        {
            return false;
        }
        if (effect is DamageEffect.Fire or DamageEffect.Sword or DamageEffect.SwordEnergy && (DataManager.data?.hasPassive(CharmPassiveType.RockSturdy) ?? false))
        {
            // The charm makes weak hits strong; it never makes a strong hit weaker.
            damage = Math.Max(damage, sturdyRockDamage);
        }
        health -= damage;
        if (health <= 0)
        {
            overDamage = -health;
            health = 0;
            kill(direction);
            dropHearths(direction);
            dropCoins(direction);
        }
        else
        {
            overDamage = 0;
            setTrigger(animator, StringHelper.hit);
        }
        eventObjectBreak?.Invoke(this, health <= 0, effect);
        return true;
    }

    /// <summary>The break: callbacks, sound, particles, the drop list, the quest report, then the broken look.</summary>
    public virtual void kill(Vector3 direction)
    {
        onDeath?.Invoke();
        playBreakSound();
        playDeathParticle();
        dropItem();
        QuestManager.Instance?.updateQuestProgress(this, true);
        deactivate();
    }

    /// <summary>Broken: back into the enemy pool, or the intact model and colliders hidden and the broken model shown.</summary>
    public override void deactivate()
    {
        health = 0;
        if (isPool && PoolManager.Instance is PoolManager pools)
        {
            pools.despawn(PoolType.Enemy, transform);
            return;
        }
        model?.SceneObject.SetActiveCustom(false);
        colliders.SetActiveCustom(false);
        destroyedModel.SetActiveCustom(true);
    }

    /// <summary>Spawns the drop list, row by row, on scaled time (with an empty list, nothing is started).</summary>
    public virtual void dropItem()
    {
        if (dropItemList.Length > 0)
        {
            startRoutine(_dropItem(Vector3.Zero));
        }
    }

    protected virtual IEnumerator _dropItem(Vector3 direction)
    {
        Vector3 position = dropPivot?.Position ?? transform.Position;
        float height = transform.Position.Y;
        for (int row = 0; row < dropItemList.Length; row++)
        {
            DropItem entry = dropItemList[row];
            for (int copy = 0; copy < entry.quantity; copy++)
            {
                if (entry.prefab is SceneObject template && PoolManager.Instance?.spawn(PoolType.Item, template.Transform, position, template.Transform.LocalRotation) is Transform spawned)
                {
                    spawned.SceneObject.GetComponent<Item>()?.activate(direction, height, false);
                }
                if (copy < entry.quantity - 1)
                {
                    yield return Wait.Seconds(entry.delay);
                }
            }
            if (row < dropItemList.Length - 1)
            {
                yield return Wait.Seconds(0.05);
            }
        }
    }

    public virtual void playBreakSound() => AudioManager.Instance?.playSoundFromID(transform, breakSound, transform.Position);

    public virtual void playDeathParticle()
    {
        if (deathParticles is null || particlePivot is null)
        {
            return;
        }
        Quaternion rotation = usePivotRotation ? particlePivot.Rotation : deathParticles.Transform.LocalRotation;
        PoolManager.Instance?.spawn(PoolType.Level, deathParticles.Transform, particlePivot.Position, rotation);
    }

    public virtual void dropCoins(Vector3 direction)
    {
        if (shouldDropCoin)
        {
            DataManager.Instance?.spawnCoin(transform.Position, Vector3.Zero);
        }
    }

    public virtual void dropHearths(Vector3 direction)
    {
        if (shouldDropHearth)
        {
            DataManager.Instance?.spawnHeart(transform.Position, Vector3.Zero);
        }
    }

    /// <summary>A carried bomb or key touching the standing object is taken off the sword and destroyed.</summary>
    public virtual void attachableObjectColliderEnter(IAttachableObject attachableObject)
    {
        if (health > 0 && attachableObject.attachableType is AttachableObjectType.Bomb or AttachableObjectType.TotemKey)
        {
            attachableObject.detachFromSword(true);
        }
    }
}
