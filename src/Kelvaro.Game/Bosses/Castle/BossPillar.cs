using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Bosses.Castle;

/// <summary>
/// A pillar of the queen's arena: a breakable that only an explosion hurts, which is what her super charge deals
/// when she runs into it. It glows while she prepares the super charge; the level reset stands it up again.
/// </summary>
[ContentType("BossPillar")]
public sealed class BossPillar : BreakableObject
{
    public void playAntecipation()
    {
        if (isAlive)
        {
            setBool(animator, StringHelper.isSuperCharge, true);
        }
    }

    public void stopAntecipation()
    {
        if (isAlive)
        {
            setBool(animator, StringHelper.isSuperCharge, false);
        }
    }

    /// <summary>Whole again, or left broken when its health says so, and not glowing.</summary>
    public override void reset()
    {
        health = maxHealth;
        bool alive = isAlive;
        SceneObject.SetActiveCustom(true);
        model?.SceneObject.SetActiveCustom(alive);
        colliders.SetActiveCustom(alive);
        destroyedModel.SetActiveCustom(!alive);
        stopAntecipation();
    }

    /// <summary>Only an explosion; the sword, fire and everything else leave the pillar as it is.</summary>
    protected override bool internalTakeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        if (effect != DamageEffect.Explosion)
        {
            return false;
        }
        return base.internalTakeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
    }

    public override bool enableSwordShrink() => false;
}
