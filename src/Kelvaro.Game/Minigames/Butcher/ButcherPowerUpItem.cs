/*
 * A pooled item that turns into a good effect. The manager calls activate, then setParent, which
 * hands over the despawn time; managedUpdate follows a target and counts that time down. A cut or
 * the timer leads to kill, whose routine asks the manager for the draw and returns the item to the
 * pool.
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

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>The power-up item a completed request releases: cutting it (or leaving it long enough) grants a good effect.</summary>
[ContentType("ButcherPowerUpItem")]
public sealed class ButcherPowerUpItem : CuttableObject
{
    public ButcherPowerUpManager? parent { get; private set; }

    public float despawnTimer { get; private set; }

    public Transform? objectToFollow { get; private set; }

    /// <summary>
    /// Set by the first kill, so a cut and the timer cannot both grant a power-up.
    /// </summary>
    private bool _granting;

    public override void activate()
    {
        standUp();
        base.activate();
        setColor(Color.White);
    }

    public override void reset()
    {
        base.reset();
        standUp();
    }

    private void standUp()
    {
        // Undoes what kill left on a reused item: no health, the latch set, the hitbox off.
        health = maxHealth;
        _granting = false;
        if (hitboxCollider is not null)
        {
            hitboxCollider.SceneObject.SetActiveCustom(true);
            hitboxCollider.IsTrigger = true;
        }
    }

    public void setParent(ButcherPowerUpManager manager)
    {
        parent = manager;
        despawnTimer = manager.powerUpDespawnTimer;
    }

    public void SetObjectToFollow(Transform? target) => objectToFollow = target;

    public override void managedUpdate()
    {
        base.managedUpdate();
        if (objectToFollow is not null)
        {
            transform.Position = objectToFollow.Position;
        }
        // Counts only from above zero, so a despawn time of 0 leaves the item lying until it is
        // cut.
        if (despawnTimer > 0f && !_granting)
        {
            despawnTimer -= World.Time.DeltaTime;
            if (despawnTimer <= 0f)
            {
                kill(Vector3.One, DamageEffect.None);
            }
        }
    }

    /// <summary>The item bursts; a moment later its power-up is drawn and it goes back to the pool.</summary>
    public override void kill(Vector3 direction, DamageEffect effect)
    {
        if (_granting)
        {
            return;
        }
        _granting = true;
        health = 0;
        hitboxCollider?.SceneObject.SetActiveCustom(false);
        killRoutines();
        startRoutine(_kill());
    }

    private IEnumerator _kill()
    {
        setTrigger(animator, StringHelper.kill);
        playCutSound();
        playCutParticles();
        yield return Wait.Seconds(0.3);
        // The manager forgets the item here, before it goes back to the pool; clearing parent
        // keeps a pooled item from holding on to its old manager.
        parent?.getRandomPowerUp();
        parent = null;
        PoolManager.Instance?.despawn(PoolType.Level, transform);
    }
}
