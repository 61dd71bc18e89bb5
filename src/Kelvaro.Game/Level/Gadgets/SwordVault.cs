/*
 * Carries the hero over a hinge in one timed coroutine. A touch passes the checks in triggerEnter,
 * jumpAnimation takes hold of the hero, and vault parents him to the head pivot, turns the pivots
 * in three steps, then unparents him and knocks him back. isAnimating is the shared guard: it goes
 * up before the coroutine starts, shuts out further touches and pauses the idle work of
 * managedLateUpdate until vault or reset clears it. reset runs once save data exists, and again if
 * the hero dies during a vault.
 */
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
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Level.Gadgets;

/// <summary>
/// A head on a hinge. Run at its face sword first and it swallows the sword, lifts the hero, swings him over its
/// hinge to its back and spits him out there; the sword may then shrink to the vault's size. From behind, a back
/// collider closes it. A locked vault ignores the hero. Nothing is saved.
/// </summary>
[ContentType("SwordVault")]
public class SwordVault : TriggerAction, IAttachableObjectReceiver, IUpdatable
{
    /// <summary>The sword must point this straight into the face (cosine) to be swallowed.</summary>
    public const float faceCos = 0.6f;

    /// <summary>The knock-back that spits the hero out.</summary>
    public const float spitForce = 30f;

    /// <summary>The swing's beats, in seconds of scaled time.</summary>
    public const float swingTurn = 0.6f;

    public Animator? headAnimator;
    public SceneObject? headPivot;
    public SceneObject? hingePivot;
    public SceneObject? backCollider;
    /// <summary>
    /// Same unit as the sword's size; a negative value turns the shrinking off.
    /// </summary>
    public float swordSize;
    public float swordDeacreseTimer;

    /// <summary>A vault runs.</summary>
    public bool isAnimating { get; private set; }

    public bool isLocked { get; private set; }

    /// <summary>From the vault to the hero, refreshed every frame while idle and unlocked.</summary>
    public Vector3 playerDirection { get; private set; }

    protected override IEnumerator? StartRoutine()
    {
        while (DataManager.data is null)
        {
            yield return null;
        }
        reset();
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerLateUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterLateUpdate(this);

    /// <summary>
    /// Locking does not stop a vault under way; it makes triggerEnter ignore touches and leaves
    /// playerDirection and the back collider as they last were.
    /// </summary>
    public void setLocked(bool value) => isLocked = value;

    /// <summary>Back to rest: open, unlocked, the head and hinge straight.</summary>
    public override void reset()
    {
        SceneObject.SetActiveCustom(true);
        // Stops a vault in mid-swing, so none of its later steps can turn the pivots or change the
        // player's locks after the reset.
        killRoutines();
        isAnimating = isLocked = false;
        if (canAnimate(headAnimator))
        {
            // An animator trigger stays set until a transition uses it, so a leftover open or
            // close could play after the reset.
            headAnimator!.ResetTrigger(StringHelper.open);
            headAnimator.ResetTrigger(StringHelper.close);
        }
        setTrigger(headAnimator, StringHelper.reset);
        rest();
    }

    private void rest()
    {
        foreach (SceneObject? pivot in (ReadOnlySpan<SceneObject?>)[headPivot, hingePivot])
        {
            if (pivot is not null)
            {
                // A tween still running would overwrite the identity rotation on its next step, so
                // it is killed first.
                World.Tweens().Kill(pivot.Transform);
                pivot.Transform.LocalRotation = Quaternion.Identity;
            }
        }
    }

    public void managedLateUpdate()
    {
        Player? hero = PlayerSpawner.Instance?.player;
        if (!isLocked && !isAnimating && hero is not null)
        {
            playerDirection = hero.transform.Position - transform.Position;
            bool inFront = Vector3.Dot(safeUnit(playerDirection), transform.Forward) > 0f;
            // The collider is off only while the hero is in front and gameplay is unlocked.
            // Exactly beside the hinge the dot product is 0, which counts as behind.
            backCollider.SetActiveCustom(!(inFront && !Player.lockGameplay));
        }
        if (isAnimating && hero is not null && !hero.isAlive)
        {
            reset();
        }
    }

    /// <summary>
    /// Gives zero for vectors shorter than 0.00001, where normalizing could yield NaN; the caller's
    /// dot product is then 0.
    /// </summary>
    private static Vector3 safeUnit(Vector3 v) => v.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(v);

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (isAnimating || isLocked || Player.lockGameplay)
        {
            return;
        }
        if (!HeroCarry.touchedBy(target, out Player hero, out Sword sword))
        {
            return;
        }
        // A sword carrying something only drops it on this touch; swallowing takes another one.
        if (sword.currentAttachableObject is not null)
        {
            sword.clearAttachableObjects();
            return;
        }
        sword.clearSwordEffects();
        // For unit vectors, 0.6 allows about 53 degrees off the straight line into the face.
        if (Vector3.Dot(sword.direction, -transform.Forward) > faceCos)
        {
            jumpAnimation(hero);
        }
    }

    public void attachableObjectColliderEnter(IAttachableObject attachableObject) => attachableObject.detachFromSword(true);

