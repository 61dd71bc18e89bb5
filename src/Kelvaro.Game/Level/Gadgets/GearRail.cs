using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.UI;
using Kelvaro.Game.UI.Hud;

namespace Kelvaro.Game.Level.Gadgets;

/// <summary>
/// A toothed gear on a curved rail. The hero boards it from the outer side of an end, then rolls it along the rail
/// with left and right while his sword sticks out sideways; the sword and the gear's body bump into what lies along
/// the rail (the sword bounces the gear back and may hit it), and at either end he jumps off. With call levers, a hero
/// at the empty end strikes the lever and the gear rolls back to him. Bosses lock a rail or force its rider to an end;
/// checkpoints put the gear back at a chosen end on a respawn. Nothing is saved.
/// </summary>
[ContentType("GearRail")]
public class GearRail : TriggerAction, IUpdatable
{
    /// <summary>Where the gear sits: this far behind the rail's curve, against the rail model's forward axis.</summary>
    public const float gearBehindPath = 1.435f;

    /// <summary>How near the hero must stand to the gear to board it.</summary>
    public const float snapDistance = 4f;

    /// <summary>The speed a boarding, a sword bounce and a hit on the hero give the gear.</summary>
    public const float boardSpeed = 4f;
    public const float bounceSpeed = 8f;

    /// <summary>Drag factors, quadratic in the speed: in the bounce window, and otherwise.</summary>
    public const float bounceDrag = 0.3f;
    public const float rollDrag = 4f;

    /// <summary>Below this speed a coasting gear stops.</summary>
    public const float stopSpeed = 0.1f;

    /// <summary>The knock-back of a jump off an end, and how far beyond the gear it puts the hero first.</summary>
    public const float jumpForce = 30f;
    public const float jumpReach = 1.5f;

    public LayerMask collisionLayer;
    public BezierPath path = new();
    public HUDGearRail? hudGearRail;
    public Transform? model;
    public Transform? gear;
    public Transform? startPivot;
    public Transform? endPivot;
    public SceneObject?[] colliders = [];
    public float gearRadius = 0.8282423f;
    public float maxVelocity = 5f;
    public float movementAcceleration = 30f;
    public ParticleSystem? gearParticles;
    public float offsetParticles;
    public bool canCallBack = true;
    public float callBackDuration = 2f;
    public AnimationCurve callBackCurve = AnimationCurve.EaseInOut01();
    public VirtualCameraParameters virtualCamera = new();
    public SceneObject? railEndLeft;
    public SceneObject? railEndRight;
    public SceneObject? leverLeft;
    public SceneObject? leverRight;
    public Animator? leverLeftAnimator;
    public Animator? leverRightAnimator;
    public SceneObject? entranceLeft;
    public SceneObject? entranceRight;
    public SceneObject? entranceTop;
    public SceneObject? entranceBottom;

    private float _length;
    private int _spinTotal;
    private float _radius;
    private float _currentPosition;
    private bool _isRightLeverHidden;
    private bool _isLeftLeverHidden;

    /// <summary>A hero is on the gear (also while he boards and jumps off).</summary>
    public bool isPlayerSnapped { get; protected set; }

    /// <summary>New riders are refused.</summary>
    public bool isLocked { get; set; }

    public Player? player { get; protected set; }

    public Transform? playerParent { get; protected set; }

    public SoundHandle? gearRailLoop { get; private set; }

    /// <summary>A boarding, jump-off, call-back or forced ride runs.</summary>
    public bool isAnimating { get; protected set; }

    /// <summary>Position along the rail, 0 to <see cref="length"/>.</summary>
    public float currentPosition { get; set; }

    /// <summary>The last position applied to the gear.</summary>
    public float appliedPosition => _currentPosition;

    public float hitTimer { get; protected set; }

    /// <summary>Signed speed along the rail, positive towards the end.</summary>
    public float velocity { get; set; }

    public float acceleration { get; protected set; }

    /// <summary>The hero boarded at the end end.</summary>
    public bool invertDirection { get; protected set; }

    public bool forceRightLeverHidden { get; private set; }

    public bool forceLeftLeverHidden { get; private set; }

