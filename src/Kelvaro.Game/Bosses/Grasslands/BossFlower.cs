/*
 * Wakes the grasslands boss by comparing the flower's life before and after the base class applies
 * a hit.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Bosses.Grasslands;

/// <summary>The flower of the grasslands arena: cutting it wakes the boss. It grows back with its own reset.</summary>
[ContentType("BossFlower")]
public sealed class BossFlower : CuttableObject
{
    public BossGrasslands? boss;

    public override bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        if (!isAlive)
        {
            return false;
        }
        bool taken = base.takeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
        // It was alive before the base call, so only the cutting hit gets here; later strikes
        // return early and cannot restart the boss's wake timer.
        if (!isAlive)
        {
            (boss ?? BossGrasslands.Instance)?.activate();
        }
        // Runs for each hit on a living flower, even one the base refuses.
        OneLinerManager.Instance?.playDialog(this, []);
        return taken;
    }
}
