using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Level.Gadgets;

/// <summary>
/// A lever the sword strikes. Each accepted strike flips its value (its puzzle signal) and saves it, and plays a short
/// show: the hero is held and turned to the lever, the lever swings (optionally with a camera cut and time paused),
/// then the hero is let go with a knock-back and a spin of the sword, which may be cut to a fixed size. A switch that
/// depends on a puzzle stays sunk until that puzzle is done. The value survives respawns and reloads through the save.
/// </summary>
[ContentType("SwitchObject")]
public class SwitchObject : TriggerAction, IPuzzle, IAttachableObjectReceiver
{
    public string id = string.Empty;
    public SceneObject? puzzleObject;
    public float actionCooldown;
    public Animator? parentAnimator;
    public Animator? animator;
    public float swordSize = -1f;
    public float swordDeacreseTimer;
    public bool useCCWTorque;
    public bool lockTimeScale;
    public VirtualCameraParameters virtualCamera = new();

    public bool isHidden { get; protected set; }

    public bool value { get; protected set; }

    /// <summary>A strike show is under way.</summary>
    public bool isPlayingFeedback { get; set; }

    /// <summary>The first reset has run.</summary>
    public bool initialized { get; protected set; }

    public IPuzzle? puzzle { get; protected set; }

    public float actionTimer { get; protected set; }

    /// <summary>A reveal is under way.</summary>
    public bool isAnimating { get; protected set; }

    public bool isDone => value;

    protected override IEnumerator? StartRoutine()
    {
        puzzle = PuzzleLookup.resolve(puzzleObject);
        while (DataManager.data is null)
        {
            yield return null;
        }
        BehaviorManager.Instance?.registerReset(this);
        reset();
    }

    protected override void OnDestroy()
    {
        BehaviorManager.Instance?.unregisterReset(this);
        base.OnDestroy();
    }

    /// <summary>Takes the saved value (off without a record, which writes one) and shows or hides itself by its puzzle.</summary>
    public override void reset()
    {
        setValue(savedValue());
        isAnimating = false;
        isHidden = false;
        if (puzzle is not null)
        {
            if (puzzle.isDone)
            {
                isHidden = true;
                show(0f);
            }
            else
            {
                hide();
            }
        }
        isPlayingFeedback = false;
        initialized = true;
    }

