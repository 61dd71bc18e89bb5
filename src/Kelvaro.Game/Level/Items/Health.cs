/*
 * Implements a heart that reacts to a hit instead of a touch. A level-placed heart registers for
 * resets when enabled, takeDamage heals the hero and calls deactivate, and reset makes it
 * available again. isAlive carries this state and lets only the first hit after a reset heal.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Level.Items;

/// <summary>A heart standing in the level, taken by striking it: 100 health back. Every respawn puts it back.</summary>
[ContentType("Health")]
public sealed class Health : BaseBehavior, IDamageTarget, IReset
{
    public SceneObject? particlesPrefab;
    public GenericTargetType? _targetType;
    public bool isPool;

    /// <summary>
    /// True until the first enable that finds a BehaviorManager; later enables leave isAlive to
    /// reset and deactivate.
    /// </summary>
    private bool _runOnce = true;

    public bool isAlive { get; private set; }

    public GenericTargetType? targetType => _targetType;

    public SceneObject targetObject => SceneObject;

    /// <summary>Accepted for the damage contract; a heart never raises it.</summary>
    public event ObjectBreakHandler? eventObjectBreak
    {
        add { }
        remove { }
    }

    protected override void OnEnable()
    {
        if (isPool || BehaviorManager.Instance is not BehaviorManager manager)
        {
            return;
        }
        manager.registerReset(this);
        if (_runOnce)
        {
            _runOnce = false;
            isAlive = true;
            SceneObject.SetActive(true);
        }
    }

    /// <summary>
    /// Unregisters here and not on disable, because a taken heart is switched off and must still
    /// receive the reset that brings it back.
    /// </summary>
    protected override void OnDestroy()
    {
        BehaviorManager.Instance?.unregisterReset(this);
        base.OnDestroy();
    }

    public void reset()
    {
        isAlive = true;
        SceneObject.SetActive(true);
    }

    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        // A heart absorbs the whole blow, so no damage is left over. The result is true even for a
        // heart already taken.
        overDamage = 0;
        if (isAlive)
        {
            if (particlesPrefab is not null)
            {
                PoolManager.Instance?.spawn(PoolType.Item, particlesPrefab.Transform, transform.Position + Vector3.UnitY, particlesPrefab.Transform.LocalRotation);
            }
            AudioManager.Instance?.playPickupHealth(transform);
            PlayerSpawner.Instance?.player?.pickupHealthItem();
            // Comes last because the particles and the sound use this heart's transform, which a
            // pooled heart gives back here.
            deactivate();
        }
        return true;
    }

    public override void deactivate()
    {
        isAlive = false;
        if (isPool && PoolManager.Instance is PoolManager pools)
        {
            pools.despawn(PoolType.Item, transform);
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }
}
