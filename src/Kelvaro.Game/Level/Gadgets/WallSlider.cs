using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Level.Gadgets;

/// <summary>
/// A rail along a wall. When the hero brings his sword's tip to either end, the sword catches: he is pulled in while
/// the sword shrinks to the slider's size, slides along the wall hanging from it to the other end, and is thrown free
/// there. It is no trigger volume: the slider watches the sword's tip itself in every physics step.
/// </summary>
[ContentType("WallSlider")]
public class WallSlider : BaseBehavior, IReset, IAttachableObjectReceiver, IUpdatable
{
    /// <summary>A tip more than this above or below the slider never catches.</summary>
    public const float heightReach = 2f;

    /// <summary>The pull-in speed, units per second, and the gap kept between the hero and the tip.</summary>
    public const float pullSpeed = 5f;
    public const float tipGap = 0.3f;

    /// <summary>The throw at the far end, and the spin it gives the sword.</summary>
    public const float throwForce = 30f;
    public const float throwSpin = 15f;

    public Transform? startPosition;
    public Transform? endPosition;
    public Transform? startPivot;
    public Transform? endPivot;
    public float snapRadius = 1f;
    public float swordSize = 1.6f;
    public float duration = 2f;
    public float cooldown;
    public Transform? SlidingParticles;

    /// <summary>A slide runs or cools down.</summary>
    public bool isAnimating { get; private set; }

    /// <summary>The sparks of the current slide at the sword's tip.</summary>
    public SceneObject? spawnedWallSliderParticle { get; private set; }

    /// <summary>The slide's loop sound plays (from its start until its end or a reset).</summary>
    public bool isLoopPlaying { get; private set; }

