using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>
/// A prop with health that hits count down: at 0 it breaks and shows its broken model. Enemy and projectile hits do
/// nothing to it. One marked <see cref="notOnBehaviorManager"/> is whole again every time it is enabled (an enemy's
/// helmet); any other is made whole by the level's resets.
/// </summary>
[ContentType("BreakableObject")]
public class BreakableObject : BaseBehavior, IDamageTarget_SwordResult, IDamageTarget, IReset
{
    /// <summary>What a sword, fire or energy hit deals at least while the sturdy-rock charm acts.</summary>
    public const int sturdyRockDamage = 200;

    private bool _runOnce = true;

    public int maxHealth;

    public bool notOnBehaviorManager;

    public GenericTargetType? _targetType;

    public Transform? model;

    public SceneObject? colliders;

    public SceneObject? destroyedModel;

    public int health { get; set; }

    /// <summary>Raised when it breaks.</summary>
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

    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        if (health <= 0 || effect is DamageEffect.Enemy or DamageEffect.Projectil)
        {
            return false;
        }
        if (effect is DamageEffect.Fire or DamageEffect.Sword or DamageEffect.SwordEnergy && (DataManager.data?.hasPassive(CharmPassiveType.RockSturdy) ?? false))
        {
            damage = Math.Max(damage, sturdyRockDamage);
        }
        health -= damage;
        if (health <= 0)
        {
            overDamage = -health;
            health = 0;
            kill(direction);
        }
        else
        {
            overDamage = 0;
        }
        eventObjectBreak?.Invoke(this, health <= 0, effect);
        return true;
    }

    public virtual void reset()
    {
        health = maxHealth;
        SceneObject.SetActiveCustom(true);
        model?.SceneObject.SetActiveCustom(true);
        colliders.SetActiveCustom(true);
        destroyedModel.SetActiveCustom(false);
    }

    public virtual void kill(Vector3 direction)
    {
        onDeath?.Invoke();
        QuestManager.Instance?.updateQuestProgress(this, true);
        deactivate();
    }

    public override void deactivate()
    {
        health = 0;
        model?.SceneObject.SetActiveCustom(false);
        colliders.SetActiveCustom(false);
        destroyedModel.SetActiveCustom(true);
    }
}
