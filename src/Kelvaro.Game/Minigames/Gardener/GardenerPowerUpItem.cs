/*
 * Carries one box from pool spawn to pool return. The manager calls activate and then setParent,
 * which supplies the despawn time, and managedUpdate runs both timers from there. Whatever ends
 * the box goes through kill, whose routine plays the burst and hands the box back to the pool. The
 * time left on despawnTimer decides the outcome: above zero, the routine asks the manager for a
 * card.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>
/// The gardener's power-up box: cut it and, a moment later, a card of the deck is drawn; it cannot be cut in its first
/// second, and left uncut it bursts by itself after a while and gives nothing.
/// </summary>
[ContentType("GardenerPowerUpItem")]
public sealed class GardenerPowerUpItem : CuttableObject
{
    /// <summary>The item cannot be cut this long after it appears.</summary>
    public const float hitProtection = 1f;

    public GardenerPowerUpManager? parent { get; private set; }

    /// <summary>
    /// Stops running once a burst begins, so a box cut with 0.2 s left still reads 0.2 in _kill and
    /// earns its card.
    /// </summary>
    public float despawnTimer { get; private set; }

    public float protectionTimer { get; private set; }

    private bool _bursting;

    public void setParent(GardenerPowerUpManager manager)
    {
        parent = manager;
        despawnTimer = manager.data?.powerUpDespawnTimer ?? 0f;
    }

    public override void activate()
    {
        standUp();
        protectionTimer = hitProtection;
        base.activate();
        setColor(Color.White);
    }

    public override void reset()
    {
        base.reset();
        standUp();
        protectionTimer = 0f;
    }

    private void standUp()
    {
        // kill leaves health at 0, the hitbox off and _bursting set, so a pooled box needs all
        // three restored before its next use.
        health = maxHealth;
        _bursting = false;
        if (hitboxCollider is not null)
        {
            hitboxCollider.SceneObject.SetActiveCustom(true);
            hitboxCollider.IsTrigger = true;
        }
    }

    public override bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        if (protectionTimer > 0f)
        {
            // The whole blow is handed back unspent: 5 damage in, 5 over.
            overDamage = damage;
            return false;
        }
        return base.takeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
    }

    public override void managedUpdate()
    {
        base.managedUpdate();
        float dt = World.Time.DeltaTime;
        if (protectionTimer > 0f)
        {
            protectionTimer -= dt;
        }
        if (despawnTimer > 0f && !_bursting)
        {
            despawnTimer -= dt;
            if (despawnTimer <= 0f)
            {
                // A spent timer makes _kill skip getRandomPowerUp, which otherwise clears the
                // manager's reference; while that is held, no new item spawns.
                parent?.despawnPowerUp();
                kill(Vector3.One, DamageEffect.None);
            }
        }
    }

    public override void kill(Vector3 direction, DamageEffect effect)
    {
        if (_bursting)
        {
            return;
        }
        _bursting = true;
        health = 0;
        hitboxCollider?.SceneObject.SetActiveCustom(false);
        // Must come before startRoutine, or it would stop the new burst as well.
        killRoutines();
        startRoutine(_kill(), RoutineSegment.Update);
    }

    private IEnumerator _kill()
    {
        setTrigger(animator, StringHelper.kill);
        playCutSound();
        playCutParticles();
        yield return Wait.Seconds(0.3);
        if (despawnTimer > 0f)
        {
            parent?.getRandomPowerUp();
        }
        parent = null;
        PoolManager.Instance?.despawn(PoolType.Level, transform);
    }
}
