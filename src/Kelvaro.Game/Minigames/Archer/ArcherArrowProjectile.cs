using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>
/// An archer arrow: a shot that waits at its spawn position through the telegraph, then flies straight at the hero.
/// Met by the sword it is sent back (scored through the arrow manager); reaching the hero it costs a heart and drops
/// the combo. Its kind (a subclass) changes one of the two outcomes. Every arrow taken from the pool counts as alive
/// until it goes back, which tells the wave driver when a wave is over; reflected arrows do not count.
/// </summary>
[ContentType("ArcherArrowProjectile")]
public class ArcherArrowProjectile : Projectil
{
    public ArcherArrowType type;

    /// <summary>The look that shows while the arrow flies (and hides while a ghost arrow is hidden).</summary>
    public SceneObject? visual;

    public ArcherArrowManager? arrowManager { get; set; }

    /// <summary>The round's speed factor on this arrow's flight.</summary>
    public float speedMultiplier { get; protected set; } = 1f;

    /// <summary>What ArcherArrowProjectile keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public readonly List<ArcherArrowProjectile> alive = [];
    }

    private static List<ArcherArrowProjectile> aliveList => RunState.part<RunFields>().alive;

    /// <summary>Arrows taken from the pool and not yet back, reflected arrows left out.</summary>
    public static int totalArrowsAlive => aliveList.Count;

    /// <summary>Sends every counted arrow back to the pool: a wave that overstays its time ends with its stragglers gone.</summary>
    public static int despawnStragglers()
    {
        List<ArcherArrowProjectile> alive = aliveList;
        int count = alive.Count;
        for (int i = alive.Count - 1; i >= 0; i--)
        {
            if (i < alive.Count)
            {
                alive[i].deactivate();
            }
        }
        // An arrow whose object could not be put away still leaves the count, so the wave can end.
        alive.Clear();
        return count;
    }

    /// <summary>0 while an archer power-up protects the hero, else the arrow's damage.</summary>
    public int projectileDamage => ArcherHUD.hud?.archerMiniGame?.blockPlayerDamage == true ? 0 : damage;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (type != ArcherArrowType.Reflected && !aliveList.Contains(this))
        {
            aliveList.Add(this);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (type != ArcherArrowType.Reflected)
        {
            aliveList.Remove(this);
        }
    }

    public override void activate(Vector3 direction, int damage, bool isEnemy)
    {
        base.activate(direction, damage, isEnemy);
        speedMultiplier = 1f;
        if (direction.LengthSquared() > 1e-10f)
        {
            transform.Rotation = MathX.LookRotation(direction, Vector3.UnitY);
        }
        if (trail is null && trailTemplate is not null)
        {
            Log.Debug(BasePowerUpData.logTag, "ArcherArrowProjectile, activate -> no trail");
        }
    }

    public virtual void setVelocityMultiplier(float m) => speedMultiplier = m;

    public virtual void setVelocity(float v) => velocity = v;

    public virtual void setArrowDamage(int d) => damage = d;

    public override void applyMovement()
        => transform.Position += direction * (velocity * World.Time.FixedDeltaTime * speedMultiplier);

    public override void processHit(RaycastHit hit)
    {
        SceneObject other = hit.Collider!.SceneObject;
        if (other.CompareTag(StringHelper.sword))
        {
            processProjectileHitSword(hit);
        }
        else if (other.CompareTag(StringHelper.player) && isEnemy)
        {
            processProjectileDamagePlayer(hit);
        }
    }

    public override bool targetTakeDamage(RaycastHit hit)
    {
        int amount = projectileDamage;
        if (amount <= 0)
        {
            // No harm: the hero's hurt reaction (and its cooldown, which would spare the next real arrow) stays out.
            return true;
        }
        SceneObject other = hit.Collider!.SceneObject;
        IDamageTarget? target = other.GetComponent<IDamageTarget>() ?? other.GetComponent<ColliderContainer>()?.damageTarget;
        return target is null || target.takeDamage(SceneObject, GetType(), hit.Point, direction, amount, effect, out _);
    }

    /// <summary>The plain reflection: scored and sent back, a carried bomb goes off, the arrow ends.</summary>
    public virtual void processProjectileHitSword(RaycastHit hit)
    {
        reflectFromSword();
        removeBombFromSword();
        playReflectParticles();
        kill();
    }

    /// <summary>The plain hit: the hero loses the arrow's damage, the combo drops, the arrow ends.</summary>
    public virtual void processProjectileDamagePlayer(RaycastHit hit)
    {
        targetTakeDamage(hit);
        ArcherHUD.hud?.archerMiniGame?.playerTakeDamage();
        playHitParticles();
        removeBombFromSword();
        kill();
    }

    /// <summary>The hero is hurt straight through the blade (a rock without a bomb, a firework on a bomb, a shield's closed side).</summary>
    protected void swordHit()
    {
        if (PlayerSpawner.Instance?.player is Player hero && projectileDamage > 0)
        {
            hero.takeDamage(SceneObject, GetType(), hero.transform.Position, direction, projectileDamage, DamageEffect.Projectil, out _);
        }
        ArcherHUD.hud?.archerMiniGame?.playerTakeDamage();
    }

    protected void reflectFromSword() => arrowManager?.reflectProjectile(transform.Position, direction);

    /// <summary>What the sword carries now.</summary>
    public static ArcherCarried carried()
        => PlayerSpawner.Instance?.player?.sword?.currentAttachableObject switch
        {
            null => ArcherCarried.None,
            { attachableType: AttachableObjectType.Bomb } => ArcherCarried.Bomb,
            _ => ArcherCarried.Other,
        };

    /// <summary>A bomb on the sword is let go and destroyed, which sets off its blast.</summary>
    public virtual void removeBombFromSword()
    {
        if (PlayerSpawner.Instance?.player?.sword?.currentAttachableObject is { attachableType: AttachableObjectType.Bomb } bomb)
        {
            bomb.detachFromSword(true);
        }
    }

    /// <summary>Plays the outcome of a sword meeting from the kinds' table.</summary>
    protected void playSwordMeeting(ArcherSwordMeeting meeting)
    {
        switch (meeting.Outcome)
        {
            case ArcherSwordOutcome.Reflect:
                reflectFromSword();
                if (meeting.Vibrates)
                {
                    arrowManager?.feedbackArrowVibrate();
                }
                break;
            case ArcherSwordOutcome.SwordHit:
                swordHit();
                break;
        }
        if (meeting.ExplodesBomb)
        {
            removeBombFromSword();
        }
        playReflectParticles();
        kill();
    }

    protected void playReflectParticles()
    {
        if (reflectParticlesTemplate is not null)
        {
            PoolManager.Instance?.spawn(PoolType.Enemy, reflectParticlesTemplate, transform.Position, reflectParticlesTemplate.LocalRotation);
        }
    }

    protected void playHitParticles()
    {
        if (hitParticlesTemplate is not null)
        {
            PoolManager.Instance?.spawn(PoolType.Enemy, hitParticlesTemplate, transform.Position - (direction * 3f), hitParticlesTemplate.LocalRotation);
        }
    }

    public override void kill()
    {
        base.kill();
        clearTrail();
    }

    /// <summary>The trail is the shared shot's; nothing of its own to clear.</summary>
    public virtual void clearTrail()
    {
    }
}