    public bool isRightLeverHidden => _isRightLeverHidden;

    public bool isLeftLeverHidden => _isLeftLeverHidden;

    public float length => _length > 0f ? _length : _length = path.length(transform);

    /// <summary>Whole turns of the gear for one run of the rail.</summary>
    public int spinTotal => _spinTotal > 0 ? _spinTotal : _spinTotal = (int)MathF.Round(length / (2f * MathF.PI * gearRadius), MidpointRounding.ToEven);

    public float radius => _radius > 0f ? _radius : _radius = spinTotal == 0 ? 0f : length / (2f * MathF.PI * spinTotal);

    private Vector3 modelForward => model?.Forward ?? transform.Forward;

    private Vector3 modelRight => model?.Right ?? transform.Right;

    /// <summary>The gear's place at <paramref name="s"/> along the rail.</summary>
    public Vector3 gearPoint(float s)
    {
        float l = length;
        return path.pointAt(transform, l <= 0f ? 0f : s / l) - (modelForward * gearBehindPath);
    }

    /// <summary>The gear lies within 2 units of the curve's last point.</summary>
    public bool isGearAtEnd => gear is not null && Vector3.Distance(gear.Position, path.pointAt(transform, 1f)) <= 2f;

    protected override void OnEnable() => BehaviorManager.Instance?.register(this);

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregister(this);
        setAudioLoopMovement(false);
    }

    protected override IEnumerator? StartRoutine() => HeroCarry.waitForHero(hero =>
    {
        isLocked = false;
        player = hero;
    });

    /// <summary>A rail comes back only through <see cref="reset(bool)"/>.</summary>
    public override void reset()
    {
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (isAnimating || isPlayerSnapped || isLocked || Player.lockGameplay || startPivot is null || endPivot is null)
        {
            return;
        }
        player ??= PlayerSpawner.Instance?.player;
        if (player is null)
        {
            return;
        }
        Vector3 hero = player.transform.Position;
        bool atStart = Vector3.DistanceSquared(hero, startPivot.Position) < Vector3.DistanceSquared(hero, endPivot.Position);
        Transform end = atStart ? startPivot : endPivot;
        float side = Vector3.Dot(HeroCarry.flatUnit(hero - end.Position), end.Right);
        if (atStart ? side <= 0f : side >= 0f)
        {
            return;
        }
        if (target.CompareTag(StringHelper.player))
        {
            trySnap();
        }
        else if (target.CompareTag(StringHelper.sword) && canCallBack)
        {
            bool nearerStart = Vector3.DistanceSquared(hero, path.pointAt(transform, 0f)) < Vector3.DistanceSquared(hero, path.pointAt(transform, 1f));
            if (isGearAtEnd && nearerStart)
            {
                AudioManager.Instance?.playGearRailCall(transform, leverRight?.Transform.Position ?? transform.Position);
                callBack(true);
            }
            else if (!isGearAtEnd && !nearerStart)
            {
                AudioManager.Instance?.playGearRailCall(transform, leverLeft?.Transform.Position ?? transform.Position);
                callBack(false);
            }
        }
    }

    /// <summary>Boards the hero when he stands within reach of the gear.</summary>
    public void trySnap()
    {
        if (isAnimating || isPlayerSnapped || player is null || gear is null)
        {
            return;
        }
        if (Vector3.Distance(player.transform.Position, gear.Position) <= snapDistance)
        {
            snap();
        }
    }

    /// <summary>Takes the hero onto the gear: he glides to it, is fixed to it and can steer.</summary>
    public void snap()
    {
        if (player is null)
        {
            return;
        }
        isAnimating = isPlayerSnapped = true;
        colliders.deactivateAll();
        HeroCarry.take(player, invulnerable: false, bladeColliderOff: false);
        run(snapping(player, announce: true, scaled: false));
    }

    /// <summary>The boarding: the gear turns to the boarding side, the hero glides onto it, then rides it.</summary>
    protected IEnumerator snapping(Player hero, bool announce, bool scaled)
    {
        faceBoardingSide();
        yield return glide(hero, gear!.Position, gear.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), 0.3f, scaled);
        fix(hero);
        if (announce)
        {
            OneLinerManager.Instance?.playDialog(this, []);
            updateHUD(true);
        }
    }

    /// <summary>The gear faces the side the hero boards from; <see cref="invertDirection"/> says which.</summary>
    protected void faceBoardingSide()
    {
        if (isGearAtEnd)
        {
            gear!.LocalRotation = Quaternion.Identity;
            invertDirection = true;
        }
        else
        {
            gear!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            invertDirection = false;
        }
    }

    /// <summary>The hero is fixed to the gear, listens for hits and starts rolling away from his end.</summary>
    protected void fix(Player hero)
    {
        playerParent = hero.transform.Parent;
        hero.transform.SetParent(gear, worldPositionStays: true);
        hero.eventObjectBreak -= didTakeDamage;
        hero.eventObjectBreak += didTakeDamage;
        if (invertDirection)
        {
            currentPosition = _currentPosition = length;
            velocity = -boardSpeed;
        }
        else
        {
            currentPosition = _currentPosition = 0f;
            velocity = boardSpeed;
        }
        isAnimating = false;
        hitTimer = 0.3f;
    }

    /// <summary>Steering: left rolls towards the start, right towards the end; at an end it jumps the hero off.</summary>
    public virtual void managedUpdate()
    {
        if (!isAnimating && isPlayerSnapped && player is not null && player.isAlive && !(player.animator?.isReviving ?? false)
            && hitTimer <= 0f && World.Time.TimeScale >= 1f)
        {
            acceleration = 0f;
            InputData? input = player.inputData ?? MainManager.Instance?.inputData;
            bool left = input?.getLeft() ?? false;
            bool right = input?.getRight() ?? false;
            if (right)
            {
                if (currentPosition >= length)
                {
                    jumpOff();
                    return;
                }
                rolling(true);
                acceleration = movementAcceleration;
            }
            else if (left)
            {
                if (currentPosition <= 0f)
                {
                    jumpOff();
                    return;
                }
                rolling(true);
                acceleration = -movementAcceleration;
            }
            else
            {
                rolling(false);
            }
        }
        if (isPlayerSnapped && player is not null && !player.isAlive && !(player.animator?.isReviving ?? false))
        {
            updateHUD(false);
        }
        if (hitTimer > 0f)
        {
            hitTimer -= World.Time.DeltaTime;
        }
    }

    /// <summary>The gear's motion along the rail, its spin, the obstacle test and the drag.</summary>
    public virtual void managedFixedUpdate()
    {
        if (isAnimating || !isPlayerSnapped || player is null || gear is null)
        {
            return;
        }
        float dt = World.Time.FixedDeltaTime;
        if (acceleration != 0f)
        {
            velocity = Math.Clamp(velocity + (acceleration * dt), -maxVelocity, maxVelocity);
        }
        currentPosition = Math.Clamp(currentPosition + (velocity * dt), 0f, length);
        if (currentPosition != _currentPosition)
        {
            Vector3 p = gearPoint(currentPosition);
            float angle = spinAngle(currentPosition);
            if (collisionTest(p, angle, velocity > 0f))
            {
                currentPosition = _currentPosition;
            }
            else
            {
                gear.Position = p;
                gear.Forward = HeroCarry.turn(-modelForward, angle);
                _currentPosition = currentPosition;
                alignRider();
            }
        }
        velocity = drag(velocity, hitTimer > 0f, dt);
    }

    /// <summary>The gear's spin in degrees at <paramref name="s"/>, counted from the end it was boarded at.</summary>
    public float spinAngle(float s)
    {
        float c = 2f * MathF.PI * gearRadius;
        return invertDirection ? ((length - s) * (-360f / c)) + 180f : s * 360f / c;
    }

    /// <summary>The quadratic drag of one step; a speed that changes sign or falls below 0.1 stops.</summary>
    public static float drag(float v, bool inBounceWindow, float dt)
    {
        float k = inBounceWindow ? bounceDrag : rollDrag;
        float next = v - (MathF.Sign(v) * k * v * v * dt);
        return MathF.Sign(v) != MathF.Sign(next) || MathF.Abs(v) < stopSpeed ? 0f : next;
    }

    /// <summary>
    /// Whether the gear may not move to <paramref name="position"/>: the gear's body meets something (it stops), or
    /// the sword does (it bounces back, and the sword shows or takes what it hit).
    /// </summary>
    public virtual bool collisionTest(Vector3 position, float angle, bool movingRight)
    {
        PhysicsWorld physics = World.Module<PhysicsWorld>();
        Vector3 origin = position + Vector3.UnitY;
        if (physics.Raycast(origin, movingRight ? -modelRight : modelRight, out _, 0.5f, collisionLayer, QueryTriggerInteraction.Ignore))
        {
            acceleration = 0f;
            return true;
        }
        if (player is null || (player.activeCharm == CharmActiveType.GhostSword && player.hasSkillActive))
        {
            return false;
        }
        Vector3 s = HeroCarry.turn(-modelForward, angle + 90f);
        Vector3 side = Vector3.Normalize(Vector3.Cross(s, Vector3.UnitY));
        float reach = (player.sword?.size ?? 0f) + 0.3f;
        RaycastHit hit = default;
        bool struck = physics.Raycast(origin, s, out hit, reach, collisionLayer, QueryTriggerInteraction.Ignore)
            || physics.Raycast(origin + (0.3f * side), s, out hit, reach, collisionLayer, QueryTriggerInteraction.Ignore)
            || physics.Raycast(origin - (0.3f * side), s, out hit, reach, collisionLayer, QueryTriggerInteraction.Ignore);
        if (!struck)
        {
            return false;
        }
        acceleration = 0f;
        hitTimer = 0.2f;
        velocity = movingRight ? -bounceSpeed : bounceSpeed;
        if (hit.Collider?.SceneObject is SceneObject struckObject && player.sword is Sword sword)
        {
            if (struckObject.GetComponent<ObjectFeedbackToSword>() is ObjectFeedbackToSword feedback)
            {
                sword.showTargetFeedback(feedback, hit.Point);
            }
            if (struckObject.GetComponent<ColliderContainer>()?.damageTarget is IDamageTarget damageTarget)
            {
                sword.tryChangeSwordSize(damageTarget);
            }
        }
        return true;
    }

    /// <summary>The rider was hit: a short bounce window, and a moving gear rolls back.</summary>
    public void didTakeDamage(IDamageTarget target, bool killed, DamageEffect effect)
    {
        hitTimer = 0.2f;
        acceleration = 0f;
        if (velocity > 0f)
        {
            velocity = -bounceSpeed;
        }
        else if (velocity < 0f)
        {
            velocity = bounceSpeed;
        }
    }

    /// <summary>The rider's pose and trail, the sparks, and the levers; a dead rider frees the rail at its end.</summary>
    public virtual void managedLateUpdate()
    {
        if (isPlayerSnapped && player is not null && !player.isAlive && !(player.animator?.isReviving ?? false))
        {
            // Whichever checkpoint the hero comes back at, the rail must not keep him snapped and listening.
            reset(isGearAtEnd);
            return;
        }
        if (!isAnimating && isPlayerSnapped && player is not null && player.isAlive && gear is not null && ReferenceEquals(player.transform.Parent, gear))
        {
            player.sword?.animator?.setTrailEmit(MathF.Abs(velocity) > 0.5f);
            alignRider();
            if (velocity != 0f && gearParticles is not null)
            {
                Transform sparks = gearParticles.SceneObject.Transform;
                sparks.Position = sparkPoint(length <= 0f ? 0f : currentPosition / length);
                sparks.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (velocity > 0f ? 90f : -90f) * MathF.PI / 180f);
            }
        }
        updateLevers();
    }

    /// <summary>The rider sits on the gear with his sword sticking out sideways from it.</summary>
    private void alignRider()
    {
        if (player is null || gear is null || !ReferenceEquals(player.transform.Parent, gear))
        {
            return;
        }
        player.transform.LocalPosition = Vector3.Zero;
        player.sword?.followHero();
        if (player.sword is Sword sword)
        {
            HeroCarry.setSwordRotation(sword, gear.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        }
    }

    private Vector3 sparkPoint(float fraction) => path.pointAt(transform, fraction) + (modelForward * offsetParticles);

    private void updateLevers()
    {
        if (leverLeft is null || !leverLeft.ActiveInHierarchy)
        {
            return;
        }
        float f = length <= 0f ? 0f : currentPosition / length;
        if (f > 0f && f < 1f)
        {
            forceLeftLeverHidden = forceRightLeverHidden = true;
        }
        else if (f == 0f)
        {
            forceLeftLeverHidden = nearClosedEntrance(leverLeft);
            forceRightLeverHidden = true;
        }
        else
        {
            forceRightLeverHidden = leverRight is null || nearClosedEntrance(leverRight);
            forceLeftLeverHidden = true;
        }
        sendLevers(false);
    }

    /// <summary>A lever next to a closed entrance of the rail's room stays hidden.</summary>
    private bool nearClosedEntrance(SceneObject lever)
    {
        Vector3 at = lever.Transform.Position;
        at.Y = transform.Position.Y;
        foreach (SceneObject? entrance in (ReadOnlySpan<SceneObject?>)[entranceLeft, entranceRight, entranceTop, entranceBottom])
        {
            if (entrance is not null && !entrance.ActiveSelf && Vector3.Distance(entrance.Transform.Position, at) <= 2f)
            {
                return true;
            }
        }
        return false;
    }

    private void sendLevers(bool always)
    {
        if (always || forceLeftLeverHidden != _isLeftLeverHidden)
        {
            _isLeftLeverHidden = forceLeftLeverHidden;
            setBool(leverLeftAnimator, StringHelper.isHidden, _isLeftLeverHidden);
        }
        if (always || forceRightLeverHidden != _isRightLeverHidden)
        {
            _isRightLeverHidden = forceRightLeverHidden;
            setBool(leverRightAnimator, StringHelper.isHidden, _isRightLeverHidden);
        }
    }

    /// <summary>The hero's rail flag, and the steering hint shown or closed.</summary>
    public void updateHUD(bool isPlayerOnRail)
    {
        if (player is not null)
        {
            player.isOnGearRail = isPlayerOnRail;
        }
        HUDGearRail? hint = hudGearRail ?? GameplayUI.Instance?.hud?.hudGearRail;
        if (hint is null)
        {
            return;
        }
        if (!isPlayerOnRail || hint.isActive)
        {
            hint.close();
        }
        else
        {
            hint.activate();
        }
    }

    /// <summary>The hero jumps off at the gear's side: a short glide past the end, then a knock-back on.</summary>
    public virtual void jumpOff()
    {
        isAnimating = true;
        gearParticles?.Stop();
        run(jumpingOff());
    }

    private IEnumerator jumpingOff()
    {
        bool atEnd = isGearAtEnd;
        Vector3 d = atEnd ? -modelRight : modelRight;
        float torque = atEnd ? 15f : -15f;
        if (player is Player hero && gear is not null)
        {
            yield return glide(hero, gear.Position + (jumpReach * d), null, 0.1f, scaled: false);
            letGo(hero);
            hero.knockback(d, jumpForce, false);
            HeroCarry.spinSword(hero, torque);
        }
        yield return Wait.UnscaledSeconds(0.2);
        while (World.Time.TimeScale < 1f)
        {
            yield return null;
        }
        colliders.activateAll();
        isAnimating = isPlayerSnapped = false;
        updateHUD(false);
        rolling(false);
    }

    /// <summary>The hero back to his former parent, unsubscribed, and out of the rail's hold.</summary>
    private void letGo(Player hero)
    {
        if (ReferenceEquals(hero.transform.Parent, gear))
        {
            hero.transform.SetParent(playerParent, worldPositionStays: true);
        }
        hero.eventObjectBreak -= didTakeDamage;
        HeroCarry.release(hero, invulnerable: false);
    }

    /// <summary>Rolls the empty gear to the start (<paramref name="invert"/>) or to the end on its own.</summary>
    public void callBack(bool invert)
    {
        isAnimating = true;
        run(callingBack(invert));
    }

    private IEnumerator callingBack(bool invert)
    {
        bool cut = virtualCamera.camera is not null && PlayerSpawner.Instance?.cameraManager is not null;
        if (cut)
        {
            yield return cameraIn();
        }
        yield return roll(invert ? 0f : 1f, spinTotal * 360f, callBackDuration, loop: false);
        gearParticles?.Stop();
        if (cut)
        {
            yield return cameraOut();
        }
        isAnimating = false;
        trySnap();
    }

    private IEnumerator cameraIn()
    {
        CameraManager cameras = PlayerSpawner.Instance!.cameraManager!;
        if (virtualCamera.virtualCameraDelay > 0f)
        {
            yield return Wait.UnscaledSeconds(virtualCamera.virtualCameraDelay);
        }
        TimeManager.Instance?.disableTimeScale(0.5f);
        cameras.enableCamera(virtualCamera.camera!, virtualCamera.useCustomBlendIn ? virtualCamera.customBlendIn : cameras.cameraTransition?.defaultBlend ?? CameraBlendDefinition.Default);
        yield return null;
        while (cameras.cameraTransition?.cameraBrain?.IsBlending ?? false)
        {
            yield return null;
        }
    }

    private IEnumerator cameraOut()
    {
        CameraManager? cameras = PlayerSpawner.Instance?.cameraManager;
        if (virtualCamera.virtualCameraWait > 0f)
        {
            yield return Wait.UnscaledSeconds(virtualCamera.virtualCameraWait);
        }
        cameras?.disableCamera(virtualCamera.useCustomBlendOut ? virtualCamera.customBlendOut : cameras.cameraTransition?.defaultBlend ?? CameraBlendDefinition.Default);
        yield return null;
        while (cameras?.cameraTransition?.cameraBrain?.IsBlending ?? false)
        {
            yield return null;
        }
        TimeManager.Instance?.enableTimeScale(0.5f);
    }

    /// <summary>
    /// Carries the gear to the curve's <paramref name="fraction"/> (0 or 1) over <paramref name="duration"/> seconds of
    /// unscaled time, eased by <see cref="callBackCurve"/>, spinning it by <paramref name="spin"/> degrees, with the
    /// sparks running alongside.
    /// </summary>
    private IEnumerator roll(float fraction, float spin, float duration, bool loop)
    {
        if (gear is null)
        {
            yield break;
        }
        Vector3 from = gear.Position;
        Vector3 to = path.pointAt(transform, fraction) - (modelForward * gearBehindPath);
        Quaternion fromRotation = gear.Rotation;
        float fromPosition = length <= 0f ? 0f : currentPosition / length;
        Vector3 sparksFrom = Vector3.Zero;
        if (gearParticles is not null)
        {
            Transform sparks = gearParticles.SceneObject.Transform;
            sparks.Position = new Vector3(gear.Position.X, gear.Position.Y, gear.Position.Z) + (modelForward * offsetParticles);
            sparks.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (fraction == 0f ? -90f : 90f) * MathF.PI / 180f);
            sparksFrom = sparks.Position;
            gearParticles.Play();
        }
        if (loop)
        {
            rolling(true);
        }
        float t = 0f;
        while (t < duration)
        {
            t += World.Time.UnscaledDeltaTime;
            float k = callBackCurve.Evaluate(Math.Clamp(duration <= 0f ? 1f : t / duration, 0f, 1f));
            gear.Position = Vector3.Lerp(from, to, k);
            gear.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin * k * MathF.PI / 180f) * fromRotation;
            updatePosition(MathX.LerpUnclamped(fromPosition, fraction, k));
            if (gearParticles is not null)
            {
                gearParticles.SceneObject.Transform.Position = Vector3.Lerp(sparksFrom, sparkPoint(fraction), k);
            }
            yield return null;
        }
        gear.Position = to;
        updatePosition(fraction);
    }

    /// <summary>Sets the position along the rail from a fraction of it.</summary>
    public void updatePosition(float t) => currentPosition = Math.Clamp(t, 0f, 1f) * length;

    /// <summary>Carries the rider to the start (<paramref name="invert"/>) or the end in <paramref name="duration"/> seconds, then throws him off.</summary>
    public void forceJumpOff(bool invert, float duration)
    {
        if (!isPlayerSnapped)
        {
            return;
        }
        isAnimating = true;
        run(forcedRide(invert, duration, jump: true));
    }

    protected IEnumerator forcedRide(bool invert, float duration, bool jump)
    {
        float distance = invert ? currentPosition : length - currentPosition;
        float spin = distance / (2f * MathF.PI * gearRadius) * 360f * (invert ? -1f : 1f);
        yield return roll(invert ? 0f : 1f, spin, duration, loop: true);
        acceleration = velocity = 0f;
        currentPosition = _currentPosition = invert ? 0f : length;
        gearParticles?.Stop();
        isAnimating = false;
        if (jump)
        {
            jumpOff();
        }
    }

    /// <summary>
    /// Back to rest at the end (<paramref name="invert"/>) or the start: everything stopped, a rider let go, the gear
    /// and the sparks at that end, the levers and rail ends as the rail is built.
    /// </summary>
    public void reset(bool invert)
    {
        SceneObject.SetActiveCustom(true);
        if (gear is not null)
        {
            World.Tweens().Kill(gear);
        }
        killRoutines();
        updateHUD(false);
        isAnimating = isPlayerSnapped = isLocked = false;
        gearParticles?.Stop();
        rolling(false);
        acceleration = 0f;
        velocity = 0f;
        hitTimer = 0f;
        if (player is Player hero)
        {
            hero.eventObjectBreak -= didTakeDamage;
            if (gear is not null && ReferenceEquals(hero.transform.Parent, gear))
            {
                hero.transform.SetParent(playerParent, worldPositionStays: true);
                HeroCarry.release(hero, invulnerable: false);
            }
        }
        Transform? pivot = invert ? endPivot : startPivot;
        if (gear is not null && pivot is not null)
        {
            gear.Position = pivot.Position;
        }
        if (gearParticles is not null)
        {
            gearParticles.SceneObject.Transform.Position = sparkPoint(invert ? 1f : 0f);
        }
        currentPosition = (invert ? 1f : 0f) * length;
        leverLeft.SetActiveCustom(canCallBack);
        leverRight.SetActiveCustom(canCallBack);
        railEndLeft.SetActiveCustom(!canCallBack);
        railEndRight.SetActiveCustom(!canCallBack);
        forceLeftLeverHidden = invert || !canCallBack;
        forceRightLeverHidden = !(invert && canCallBack);
        sendLevers(true);
        colliders.activateAll();
    }

    /// <summary>The rolling loop on (once) or off.</summary>
    public virtual void setAudioLoopMovement(bool state)
    {
        if (state)
        {
            if (gearRailLoop is not { IsPlaying: true })
            {
                gearRailLoop = AudioManager.Instance?.playGearRailLoop(transform);
            }
            return;
        }
        gearRailLoop?.Stop();
        gearRailLoop = null;
    }

    private void rolling(bool on)
    {
        setAudioLoopMovement(on);
        if (gearParticles is null)
        {
            return;
        }
        if (on && !gearParticles.IsPlaying)
        {
            gearParticles.Play();
        }
        else if (!on && gearParticles.IsPlaying)
        {
            gearParticles.Stop();
        }
    }

    /// <summary>Moves the hero to <paramref name="to"/> (and turns the blade to <paramref name="bladeRotation"/>) over <paramref name="duration"/> seconds.</summary>
    protected IEnumerator glide(Player hero, Vector3 to, Quaternion? bladeRotation, float duration, bool scaled)
    {
        Vector3 from = hero.transform.Position;
        Quaternion bladeFrom = hero.sword?.transform.Rotation ?? Quaternion.Identity;
        float t = 0f;
        while (t < duration)
        {
            t += scaled ? World.Time.DeltaTime : World.Time.UnscaledDeltaTime;
            float k = Math.Clamp(t / duration, 0f, 1f);
            HeroCarry.place(hero, Vector3.Lerp(from, to, k));
            if (bladeRotation is Quaternion r && hero.sword is Sword sword)
            {
                HeroCarry.setSwordRotation(sword, Quaternion.Slerp(bladeFrom, r, k));
            }
            yield return null;
        }
    }

    protected void run(IEnumerator routine) => startRoutine(routine, RoutineSegment.LateUpdate);
}
