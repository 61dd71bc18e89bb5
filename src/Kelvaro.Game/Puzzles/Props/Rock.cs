using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Logic;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>
/// A rock only explosions break. Every sword hit shrinks the sword and draws the hero's remark about stone, and
/// leaves the rock as it was. In a group, its break completes the group and it is gone for good once the group is done.
/// </summary>
[ContentType("Rock")]
public class Rock : BreakableObject, IPuzzleGroupItem
{
    /// <summary>The group this rock stands for, when it has one: it completes it when it breaks and stays broken once it is done.</summary>
    public PuzzleGroup? group { get; set; }

    protected override void OnEnable()
    {
        if (group is null)
        {
            base.OnEnable();
        }
    }

    protected override void OnDisable()
    {
        if (group is null)
        {
            base.OnDisable();
        }
    }

    public override void kill(Vector3 direction)
    {
        base.kill(direction);
        group?.setComplete();
    }

    public override bool enableSwordShrink() => true;

    public override void reset()
    {
        health = group is { isDone: true } ? 0 : maxHealth;
        bool standing = health > 0;
        SceneObject.SetActiveCustom(standing);
        model?.SceneObject.SetActiveCustom(standing);
        colliders.SetActiveCustom(standing);
        destroyedModel.SetActiveCustom(!standing);
    }

    /// <summary>An explosion takes the breakable's rule; anything else does nothing to the rock (false).</summary>
    protected override bool internalTakeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        if (effect is DamageEffect.Explosion)
        {
            return base.internalTakeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
        }
        OneLinerManager.Instance?.playDialogHitStone();
        return false;
    }
}
