/*
 * Adapts the breakable's damage, sound and particle steps to a stone helmet. internalTakeDamage
 * wraps the base rule with a spoken line and the charm's feedback, while the other overrides
 * choose between plain and charm behaviour through sturdy, which is looked up afresh on each use.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>
/// A stone helmet: it takes the breakable's damage rule, and under the sturdy-rock charm sword hits on it deal 200
/// and do not shrink the sword (unless <see cref="ignoreRockSturdy"/>), and its break sounds the charm's.
/// </summary>
[ContentType("StoneHat")]
public sealed class StoneHat : BreakableObject
{
    /// <summary>
    /// Affects only the sword's shrinking; the charm's sound and feedback ignore it.
    /// </summary>
    public bool ignoreRockSturdy;

    /// <summary>
    /// Missing save data counts as not having the charm.
    /// </summary>
    private static bool sturdy => DataManager.data?.hasPassive(CharmPassiveType.RockSturdy) ?? false;

    public override bool enableSwordShrink() => ignoreRockSturdy || !sturdy;

    protected override bool internalTakeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        // Comes before the health check, so a sword hit on an already broken helmet asks for the
        // line too.
        if (effect is DamageEffect.Sword)
        {
            OneLinerManager.Instance?.playDialog(this, []);
        }
        overDamage = damage;
        if (health < 1)
        {
            return false;
        }
        bool applied = base.internalTakeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
        // Health was at least 1 before the base call, so this holds only for the hit that broke
        // it.
        if (health < 1 && isPool && sturdy && particlePivot is not null)
        {
            PlayerSpawner.Instance?.player?.playRockSturdyFeedback(particlePivot.Position);
        }
        return applied;
    }

    public override void playBreakSound()
    {
        if (health > 0 || !sturdy)
        {
            base.playBreakSound();
            return;
        }
        AudioManager.Instance?.playCharmRockSturdyRockBreak(transform);
    }

    public override void playDeathParticle()
    {
        if (deathParticles is null || particlePivot is null)
        {
            return;
        }
        // Placed at the pivot but turned by the particle object's own local rotation, not the
        // pivot's.
        PoolManager.Instance?.spawn(PoolType.Enemy, deathParticles.Transform, particlePivot.Position, deathParticles.Transform.LocalRotation);
    }
}
