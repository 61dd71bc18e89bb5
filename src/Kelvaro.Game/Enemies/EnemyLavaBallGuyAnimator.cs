using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// The lava ball's look: it may keep spinning at a constant rate instead of facing where it rolls, and it dies
/// whole: it turns against the killing hit, plays its death clip, and is flung along the hit before it sinks away.
/// </summary>
[ContentType("EnemyLavaBallGuyAnimator")]
public class EnemyLavaBallGuyAnimator : EnemyAnimator
{
    private static readonly WaitSeconds deathClipTimeWait = Wait.Seconds(deathClipTime);
    private static readonly WaitSeconds sinkDelayWait = Wait.Seconds(2f);

    /// <summary>Seconds of the death clip before the body is flung.</summary>
    public const float deathClipTime = 0.717f;

    /// <summary>Speed the body is flung at along the killing hit.</summary>
    public const float deathThrowSpeed = 10f;

    /// <summary>Spin at <see cref="angularVelocity"/> instead of facing the travel.</summary>
    public bool forceRotation;

    /// <summary>Degrees per second.</summary>
    public float angularVelocity = 90f;

    /// <summary>The current spin, in degrees.</summary>
    public float angle { get; private set; }

    public override void activate()
    {
        if (model is not null)
        {
            model.Transform.LocalPosition = Vector3.Zero;
        }
        angle = 0f;
        base.activate();
    }

    public override void updateFacingDirection()
    {
        if (!forceRotation)
        {
            base.updateFacingDirection();
            return;
        }
        angle += angularVelocity * World.Time.DeltaTime;
        if (model is not null)
        {
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f));
            model.Transform.Rotation = MathX.LookRotation(forward, Vector3.UnitY);
        }
    }

    private TransformTween? _sink;

    protected override void prepareDeath()
    {
        base.prepareDeath();
        if (model is not null)
        {
            _sink ??= madeSink(model.Transform);
        }
    }

    /// <summary>The whole death: turned against the hit with its clip and particles; flung; sunk; gone.</summary>
    protected override object? splitDeathStep(int step)
    {
        switch (step)
        {
            case 0:
                isAnimating = true;
                dropsAndSound();
                setDirection(-deathDirection, true);
                setTrigger(animator, StringHelper.kill);
                playParticles(deathParticlesTemplate);
                return deathClipTimeWait;
            case 1:
                if ((enemy?.movement?.body ?? enemy?.rigidbody) is Rigidbody body)
                {
                    body.IsKinematic = false;
                    body.Velocity = deathDirection * deathThrowSpeed;
                }
                return sinkDelayWait;
            case 2:
                if (model is not null && model.Transform.Position.Y > -1f)
                {
                    sink(model.Transform, ref _sink, enemy?.stats?.timeToExitAnimation ?? 1.5f);
                }
                return exitWait(enemy?.stats);
            default:
                finishDeath();
                return KeptRoutine.end;
        }
    }
}
