using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Level.Gadgets;

/// <summary>
/// A spiral lift: a platform winding round a column between two landings. The hero touches it (body or sword) at a
/// landing's height with the platform there; the lift turns him round the column to the landing's side, carries him
/// round and up (or down) while his sword shrinks to the lift's size, and sets him down at the other landing with a
/// push and a spin of the sword. A one-way lift then sends its platform back by itself. Carried objects are
/// destroyed on contact. Nothing is saved; checkpoints put the platform at a chosen landing on a respawn.
/// </summary>
[ContentType("Lift")]
public class Lift : TriggerAction, IAttachableObjectReceiver, IUpdatable
{
    /// <summary>How near in height the hero must stand to a landing, and the platform to him.</summary>
    public const float heightTolerance = 0.2f;

    /// <summary>The pull towards the column and the shrinking of the sword, units per second.</summary>
    public const float shrinkSpeed = 5f;

    /// <summary>The turn to the landing's side takes 1/5 s; a hero facing within 5 degrees skips it.</summary>
    public const float turnSpeed = 5f;
    public const float turnThreshold = 5f;

    /// <summary>The platform rides this far above the hero's feet.</summary>
    public const float platformAboveHero = 0.6f;

    /// <summary>Entries are refused this long after a carried object was destroyed.</summary>
    public const float refuseAfterObject = 0.1f;

    /// <summary>The push at the arrival and the two spins of the sword.</summary>
    public const float arrivalPush = 10f;
    public const float firstSpin = 5f;
    public const float secondSpin = 18f;

    /// <summary>The one-way return: its length and its turns.</summary>
    public const float returnDuration = 2f;
    public const float returnSpin = 720f;

    public LayerMask wallLayer;
    public Transform? startPosition;
    public Transform? endPosition;
    public Transform? gear;
    public float gearOffset;
    public float duration = 3f;
    public int loopCount;
    public bool moveClockwise;
    public bool bothWays;
    public float swordSize = -1f;
    public AnimationCurve movementCurve = AnimationCurve.EaseInOut01();

    /// <summary>A ride runs.</summary>
    public bool isAnimating { get; private set; }

    public float liftWaitTimer { get; private set; }

