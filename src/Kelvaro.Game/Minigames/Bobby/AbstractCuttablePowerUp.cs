using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>
/// A power-up box on the track. Cutting it grants a boost (its kind's, or one from the race's power-up bag, which
/// hears its break) and brings the hero's sword back to a handy length.
/// </summary>
public abstract class AbstractCuttablePowerUp : CuttableObject
{
    /// <summary>The sword's length after a box is cut, and how long it takes to get there.</summary>
    public const float swordSizeAfterBoost = 2f;

    public const float swordSizeTime = 0.6f;

    public override bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        base.takeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
        if (!isAlive)
        {
            PlayerSpawner.Instance?.player?.sword?.setSizeDirectly(swordSizeAfterBoost, swordSizeTime);
            playBoostEffect();
        }
        return isAlive;
    }

    /// <summary>Boxes drop no coins.</summary>
    public override void dropCoin(Vector3 position, Vector3 direction)
    {
    }

    public virtual void playBoostEffect()
    {
    }
}
