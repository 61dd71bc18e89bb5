using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A thorn barrier only fire removes. A fire hit (a burning sword, a burning ball, a burning neighbour) lights it: the
/// thorns stop hurting at once, it chars from white to black over a short random time, swaps to its burnt model and
/// passes the fire to every living target within <see cref="radius"/>, one a frame. So a hedge burns down in a chain.
/// On a damage owner or one of its parents it names the hero's death "Spike".
/// </summary>
[ContentType("Spike")]
public sealed class Spike : BaseBehavior, IDamageTarget, IReset, IPuzzleGroupItem
{
    /// <summary>The fire hit a burnt spike passes on; more than this is given back as over-damage.</summary>
    public const int spreadDamage = 100;

    /// <summary>Colour steps of the charring, white to black.</summary>
    public const int charSteps = 20;

    /// <summary>Most neighbours one spike looks at.</summary>
    public const int overlapCapacity = 30;

    public float audioEndingDelay;
    public float radius = 2f;
    public float spreadFireMin = 0.1f;
    public float spreadFireMax = 0.5f;
    public SceneObject? model;
    public SceneObject? destroyedModel;
    public LayerMask collisionLayer;
    public SceneObject? colliders;
    public SceneObject? fireBurnParticles;
    public GenericTargetType? _targetType;

    private readonly Collider?[] _overlap = new Collider?[overlapCapacity];
    private MeshData[]? _meshList;
    private bool _runOnce = true;
    private SoundHandle? _burningSound;

    public bool isAlive { get; private set; } = true;

    public bool isBurning { get; private set; }

    /// <summary>This life's burn time, drawn when it catches fire (negative before).</summary>
    public float waitSpread { get; private set; }

    /// <summary>The grey the thorns show now (1 white, 0 black).</summary>
    public float charLevel { get; private set; } = 1f;

    /// <summary>The burning loop plays.</summary>
    public bool burningSoundPlaying => _burningSound is { IsReleased: false };

    /// <summary>The group this spike stands for, when it has one: it completes the group when it catches fire.</summary>
    public PuzzleGroup? group { get; set; }

    public event ObjectBreakHandler? eventObjectBreak;

    public GenericTargetType? targetType => _targetType;

    public SceneObject targetObject => SceneObject;

    protected override void OnEnable()
    {
        // A grouped spike is reset by its group.
        if (group is null && BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.registerReset(this);
            if (_runOnce)
            {
                _runOnce = false;
                reset();
            }
        }
    }

    protected override void OnDisable()
    {
        if (group is null)
        {
            BehaviorManager.Instance?.unregisterReset(this);
        }
    }

    protected override void OnDestroy()
    {
        eventObjectBreak = null;
        releaseSound();
        base.OnDestroy();
    }

    /// <summary>Alive again (burnt while its group is done): thorns on, the burnt model hidden, white, no fire.</summary>
    public void reset()
    {
        killRoutines();
        isAlive = group is null || !group.isDone;
        model.SetActiveCustom(isAlive);
        colliders.SetActiveCustom(isAlive);
        destroyedModel.SetActiveCustom(!isAlive);
        isBurning = false;
        // The burn time is drawn when the fire comes, so a spike that never burns takes no roll of the run's random.
        waitSpread = -1f;
        setColor(1f);
        releaseSound();
    }

    /// <summary>Thorns on or off without burning the spike or changing whether it lives.</summary>
    public void setDamageColliderState(bool state) => colliders.SetActiveCustom(state);

    /// <summary>Only fire counts; true exactly when it lit the spike (a burnt spike and any other effect ignore the hit).</summary>
    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        if (!isAlive || effect is not (DamageEffect.Fire or DamageEffect.RollingBallOnFire))
        {
            return false;
        }
        overDamage = damage <= spreadDamage ? 0 : damage - spreadDamage;
        isAlive = false;
        group?.setComplete();
        if (waitSpread < 0f)
        {
            float min = Math.Min(spreadFireMin, spreadFireMax);
            float max = Math.Max(spreadFireMin, spreadFireMax);
            waitSpread = min + ((max - min) * World.Random.NextSingle());
        }
        AudioManager.Instance?.playSpikeFireHit(transform, transform.Position);
        if (!isBurning)
        {
            startRoutine(burn());
        }
        eventObjectBreak?.Invoke(this, true, effect);
        if (damageOwnerType == typeof(Sword))
        {
            OneLinerManager.Instance?.playDialogSpikeOnFire();
        }
        return true;
    }

    private IEnumerator burn()
    {
        isBurning = true;
        if (!burningSoundPlaying)
        {
            _burningSound = AudioManager.Instance?.playSpikeBurningLoop(transform);
        }
        colliders.SetActiveCustom(false);
        if (fireBurnParticles is not null)
        {
            PoolManager.Instance?.spawn(PoolType.Level, fireBurnParticles.Transform, transform.Position, fireBurnParticles.Transform.LocalRotation);
        }
        // Twenty steps of grey, each waitSpread / 20 long, counted on game time so a short burn is not
        // stretched to a frame a step.
        float stepTime = waitSpread / charSteps;
        float elapsed = 0f;
        while (elapsed < waitSpread)
        {
            int k = stepTime > 0f ? Math.Min(charSteps, 1 + (int)(elapsed / stepTime)) : charSteps;
            setColor(1f - (k / (float)charSteps));
            yield return null;
            elapsed += World.Time.DeltaTime;
        }
        setColor(0f);
        model.SetActiveCustom(false);
        destroyedModel.SetActiveCustom(true);
        startRoutine(spread());
        if (audioEndingDelay > 0f)
        {
            yield return Wait.Seconds(audioEndingDelay);
        }
        releaseSound();
        yield return null;
        isBurning = false;
    }

    /// <summary>The fire passes to each living target in reach, one a frame, in the order the query gives them.</summary>
    private IEnumerator spread()
    {
        Array.Clear(_overlap);
        int found = World.Module<PhysicsWorld>().OverlapSphere(transform.Position, radius, _overlap, collisionLayer.Value, QueryTriggerInteraction.Collide);
        for (int i = 0; i < found; i++)
        {
            if (_overlap[i] is not Collider c || c.SceneObject.GetComponent<IDamageTarget>() is not IDamageTarget target)
            {
                continue;
            }
            if (target.isAlive && !ReferenceEquals(target, this))
            {
                target.takeDamage(SceneObject, typeof(Spike), c.ClosestPointOnBounds(transform.Position), Vector3.Zero, spreadDamage, DamageEffect.Fire, out _);
            }
            yield return null;
        }
    }

    private void setColor(float grey)
    {
        charLevel = grey;
        if (model is null)
        {
            return;
        }
        _meshList ??= [.. model.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => new MeshData { renderer = r, color = r.SharedMaterial?.Color ?? Color.White })];
        var tint = new Color(grey, grey, grey, 1f);
        foreach (MeshData data in _meshList)
        {
            if (data.renderer?.Material is Material m)
            {
                m.Color = data.color * tint;
            }
        }
    }

    private void releaseSound()
    {
        _burningSound?.Stop();
        _burningSound = null;
    }
}
