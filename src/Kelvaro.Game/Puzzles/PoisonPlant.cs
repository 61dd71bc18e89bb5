using System.Collections;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Visibility;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A plant that puffs a poison cloud on a rhythm: it waits <see cref="startDelay"/>, winds up (its attack animation),
/// releases the cloud, keeps its damage sphere on for <see cref="effectDuration"/> (the cloud stops emitting for the
/// last <see cref="PARTICLE_DEATH_DURATION"/> s), then waits <see cref="cooldown"/> before the next puff. It hides its
/// model while the hero is away. On a damage owner or one of its parents it names the hero's death "PoisonPlant".
/// </summary>
[ContentType("PoisonPlant")]
public sealed class PoisonPlant : BaseBehavior, IUpdatable, IReset, IPausable
{
    /// <summary>Seconds at the end of a puff in which the cloud fades out (no more emission).</summary>
    public const float PARTICLE_DEATH_DURATION = 1.8f;

    public float radius = 1.5f;
    public float startDelay;
    public float effectDuration = 3f;
    public float cooldown = 2f;

    /// <summary>Receives "attack"; its animation calls the controller's release. Without one the plant shows <see cref="warning"/> for <see cref="windUpTime"/> and then releases.</summary>
    public Animator? animator;
    public SceneObject? model;

    /// <summary>The wind-up look shown before the cloud when there is no animator.</summary>
    public SceneObject? warning;
    public float windUpTime = 0.8f;
    public SphereCollider? damageCollider;
    public ParticleSystem? cloudParticles;

    public bool isPaused { get; private set; }

    public float waitTimer { get; private set; }

    public float effectTimer { get; private set; }

    /// <summary>How many times the wind-up was given since the last reset.</summary>
    public int attackTriggers { get; private set; }

    /// <summary>The wind-up shows (the look, or the animation) and the cloud is about to come.</summary>
    public bool isWindingUp { get; private set; }

    protected override void OnEnable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.registerReset(this);
            manager.registerUpdate(this);
        }
    }

    protected override void OnDisable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.unregisterReset(this);
            manager.unregisterUpdate(this);
        }
    }

    protected override void Start() => reset();

    /// <summary>The cycle from the top: cloud off, the start delay counting. A delay of 0 or less winds up at once.</summary>
    public void reset()
    {
        killRoutines();
        isWindingUp = false;
        warning.SetActiveCustom(false);
        // A wind-up animation under way would release the cloud after the reset: back to the idle pose.
        animator?.Rebind();
        effectTimer = 0f;
        waitTimer = startDelay;
        attackTriggers = 0;
        if (damageCollider is not null)
        {
            damageCollider.Radius = radius;
        }
        if (cloudParticles is not null)
        {
            cloudParticles.ShapeRadius = radius;
            cloudParticles.Stop();
            cloudParticles.Clear();
        }
        damageCollider?.SceneObject.SetActiveCustom(false);
        if (waitTimer <= 0f)
        {
            // A plant with no delay starts its first puff now rather than waiting for a countdown that never runs.
            windUp();
        }
    }

    public void managedUpdate() => step(World.Time.DeltaTime);

    /// <summary>One frame of the cycle.</summary>
    public void step(float dt)
    {
        if (waitTimer > 0f)
        {
            waitTimer -= dt;
            if (waitTimer <= 0f)
            {
                windUp();
            }
        }
        else if (effectTimer > 0f)
        {
            effectTimer -= dt;
            if (cloudParticles is { IsEmitting: true } && effectTimer - PARTICLE_DEATH_DURATION <= 0f)
            {
                cloudParticles.Stop();
            }
            if (effectTimer <= 0f)
            {
                effectTimer = 0f;
                waitTimer = cooldown;
            }
        }
        setState(waitTimer <= 0f && effectTimer > 0f);
    }

    private void windUp()
    {
        if (isWindingUp)
        {
            return;
        }
        attackTriggers++;
        isWindingUp = true;
        if (animator is null)
        {
            warning.SetActiveCustom(true);
            startRoutine(release());
            return;
        }
        setTrigger(animator, StringHelper.attack);
    }

    private IEnumerator release()
    {
        playAudioAntecipation();
        if (windUpTime > 0f)
        {
            yield return Wait.Seconds(windUpTime);
        }
        isWindingUp = false;
        warning.SetActiveCustom(false);
        attack();
        playParticles();
    }

    /// <summary>The release: the cloud is on for <see cref="effectDuration"/> from now.</summary>
    public void attack()
    {
        isWindingUp = false;
        effectTimer = effectDuration;
        AudioManager.Instance?.playPoisonPlantRelease(transform, transform.Position);
    }

    public void playParticles() => cloudParticles?.Play();

    public void playAudioAntecipation() => AudioManager.Instance?.playPoisonPlantAntecipation(transform, transform.Position);

    private void setState(bool state)
    {
        if (isPaused || damageCollider is null)
        {
            return;
        }
        SceneObject sphere = damageCollider.SceneObject;
        if (!state)
        {
            sphere.SetActiveCustom(false);
        }
        else if (!sphere.ActiveSelf)
        {
            sphere.SetActiveCustom(true);
            cloudParticles?.Play();
        }
    }

    public void pause()
    {
        isPaused = true;
        model.SetActiveCustom(false);
        if (cloudParticles is not null)
        {
            cloudParticles.Stop();
            cloudParticles.Clear();
        }
    }

    public void resume()
    {
        model.SetActiveCustom(true);
        if (waitTimer <= 0f && effectTimer <= 0f)
        {
            // Paused between the wind-up and the release: the animation that would have released it did not run
            // (a hidden model's animator starts again from its idle pose).
            if (animator is not null)
            {
                isWindingUp = false;
            }
            windUp();
        }
        isPaused = false;
    }
}