    /// <summary>Swallows the sword and swings the hero over.</summary>
    public void jumpAnimation(Player hero)
    {
        if (HeroCarry.isCarried(hero) || isAnimating)
        {
            return;
        }
        isAnimating = true;
        HeroCarry.take(hero, invulnerable: true);
        startRoutine(vault(hero));
    }

    private IEnumerator vault(Player hero)
    {
        Transform head = headPivot?.Transform ?? transform;
        Transform hinge = hingePivot?.Transform ?? transform;
        AudioManager.Instance?.playSwordVaultAnimation(transform, transform.Position);
        float distance = Vector3.Distance(transform.Position, hero.transform.Position);
        // Puts the hero on the head's forward axis at the distance he already had, lowered by the
        // head's local height. With the head 1.5 up and the hero 2 away, he stands 2 in front and
        // 1.5 below it.
        HeroCarry.place(hero, head.Position - (head.Up * head.LocalPosition.Y) + (distance * head.Forward));
        if (hero.sword is Sword blade)
        {
            // Yaw that points the blade against the head's forward: a head facing +X gives
            // atan2(-1, 0), a turn of -90 degrees.
            HeroCarry.setSwordRotation(blade, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-head.Forward.X, -head.Forward.Z)));
        }
        yield return null;
        if (hero.animator is PlayerAnimator heroAnimator)
        {
            heroAnimator.lockRotation = true;
        }
        Transform? formerParent = hero.transform.Parent;
        hero.transform.SetParent(head, worldPositionStays: true);
        setTrigger(headAnimator, StringHelper.close);
        hero.animator?.setSwordVaultingState(true);
        yield return Wait.Seconds(0.3);
        // The two 0.3 waits below add up to swingTurn, and the later 0.6 waits match it too.
        // Change them together, or Kill cuts the tween short.
        head.TweenRotateAround(Vector3.UnitX, -90f, swingTurn).SetEase(Ease.InCubic);
        yield return Wait.Seconds(0.3);
        hero.animator?.setShadow(false);
        yield return Wait.Seconds(0.3);
        World.Tweens().Kill(head);
        // Snaps to the exact pose, 270 being the same as -90, so tween error does not carry into
        // the next turn.
        head.LocalRotation = euler(270f, 0f, 0f);
        hinge.TweenRotateAround(Vector3.UnitY, 180f, swingTurn).SetEase(Ease.InCubic);
        head.TweenRotateAround(Vector3.UnitZ, 180f, swingTurn).SetEase(Ease.InCubic);
        yield return Wait.Seconds(0.6);
        World.Tweens().Kill(hinge);
        hinge.LocalRotation = euler(0f, 180f, 0f);
        World.Tweens().Kill(head);
        head.LocalRotation = euler(270f, 180f, 0f);
        head.TweenRotateAround(Vector3.UnitX, 90f, swingTurn).SetEase(Ease.InCubic);
        yield return Wait.Seconds(0.6);
        World.Tweens().Kill(head);
        head.LocalRotation = euler(0f, 180f, 0f);
        hero.resetValidPosition();
        hero.movement?.resetHeight();
        hero.animator?.setShadow(true);
        yield return Wait.Seconds(0.2);
        // Must come before rest, which would otherwise swing the hero back along with the head.
        hero.transform.SetParent(formerParent, worldPositionStays: true);
        while (World.Time.TimeScale <= 0f)
        {
            yield return null;
        }
        hero.resetScaleAndLocalRotation();
        if (hero.animator is PlayerAnimator released)
        {
            released.lockRotation = false;
        }
        HeroCarry.release(hero, invulnerable: true);
        Player.lockGameplay = true;
        Player.invulnerable = true;
        while (World.Time.TimeScale <= 0f)
        {
            yield return null;
        }
        Vector3 spit = -(hero.sword?.direction ?? Vector3.Zero);
        // The locks are down only for the knockback call and up again before the next yield;
        // control returns 0.2 seconds later.
        Player.lockGameplay = false;
        Player.invulnerable = false;
        hero.knockback(spit, spitForce, false);
        Player.lockGameplay = true;
        Player.invulnerable = true;
        hero.animator?.playSwordSpitParticles(head.Position, head.Forward);
        setTrigger(headAnimator, StringHelper.open);
        hero.animator?.setSwordVaultingState(false);
        yield return Wait.Seconds(0.2);
        Player.lockGameplay = false;
        Player.invulnerable = false;
        yield return Wait.Seconds(0.3);
        swordDecrease(hero);
        isAnimating = false;
        yield return Wait.Seconds(0.3);
        rest();
    }

    /// <summary>The sword shrinks to the vault's size, when it is longer.</summary>
    private void swordDecrease(Player hero)
    {
        // With swordSize 1.6, a sword of 2.5 shrinks to 1.6 and one of 1.2 keeps its size.
        if (hero.sword is Sword sword && swordSize >= 0f && swordSize < sword.size)
        {
            sword.setSizeDirectly(swordSize, swordDeacreseTimer);
        }
    }

    private static Quaternion euler(float x, float y, float z) => Engine.Mathematics.MathX.FromEuler(x, y, z);
}