    /// <summary>The total turn of the last ride started, in degrees (positive: clockwise from above).</summary>
    public float lastTotalAngle { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        reset();
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerLateUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterLateUpdate(this);

    public void managedLateUpdate()
    {
        if (liftWaitTimer > 0f)
        {
            liftWaitTimer -= World.Time.DeltaTime;
        }
        if (isAnimating && PlayerSpawner.Instance?.player is Player hero && !hero.isAlive)
        {
            reset();
        }
    }

    public override void reset() => reset(false);

    /// <summary>Back to rest with the platform at the end landing (<paramref name="invert"/>, two-way lifts only) or the start.</summary>
    public void reset(bool invert)
    {
        SceneObject.SetActiveCustom(true);
        killRoutines();
        if (gear is not null)
        {
            World.Tweens().Kill(gear);
            Transform? landing = invert && bothWays ? endPosition : startPosition;
            if (landing is not null)
            {
                Vector3 p = gear.Position;
                gear.Position = new Vector3(p.X, landing.Position.Y + gearOffset, p.Z);
            }
        }
        isAnimating = false;
        liftWaitTimer = 0f;
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (Player.lockGameplay || isAnimating || (MainManager.Instance?.fadeManager?.isFade ?? false) || liftWaitTimer > 0f)
        {
            return;
        }
        if (!HeroCarry.touchedBy(target, out Player hero, out Sword sword))
        {
            return;
        }
        if (sword.currentAttachableObject is IAttachableObject carried)
        {
            liftWaitTimer = refuseAfterObject;
            attachableObjectColliderEnter(carried);
            return;
        }
        sword.clearSwordEffects();
        float y = hero.transform.Position.Y;
        if (gear is not null && startPosition is not null && endPosition is not null && MathF.Abs(gear.Position.Y - gearOffset - y) < heightTolerance)
        {
            if (MathF.Abs(startPosition.Position.Y - y) < heightTolerance)
            {
                liftAnimation(hero, startPosition.Position, endPosition.Position, transform.Position, false);
            }
            else if (bothWays && MathF.Abs(endPosition.Position.Y - y) < heightTolerance)
            {
                liftAnimation(hero, endPosition.Position, startPosition.Position, transform.Position, true);
            }
        }
        OneLinerManager.Instance?.playDialogLift();
    }

    public void attachableObjectColliderEnter(IAttachableObject attachableObject)
    {
        Log.Info("Level", "[VSK] Lift.attachableObjectColliderEnter");
        liftWaitTimer = refuseAfterObject;
        attachableObject.detachFromSword(true);
    }

    /// <summary>
    /// The total turn of a ride from direction <paramref name="a"/> to <paramref name="b"/>: the way round in the
    /// lift's sense (none when the landings lie the same way), plus <paramref name="loops"/> full turns.
    /// </summary>
    public static float totalAngle(Vector3 a, Vector3 b, bool clockwise, int loops)
    {
        float c = HeroCarry.signedAngle(a, b);
        if (clockwise)
        {
            return c + (c < 0f ? 360f : 0f) + (loops * 360f);
        }
        return c - (c > 0f ? 360f : 0f) - (loops * 360f);
    }


    /// <summary>Starts a ride from <paramref name="start"/> to <paramref name="end"/> round <paramref name="pivot"/>.</summary>
    public void liftAnimation(Player hero, Vector3 start, Vector3 end, Vector3 pivot, bool invert)
    {
        if (HeroCarry.isCarried(hero))
        {
            return;
        }
        isAnimating = true;
        HeroCarry.take(hero, invulnerable: true);
        Vector3 a = HeroCarry.flatUnit(start - pivot);
        Vector3 b = HeroCarry.flatUnit(end - pivot);
        lastTotalAngle = totalAngle(a, b, moveClockwise == !invert, loopCount);
        startRoutine(ride(hero, a, pivot, lastTotalAngle, end.Y), RoutineSegment.FixedUpdate);
    }

    private IEnumerator ride(Player hero, Vector3 a, Vector3 pivot, float total, float targetHeight)
    {
        float step = World.Time.FixedDeltaTime;
        Vector3 p = hero.transform.Position;
        pivot.Y = p.Y;
        float r = HeroCarry.flatUnit(p - pivot) == Vector3.Zero ? 0f : Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(pivot.X, 0f, pivot.Z));
        Vector3 f = HeroCarry.flatUnit(-(hero.sword?.direction ?? Vector3.UnitZ));
        float turnAngle = HeroCarry.signedAngle(f, a);
        Vector3 d = a;
        float t = 0f;
        if (MathF.Abs(turnAngle) > turnThreshold)
        {
            while (t < 1f)
            {
                t += turnSpeed * step;
                d = HeroCarry.turn(f, turnAngle * Math.Clamp(t, 0f, 1f));
                p = pivot + (HeroCarry.flatUnit(d) * r);
                yield return Wait.PhysicsStep;
                HeroCarry.place(hero, p);
                HeroCarry.pointSword(hero, -d);
            }
            t = 0f;
        }
        Sword? sword = hero.sword;
        float s = sword?.size ?? 0f;
        float target = swordSize >= 0f ? MathF.Min(s, swordSize) : s;
        if (sword?.stats is SwordStats stats)
        {
            target = Math.Clamp(target, stats.minSize, stats.maxSize);
        }
        float h0 = p.Y;
        bool up = h0 < targetHeight;
        if (up)
        {
            AudioManager.Instance?.playElevatorUp(transform);
        }
        else
        {
            AudioManager.Instance?.playElevatorDown(transform);
        }
        hero.setVegetableDestroyer(true);
        Vector3 platformAt = gear?.Position ?? Vector3.Zero;
        while (t < 1f)
        {
            s = MathF.Max(s - (shrinkSpeed * step), target);
            if (r > target)
            {
                r = MathF.Max(r - (shrinkSpeed * step), target);
            }
            t += step / MathF.Max(duration, 1e-4f);
            d = HeroCarry.turn(a, total * Math.Clamp(t, 0f, 1f));
            Vector3 n = HeroCarry.flatUnit(d);
            p = pivot + (n * r);
            float l = up ? movementCurve.Evaluate(t) : 1f - movementCurve.Evaluate(1f - t);
            p.Y = h0 + ((targetHeight - h0) * Math.Clamp(l, 0f, 1f));
            if (gear is not null)
            {
                gear.Position = new Vector3(platformAt.X, p.Y + platformAboveHero, platformAt.Z);
                if (n != Vector3.Zero)
                {
                    gear.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(n.X, n.Z) + (MathF.PI / 2f));
                }
            }
            yield return Wait.PhysicsStep;
            HeroCarry.place(hero, p);
            HeroCarry.pointSword(hero, -d);
            sword?.setSizeDirectly(s, 0f);
        }
        hero.setVegetableDestroyer(false);
        Vector3 outward = HeroCarry.flatUnit(d);
        if (World.Module<PhysicsWorld>().SphereCast(p + (0.6f * Vector3.UnitY) + (4f * outward), 0.3f, -outward, out RaycastHit hit, 4f, wallLayer, QueryTriggerInteraction.Ignore))
        {
            Vector3 off = hit.Point + (0.3f * hit.Normal);
            if (Vector3.Distance(new Vector3(off.X, 0f, off.Z), new Vector3(pivot.X, 0f, pivot.Z)) > Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(pivot.X, 0f, pivot.Z)))
            {
                p = new Vector3(off.X, p.Y, off.Z);
                HeroCarry.place(hero, p);
            }
        }
        hero.resetValidPosition();
        hero.movement?.resetHeight();
        yield return Wait.Seconds(0.2);
        Player.invulnerable = false;
        HeroCarry.release(hero, invulnerable: false);
        Player.lockGameplay = true;
        AudioManager.Instance?.playSwitchDeactivate(transform, transform.Position);
        HeroCarry.spinSword(hero, up ? -firstSpin : firstSpin);
        hero.movement?.applyImpulse(-(sword?.direction ?? Vector3.Zero) * arrivalPush, false, 0.01f, true, false);
        yield return Wait.Seconds(0.1);
        HeroCarry.spinSword(hero, up ? -secondSpin : secondSpin);
        hero.animator?.playSwordSpitParticles(gear?.Position ?? p, -(sword?.direction ?? Vector3.Zero));
        yield return Wait.Seconds(0.4);
        Player.lockGameplay = false;
        if (bothWays)
        {
            yield return Wait.Seconds(0.2);
            isAnimating = false;
            yield break;
        }
        yield return Wait.Seconds(0.6);
        sendBack(up);
        yield return Wait.Seconds(0.2);
        isAnimating = false;
    }

    /// <summary>
    /// A one-way lift's platform winds back to where riders board it: the start landing's height plus the gear's
    /// offset, whichever way the lift runs (it turns back the other way after a downward ride).
    /// </summary>
    private void sendBack(bool afterUpwardRide)
    {
        if (gear is null)
        {
            return;
        }
        float height = (startPosition?.Position.Y ?? (gear.Position.Y - gearOffset)) + gearOffset;
        Vector3 to = new(gear.Position.X, height, gear.Position.Z);
        gear.TweenPosition(to, returnDuration).SetEase(Ease.OutBounce);
        gear.TweenRotateAround(Vector3.UnitY, afterUpwardRide ? returnSpin : -returnSpin, returnDuration).SetEase(Ease.OutBounce);
    }
}