    protected override IEnumerator? StartRoutine()
    {
        while (DataManager.data is null)
        {
            yield return null;
        }
        reset();
    }

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerFixedUpdate(this);
        BehaviorManager.Instance?.registerLateUpdate(this);
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterFixedUpdate(this);
        BehaviorManager.Instance?.unregisterLateUpdate(this);
        stopEffects();
    }

    /// <summary>Frees the slider: the slide stopped, and its loop sound and sparks with it.</summary>
    public void reset()
    {
        SceneObject.SetActiveCustom(true);
        killRoutines();
        stopEffects();
        isAnimating = false;
    }

    private void stopEffects()
    {
        if (isLoopPlaying)
        {
            isLoopPlaying = false;
            AudioManager.Instance?.stopWallSliderAnimationLoop();
        }
        stopSparks();
    }

    /// <summary>Which end the tip at <paramref name="tip"/> catches: 1 the start, -1 the end, 0 none.</summary>
    public int catchAt(Vector3 tip)
    {
        if (startPivot is null || endPivot is null || MathF.Abs(transform.Position.Y - tip.Y) >= heightReach)
        {
            return 0;
        }
        var q = new Vector3(tip.X, transform.Position.Y, tip.Z);
        if (Vector3.Distance(q, startPivot.Position) <= snapRadius)
        {
            return 1;
        }
        return Vector3.Distance(q, endPivot.Position) <= snapRadius ? -1 : 0;
    }

    public void managedFixedUpdate()
    {
        if (isAnimating || PlayerSpawner.Instance?.player is not Player hero || !hero.isAlive || hero.sword is not Sword sword)
        {
            return;
        }
        switch (catchAt(sword.swordTipPivot.Position))
        {
            case 1:
                sliderAnimation(hero, startPosition!, endPosition!, startPivot!, false);
                break;
            case -1:
                sliderAnimation(hero, endPosition!, startPosition!, endPivot!, true);
                break;
        }
    }

    public void managedLateUpdate()
    {
        if (isAnimating && PlayerSpawner.Instance?.player is Player hero && !hero.isAlive)
        {
            reset();
        }
    }

    public void attachableObjectColliderEnter(IAttachableObject attachableObject) => attachableObject.detachFromSword(true);

    /// <summary>Starts a slide from the end at <paramref name="pivot"/>; <paramref name="end"/> is not needed.</summary>
    public void sliderAnimation(Player hero, Transform start, Transform end, Transform pivot, bool invert)
    {
        _ = end;
        if (hero.sword is not Sword sword)
        {
            return;
        }
        sword.clearSwordEffects();
        if (sword.currentAttachableObject is IAttachableObject carried)
        {
            attachableObjectColliderEnter(carried);
        }
        if (HeroCarry.isCarried(hero) || isAnimating)
        {
            return;
        }
        isAnimating = true;
        HeroCarry.take(hero, invulnerable: true);
        Vector3 a = HeroCarry.flatUnit(start.Position - pivot.Position);
        HeroCarry.pointSword(hero, -a);
        Vector3 anchor = new(pivot.Position.X, start.Position.Y, pivot.Position.Z);
        startRoutine(slide(hero, a, anchor, invert), RoutineSegment.LateUpdate);
        OneLinerManager.Instance?.playDialog(this, []);
    }

    /// <summary>The hanging distance after one pull-in frame of <paramref name="dt"/> seconds.</summary>
    public static float pullIn(float d, float size, float dt) => MathF.Max(d - (pullSpeed * dt), size - tipGap);

    private IEnumerator slide(Player hero, Vector3 a, Vector3 anchor, bool invert)
    {
        Sword sword = hero.sword!;
        Vector3 dir = a;
        float d = sword.size - tipGap;
        hero.animator?.setSlidingWallState(true);
        hero.setVegetableDestroyer(true);
        Vector3 from = hero.transform.Position;
        Quaternion bladeFrom = sword.transform.Rotation;
        for (float t = 0f; t < 0.25f; t += World.Time.UnscaledDeltaTime)
        {
            float k = Math.Clamp(t / 0.2f, 0f, 1f);
            HeroCarry.place(hero, Vector3.Lerp(from, anchor + (a * d), k));
            HeroCarry.setSwordRotation(sword, Quaternion.Slerp(bladeFrom, transform.Rotation, k));
            yield return null;
        }
        AudioManager.Instance?.playWallSliderStarts(transform, hero.transform.Position);
        AudioManager.Instance?.playWallSliderAnimationLoop(transform);
        isLoopPlaying = true;
        while (d > swordSize)
        {
            d = pullIn(d, swordSize, World.Time.DeltaTime);
            HeroCarry.place(hero, anchor + (dir * d));
            HeroCarry.pointSword(hero, -dir);
            sword.setSizeDirectly(d + tipGap, 0f);
            yield return null;
        }
        float f = invert ? 1f : 0f;
        Vector3 last = along(f);
        spawnedWallSliderParticle = PoolManager.Instance?.levelPool is { } pool && SlidingParticles is not null
            ? playParticle(pool, SlidingParticles, sword.swordTipPivot.Position, SlidingParticles.LocalRotation * transform.LocalRotation, sword.swordTipPivot)
            : null;
        hero.animator?.setLoopSlidingWall(true, invert);
        Vector3 p = last;
        while (invert ? f > 0f : f < 1f)
        {
            float step = World.Time.DeltaTime / MathF.Max(duration, 1e-4f);
            f += invert ? -step : step;
            p = along(Math.Clamp(f, 0f, 1f));
            if (Vector3.DistanceSquared(p, last) >= 1e-10f)
            {
                dir = HeroCarry.flatUnit(Vector3.Cross(p - last, Vector3.UnitY)) * (invert ? -1f : 1f);
            }
            HeroCarry.place(hero, p + (dir * d));
            HeroCarry.pointSword(hero, -dir);
            last = p;
            yield return null;
        }
        hero.animator?.setLoopSlidingWall(false, invert);
        stopSparks();
        hero.resetValidPosition();
        hero.movement?.resetHeight();
        isLoopPlaying = false;
        AudioManager.Instance?.playWallSliderEnd(transform, hero.transform.Position);
        yield return Wait.UnscaledSeconds(0.2);
        HeroCarry.release(hero, invulnerable: true);
        Vector3 throwDirection = -sword.direction;
        hero.knockback(throwDirection, throwForce, false);
        HeroCarry.spinSword(hero, throwSpin);
        hero.animator?.playSwordSpitParticles(new Vector3(p.X, sword.transform.Position.Y, p.Z), throwDirection);
        hero.animator?.setSlidingWallState(false);
        hero.setVegetableDestroyer(false);
        if (cooldown > 0f)
        {
            yield return Wait.UnscaledSeconds(cooldown);
        }
        isAnimating = false;
    }

    private void stopSparks()
    {
        if (spawnedWallSliderParticle is SceneObject sparks)
        {
            spawnedWallSliderParticle = null;
            if (PoolManager.Instance?.levelPool is not { } pool || !pool.Despawn(sparks))
            {
                sparks.SetActiveCustom(false);
            }
        }
    }

    /// <summary>The point at <paramref name="f"/> of the way from the start pivot to the end pivot.</summary>
    private Vector3 along(float f) => Vector3.Lerp(startPivot!.Position, endPivot!.Position, f);
}