    public void setValue(bool v)
    {
        virtualCamera.camera.SetActiveCustom(false);
        value = v;
        setBool(animator, StringHelper.hit, v);
        actionTimer = 0f;
        DataManager.data?.setSwitchState(id, v);
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.sword) || isHidden)
        {
            return;
        }
        onSwordStrike();
        Sword? sword = target.GetComponent<Sword>();
        sword?.clearSwordEffects();
        sword?.currentAttachableObject?.detachFromSword(true);
        if (actionTimer <= 0f && !(PlayerSpawner.Instance?.player?.isOnBridge ?? false))
        {
            actionTimer = actionCooldown;
            toggle();
        }
    }

    /// <summary>A carried object touching the switch is taken off the sword and destroyed.</summary>
    public void attachableObjectColliderEnter(IAttachableObject attachableObject) => attachableObject.detachFromSword(true);

    /// <summary>Flips the switch with its show.</summary>
    public virtual void toggle()
    {
        isPlayingFeedback = true;
        playAudioActivation();
        freezePlayer();
        flip();
    }

    /// <summary>Holds the hero still and invulnerable, turned with his sword towards the switch.</summary>
    public virtual void freezePlayer()
    {
        if (lockTimeScale)
        {
            TimeManager.Instance?.disableTimeScale(0.2f);
        }
        Player.lockGameplay = true;
        Player.invulnerable = true;
        if (PlayerSpawner.Instance?.player is not Player hero)
        {
            return;
        }
        Vector3 d = transform.Position - hero.transform.Position;
        d.Y = 0f;
        d = d.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(d);
        hero.movement?.stop();
        if (hero.sword is Sword sword && d != Vector3.Zero)
        {
            Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
            sword.transform.Rotation = facing;
            if (sword.body is Rigidbody body)
            {
                body.Rotation = facing;
                if (!body.IsKinematic)
                {
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                }
            }
        }
    }

    public virtual void playAudioActivation() => AudioManager.Instance?.playSwitchActivate(transform, transform.Position);

    /// <summary>Rises out of the ground (at once, or after <paramref name="showDelay"/> seconds of unscaled time).</summary>
    public void show(float showDelay)
    {
        if (parentAnimator is null || !isHidden)
        {
            return;
        }
        isHidden = false;
        if (showDelay > 0f)
        {
            isAnimating = true;
            startRoutine(reveal(showDelay), RoutineSegment.LateUpdate);
            return;
        }
        AudioManager.Instance?.playSwitchReveal(transform);
        setBool(parentAnimator, StringHelper.isHidden, false);
        finishShowing();
        isAnimating = false;
    }

    /// <summary>Sinks into the ground; the sword can no longer reach it.</summary>
    public virtual void hide()
    {
        if (parentAnimator is null || isHidden)
        {
            return;
        }
        setBool(parentAnimator, StringHelper.isHidden, true);
        setCollider(false);
        isHidden = true;
    }

    /// <summary>The end of the reveal: the sword can strike it again.</summary>
    public void finishShowing() => setCollider(true);

    /// <summary>The end of the strike show: the sword is cut to the switch's size, and the level may say a line.</summary>
    public virtual void swordDecrease()
    {
        isPlayingFeedback = false;
        if (PlayerSpawner.Instance?.player?.sword is Sword sword && swordSize >= 0f && swordSize < sword.size)
        {
            startRoutine(cutSword(sword));
        }
        OneLinerManager.Instance?.playDialog(this, []);
    }

    /// <summary>The spin given to the released sword: positive (clockwise from above) unless told otherwise.</summary>
    public virtual float torqueSign => useCCWTorque ? -1f : 1f;

    /// <summary>Whether the show's release knocks the hero back and spins the sword.</summary>
    public virtual bool releasePushesHero => true;

    protected virtual void onSwordStrike()
    {
    }

    /// <summary>Value flipped, lever swung, cooldown only after switching on, camera cut, value saved.</summary>
    protected void flip()
    {
        value = !value;
        setBool(animator, StringHelper.hit, value);
        if (!value)
        {
            actionTimer = 0f;
        }
        if (virtualCamera.camera is not null)
        {
            PlayerSpawner.Instance?.cameraManager?.playCameraTransition(virtualCamera, true, true, false);
        }
        DataManager.data?.setSwitchState(id, value);
    }

    protected bool savedValue() => DataManager.data?.getSwitchObject(id)?.state ?? false;

    protected override void Update()
    {
        if (actionTimer > 0f)
        {
            actionTimer -= World.Time.DeltaTime;
        }
    }

    protected override void LateUpdate()
    {
        if (puzzle is null || isAnimating || DataManager.data is null || skipRevealCheck)
        {
            return;
        }
        bool done = puzzle.isDone;
        if (!isHidden && !done)
        {
            hide();
        }
        else if (isHidden && done)
        {
            show(0.8f);
        }
    }

    /// <summary>The reveal check waits during a strike show and before the first reset.</summary>
    protected virtual bool skipRevealCheck => isPlayingFeedback || !initialized;

    private void setCollider(bool on)
    {
        if (GetComponent<Collider>() is Collider own)
        {
            own.Enabled = on;
        }
    }

    private IEnumerator reveal(float delay)
    {
        yield return Wait.UnscaledSeconds(delay);
        AudioManager.Instance?.playSwitchReveal(transform);
        setBool(parentAnimator, StringHelper.isHidden, false);
        yield return Wait.UnscaledSeconds(0.5);
        setCollider(true);
        isAnimating = false;
    }

    private IEnumerator cutSword(Sword sword)
    {
        sword.setSizeDirectly(swordSize, swordDeacreseTimer);
        yield return Wait.Seconds(swordDeacreseTimer);
    }
}
