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
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Level;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>
/// The way out of the mountain arena: sunk under the floor during the fight, raised by the boss's death. Touched
/// (body or sword) once it is up, it winds the hero half a turn (and its loops) round its column, 20 units up to the
/// far side, then ends the level.
/// </summary>
[ContentType("BossMountainsLift")]
public sealed class BossMountainsLift : TriggerAction
{
    /// <summary>How far under the floor the lift waits.</summary>
    public const float loweredDepth = 14f;

    /// <summary>How much higher the ride ends than it starts.</summary>
    public const float rideHeight = 20f;

    /// <summary>The raise: its length and its turn.</summary>
    public const float raiseTime = 2f;
    public const float raiseTurn = 720f;

    /// <summary>The gear rides this far above the hero's feet.</summary>
    public const float gearAboveHero = 0.6f;

    public SceneObject? model;
    public Transform? gear;
    public float gearOffset;
    public float duration = 4f;
    public int loopCount;
    public bool moveClockwise;
    public AnimationCurve movementCurve = AnimationCurve.EaseInOut01();

    /// <summary>Raised and ready to carry.</summary>
    public bool isActive { get; private set; }

    /// <summary>A ride runs.</summary>
    public bool isAnimating { get; private set; }

    /// <summary>The total turn of the last ride started, in degrees (positive: clockwise from above).</summary>
    public float lastTotalAngle { get; private set; }

    /// <summary>Lowered and idle, whatever it was doing.</summary>
    public override void reset()
    {
        SceneObject.SetActiveCustom(true);
        killRoutines();
        if (gear is not null)
        {
            gear.LocalPosition = gear.LocalPosition with { Y = gearOffset };
        }
        if (model is not null)
        {
            World.Tweens().Kill(model.Transform);
            model.Transform.LocalPosition = new Vector3(0f, -loweredDepth, 0f);
        }
        isActive = false;
        isAnimating = false;
    }

    /// <summary>Rises out of the floor, turning; it carries once the raise is over.</summary>
    public override void activate() => startRoutine(raise(), RoutineSegment.LateUpdate);

    private IEnumerator raise()
    {
        if (model is not null)
        {
            World.Tweens().Kill(model.Transform);
            model.Transform.TweenRotateAround(Vector3.UnitY, raiseTurn, raiseTime);
            model.Transform.TweenLocalPosition(Vector3.Zero, raiseTime);
        }
        yield return Wait.Seconds(raiseTime);
        isActive = true;
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (Player.lockGameplay || isAnimating || !isActive)
        {
            return;
        }
        if (!target.CompareTag(StringHelper.player) && !target.CompareTag(StringHelper.sword))
        {
            return;
        }
        if (PlayerSpawner.Instance?.player is not Player hero)
        {
            return;
        }
        Vector3 start = hero.transform.Position;
        Vector3 p = transform.Position;
        Vector3 end = new((2f * p.X) - start.X, start.Y + rideHeight, (2f * p.Z) - start.Z);
        liftAnimation(hero, start, end, p);
    }

    /// <summary>Takes the hero and starts the ride from <paramref name="start"/> to <paramref name="end"/> round <paramref name="pivot"/>.</summary>
    public void liftAnimation(Player hero, Vector3 start, Vector3 end, Vector3 pivot)
    {
        if (HeroCarry.isCarried(hero))
        {
            return;
        }
        isAnimating = true;
        HeroCarry.take(hero, invulnerable: true);
        Vector3 d = HeroCarry.flatUnit(start - pivot);
        HeroCarry.pointSword(hero, -d);
        Vector3 e = HeroCarry.flatUnit(end - pivot);
        lastTotalAngle = Lift.totalAngle(d, e, moveClockwise, loopCount);
        startRoutine(ride(hero, d, pivot, lastTotalAngle, end.Y), RoutineSegment.LateUpdate);
    }

    private IEnumerator ride(Player hero, Vector3 d, Vector3 pivot, float angle, float height)
    {
        float t = 0f;
        Vector3 p = hero.transform.Position;
        float r = Vector3.Distance(p with { Y = 0f }, pivot with { Y = 0f });
        float h0 = p.Y;
        if (h0 < height)
        {
            AudioManager.Instance?.playElevatorUp(transform);
        }
        else
        {
            AudioManager.Instance?.playElevatorDown(transform);
        }
        Vector3 g = gear?.Position ?? pivot;
        while (t < 1f)
        {
            t += World.Time.UnscaledDeltaTime / MathF.Max(duration, 1e-4f);
            Vector3 n = HeroCarry.flatUnit(HeroCarry.turn(d, angle * Math.Clamp(t, 0f, 1f)));
            p = new Vector3(pivot.X + (n.X * r), h0 + ((height - h0) * Math.Clamp(movementCurve.Evaluate(t), 0f, 1f)), pivot.Z + (n.Z * r));
            if (gear is not null)
            {
                gear.Position = new Vector3(g.X, p.Y + gearAboveHero, g.Z);
                if (n != Vector3.Zero)
                {
                    // The gear's right axis points back at the column.
                    gear.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(n.Z, -n.X));
                }
            }
            HeroCarry.place(hero, p);
            HeroCarry.pointSword(hero, -n);
            yield return null;
        }
        yield return Wait.Seconds(0.2);
        isAnimating = false;
        DataManager.data?.finishLevel();
        GameplayUI.Instance?.showLevelCompleteWindow();
    }
}
