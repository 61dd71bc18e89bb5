/*
 * Flies the power-up arrow on its own timer and swaying course. activate sets the timer, base
 * direction and remaining flight; managedUpdate advances the timer, applyMovement turns it into a
 * heading, and managedLateUpdate pins the height. Meeting the sword asks the power-up manager for
 * a random power-up, while hitting the hero or expiring updates its counter.
 */
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>
/// The power-up arrow: harmless, it sways as it flies at height 2 and keeps its own speed. Sent back, it grants a
/// power-up; reaching the hero or running out of flight, it starts the power-up count again.
/// </summary>
[ContentType("ArcherArrowPowerUp")]
public class ArcherArrowPowerUp : ArcherArrowProjectile
{
    public Transform? trailPivot;

    /// <summary>The height it flies at.</summary>
    public float flightHeight = 2f;

    /// <summary>The swing, in degrees.</summary>
    public float magnitude = 4f;

    public float waveTimer { get; private set; }

    public Vector3 targetDirection { get; private set; }

    public Vector3 finalVelocity { get; private set; }

    private float _flightLeft;

    public override void activate(Vector3 direction, int damage, bool isEnemy)
    {
        base.activate(direction, ArcherArrowRules.firingDamage(type, damage), isEnemy);
        waveTimer = 0f;
        targetDirection = direction;
        // The length of this vector is the speed applyMovement reads back, so a later setVelocity
        // does not change this flight.
        finalVelocity = direction * velocity;
        _flightLeft = duration;
    }

    /// <summary>
    /// Ignores the given factor, so the round's difficulty cannot speed this arrow up.
    /// </summary>
    public override void setVelocityMultiplier(float m) => speedMultiplier = 1f;

    public override void managedUpdate()
    {
        if (!isActive)
        {
            return;
        }
        waveTimer += World.Time.DeltaTime;
        // The base update is not called, so expiry is counted here. The outer test makes it fire
        // once, and a duration of zero or less never expires here.
        if (_flightLeft > 0f)
        {
            _flightLeft -= World.Time.DeltaTime;
            if (_flightLeft <= 0f)
            {
                deactivate();
                Log.Debug(BasePowerUpData.logTag, "POWER UP ARROW WAS NOT REFLECTED BY THE PLAYER");
                arrowManager?.powerUpManager?.updateUpPowerUpCounterValues();
            }
        }
    }

    public override void applyMovement()
    {
        float speed = finalVelocity.Length();
        // The sine swings between -1 and 1, so the heading stays within 4 degrees either side by
        // default. Speed also sets the rhythm: at 10 units a second one full swing takes about
        // 0.63 seconds.
        float angle = magnitude * MathF.Sin(speed * waveTimer) * (MathF.PI / 180f);
        // Turns the fixed starting direction, not the last heading, so the sway does not build up
        // into a curve.
        Vector3 turned = Vector3.Transform(targetDirection, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
        finalVelocity = ArcherArrowRules.normalizedOrZero(turned) * speed;
        transform.Position += finalVelocity * (World.Time.FixedDeltaTime * speedMultiplier);
    }

    public override void managedLateUpdate()
    {
        base.managedLateUpdate();
        if (isActive)
        {
            Vector3 p = transform.Position;
            transform.Position = p with { Y = flightHeight };
        }
    }

    public override void processProjectileHitSword(RaycastHit hit)
    {
        // The base call scores, reflects and ends the arrow before the power-up is drawn.
        base.processProjectileHitSword(hit);
        arrowManager?.powerUpManager?.getRandomPowerUp();
    }

    public override void processProjectileDamagePlayer(RaycastHit hit)
    {
        base.processProjectileDamagePlayer(hit);
        arrowManager?.powerUpManager?.updateUpPowerUpCounterValues();
    }
}
