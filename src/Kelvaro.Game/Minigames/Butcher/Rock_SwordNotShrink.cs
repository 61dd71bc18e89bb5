using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>A stone of the butcher's field: only blasts break it, and striking it leaves the sword as it is.</summary>
[ContentType("Rock_SwordNotShrink")]
public sealed class Rock_SwordNotShrink : Rock
{
    public override bool enableSwordShrink() => false;

    /// <summary>Broken from within (the stone-clearing power-up), thrown upwards.</summary>
    public void ExplodeRock() => kill(Vector3.UnitY);

    protected override bool internalTakeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        if (effect == DamageEffect.Explosion && damageOwner is not null)
        {
            ButcherManager.instance?.SetRockExploding(Vector3.DistanceSquared(transform.Position, damageOwner.Transform.Position));
        }
        return base.internalTakeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
    }
}
