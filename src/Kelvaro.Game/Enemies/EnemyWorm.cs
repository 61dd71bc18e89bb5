using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// The cloud worm: it lies in the ground where it was placed, comes up, faces the hero and breathes out a cloud that
/// covers a disc of <see cref="radius"/> around it for a moment, then burrows again. Burrowed it cannot be hurt and
/// gives the sword nothing. What hurts inside the cloud is the damage area on <see cref="damageCollider"/>'s object.
/// </summary>
[ContentType("EnemyWorm")]
public class EnemyWorm : EnemyBase
{
    private static readonly WaitSeconds cloudTimeWait = Wait.Seconds(cloudTime);

    /// <summary>How long the cloud stays open after the cast moment.</summary>
    public const float cloudTime = 0.3f;

    public SceneObject? hitbox;

    /// <summary>Radius of the cloud.</summary>
    public float radius = 2f;

    /// <summary>The cloud's damage volume; its object is on only while the cloud is open.</summary>
    public SphereCollider? damageCollider;

    /// <summary>The cloud's ground disc, scaled to the radius.</summary>
    public SceneObject? damageArea;

    public ParticleSystem? cloudParticles;

    public bool isHidden { get; set; } = true;

    /// <summary>Whether the cloud is open now.</summary>
    public bool isCloudOpen => damageCollider is not null && damageCollider.SceneObject.ActiveSelf;

    /// <summary>Clouds breathed since the worm was made (read by tests).</summary>
    public int cloudsOpened { get; private set; }

    public override void activate()
    {
        base.activate();
        setAttackArea(false);
        if (damageCollider is not null)
        {
            damageCollider.Radius = radius;
        }
        if (damageArea is not null)
        {
            damageArea.Transform.LocalScale = new Vector3(2f * radius, 0.05f, 2f * radius);
        }
        if (cloudParticles is not null)
        {
            cloudParticles.ShapeRadius = radius;
        }
        isHidden = true;
    }

    /// <summary>Opens or closes the cloud: its damage volume, its disc and its particles.</summary>
    public void setAttackArea(bool open)
    {
        damageCollider?.SceneObject.SetActiveCustom(open);
        damageArea.SetActiveCustom(open);
        if (cloudParticles is null)
        {
            return;
        }
        if (open && !cloudParticles.IsPlaying)
        {
            cloudParticles.Play();
        }
        else if (!open && cloudParticles.IsPlaying)
        {
            cloudParticles.Stop();
        }
    }

    public override bool enableSwordGrowth() => !isHidden;

    public override bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        return !isHidden && base.takeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
    }

    /// <summary>Starts the breath towards <paramref name="direction"/>; there is no cooldown to wait for.</summary>
    public override void attack(Vector3 direction)
    {
        if (!canAttack)
        {
            return;
        }
        isAttacking = true;
        canAttack = false;
        attackDirection = direction;
        animator?.setDirection(direction, true);
        animator?.attack();
    }

    /// <summary>The cast moment: the cloud opens for <see cref="cloudTime"/>.</summary>
    public override void processAttack()
    {
        isGettingDirection = false;
        AudioManager.Instance?.playEnemyShoot(transform, transform.Position);
        (_breath ??= new KeptRoutine(this, breathStep)).start();
    }

    public override void cancelAttack()
    {
        base.cancelAttack();
        finishAttack();
    }

    /// <summary>The breath is over: the cloud closes, and the next one may come at once.</summary>
    public override void finishAttack()
    {
        setAttackArea(false);
        killRoutines();
        isGettingDirection = false;
        isAttacking = false;
        canAttack = true;
    }

    public override void kill(Vector3 direction, DamageEffect effect)
    {
        base.kill(direction, effect);
        setAttackArea(false);
    }

    private KeptRoutine? _breath;

    /// <summary>The kept run is made with the copy, so not even its first play makes anything.</summary>
    protected override void Awake()
    {
        base.Awake();
        _breath = new KeptRoutine(this, breathStep);
    }

    /// <summary>The breath: the cloud open for <see cref="cloudTime"/>, then the attack over.</summary>
    private object? breathStep(int step)
    {
        if (step == 0)
        {
            cloudsOpened++;
            setAttackArea(true);
            return cloudTimeWait;
        }
        finishAttack();
        return KeptRoutine.end;
    }
}
