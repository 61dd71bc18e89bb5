/*
 * Each frame runs in two steps: Update works out targetPosition, either from a running positional
 * shake or by one follow step, and LateUpdate writes it to the rig and the audio listener and
 * turns the pivots. The two steps share targetPosition, _velocity, shakeTimer and anchorProgress,
 * so code that moves the rig elsewhere has to bring these into line, as reset does. Timed shows
 * run as one routine guarded by isTransitioning, and two flags remember the freeze and lock that
 * the show took. Vibration has its own timer, so shakes in quick succession do not repeat it.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.TimeFreeze;

namespace Kelvaro.Game.Core.Cameras;

/// <summary>
/// The level's camera rig. Its own transform is the point the gameplay virtual camera follows: every frame it moves
/// smoothly (a critically damped spring on unscaled time) toward the followed target, clamped or pulled by the
/// camera anchor the hero stands in. It is also the one entry point for shakes, vibration, timed camera shows, the
/// death camera and the respawn reset. It drives virtual cameras; it never moves the real camera itself.
/// </summary>
[ContentType("CameraManager")]
public sealed class CameraManager : BaseBehavior
{
    /// <summary>The smallest follow damp time used: a damp time of 0 would divide by zero in the spring.</summary>
    public const float MIN_DAMP_TIME = 0.0001f;

    /// <summary>
    /// Change of anchorProgress per unscaled second: a full blend from 0 to 1 or back takes 1 / 0.8
    /// = 1.25 seconds.
    /// </summary>
    private const float AnchorBlendRate = 0.8f;

    /// <summary>
    /// Smoothing time of the follow spring in seconds; follow raises values below MIN_DAMP_TIME to
    /// that minimum.
    /// </summary>
    public float dampTime;

    /// <summary>
    /// Strength of the downward impulse in the standard shake; the positional shake uses variation
    /// instead.
    /// </summary>
    public float shakeVariation = 0.8f;

    /// <summary>
    /// Shortest gap between two vibrations, in unscaled seconds.
    /// </summary>
    public float vibrationDelay = 0.2f;

    /// <summary>The input facade that vibrates; the main manager's when the scene names none.</summary>
    public InputData? inputData;

    public CameraTransition? cameraTransition;

    public VirtualCameraBase? vcGameplay;

    public Transform? gameplayPivot;

    public VirtualCameraBase? vcReset;

    public VirtualCameraBase? vcPlayerDeath;

    public Transform? playerDeathPivot;

    /// <summary>
    /// While true, the gameplay pivot waits for a running camera blend to end before it turns back
    /// to its rest rotation.
    /// </summary>
    public bool lockRotation = true;

    /// <summary>Amplitude of the positional shake.</summary>
    public float variation = 0.5f;

    /// <summary>
    /// The spring's speed, carried from one follow step to the next; zeroing it makes the rig start
    /// from rest.
    /// </summary>
    private Vector3 _velocity;
    /// <summary>
    /// True only while a show holds the time freeze, so the freeze is given back once, whether the
    /// show ends normally, early or through reset.
    /// </summary>
    private bool _showFroze;
    private bool _showLocked;

    public bool isTransitioning { get; private set; }

    /// <summary>The followed object; none stops the following.</summary>
    public Transform? target { get; set; }

    /// <summary>
    /// The camera switched on by an anchor or set through setCamera, kept apart from
    /// transitionCamera so that a show can end without touching it.
    /// </summary>
    public SceneObject? lastCamera { get; private set; }

    public SceneObject? transitionCamera { get; private set; }

    public CameraAnchor? anchor { get; private set; }

    /// <summary>
    /// Last pulled goal of an anchor with useTarget; once that anchor is gone, follow blends from
    /// here back to the target.
    /// </summary>
    public Vector3 anchorPosition { get; private set; }

    /// <summary>
    /// Weight of the anchor's pull. It can step slightly past 0 or 1, and slerp clamps it.
    /// </summary>
    public float anchorProgress { get; private set; }

    public Vector3 velocity => _velocity;

    /// <summary>
    /// The position LateUpdate gives the rig; it is also the spring's current value, so a change
    /// here carries into the next follow step.
    /// </summary>
    public Vector3 targetPosition { get; private set; }

    public ImpulseSource? impulseSource { get; private set; }

    /// <summary>
    /// Centre of the positional shake, taken when a shake starts from rest and restored when it
    /// ends.
    /// </summary>
    public Vector3 originalPosition { get; private set; }

    public float shakeTimer { get; private set; }

    public float vibrateTimer { get; private set; }

    /// <summary>Impulse shakes generated so far (camera feedback counts them).</summary>
    public int shakeCount { get; private set; }

    public int vibrationCount { get; private set; }

    public event Action? eventCameraBlendedIn;

    /// <summary>
    /// Looked up again at each read; null without a cameraTransition, in which case blend settings
    /// are skipped and waits for a blend end at once.
    /// </summary>
    private CameraBrain? brain => cameraTransition?.findBrain();

    protected override void Awake()
    {
        base.Awake();
        impulseSource = GetComponent<ImpulseSource>();
        // Impulse shakes keep playing at normal speed while a show or another effect slows or
        // freezes game time.
        World.Module<CameraImpulses>().IgnoreTimeScale = true;
        // Starts the spring at the rig's placed position; otherwise the first frames would glide
        // in from the world origin.
        targetPosition = transform.Position;
        originalPosition = transform.Position;
    }

    public void setTarget(Transform? t) => target = t;

    /// <summary>
    /// Null drops the anchor but keeps anchorProgress, so a pull that was under way fades out in
    /// follow.
    /// </summary>
    public void setAnchor(CameraAnchor? newAnchor)
    {
        anchor = newAnchor;
        if (newAnchor is null)
        {
            return;
        }
        // A new anchor's pull starts from nothing, so the view leans over gradually.
        anchorProgress = 0f;
        lastCamera.SetActiveCustom(false);
        lastCamera = newAnchor.virtualCamera;
        lastCamera.SetActiveCustom(true);
    }

    public void clear()
    {
        lastCamera.SetActiveCustom(false);
        lastCamera = null;
        anchor = null;
    }

    public void setCamera(SceneObject? cam)
    {
        if (lastCamera is null)
        {
            return;
        }
        lastCamera.SetActiveCustom(false);
        lastCamera = cam;
    }

    public void activateVirtualCamera(TargetGroup? targetGroup, SceneObject newTarget, VirtualCamera virtualCamera, float weight, float radius, bool shouldFollow, bool shouldLookAt)
    {
        // An object already in the group is not added twice, and it keeps the weight and radius it
        // joined with.
        if (targetGroup is not null && targetGroup.FindMember(newTarget.Transform) < 0)
        {
            targetGroup.AddMember(newTarget.Transform, weight, radius);
        }
        Transform followed = targetGroup?.Transform ?? newTarget.Transform;
        if (shouldFollow)
        {
            virtualCamera.Follow = followed;
        }
        if (shouldLookAt)
        {
            virtualCamera.LookAt = followed;
        }
        setCamera(virtualCamera.SceneObject);
        virtualCamera.SceneObject.SetActiveCustom(true);
    }

    public void enableCamera(SceneObject cam, CameraBlendDefinition blend)
    {
        // The blend is set before the camera is switched on, so the change this causes already
        // finds it.
        if (brain is CameraBrain b)
        {
            b.DefaultBlend = blend;
        }
        transitionCamera = cam;
        cam.SetActiveCustom(true);
    }

    public void disableCamera(CameraBlendDefinition blend)
    {
        if (transitionCamera is null)
        {
            return;
        }
        if (brain is CameraBrain b)
        {
            b.DefaultBlend = blend;
        }
        transitionCamera.SetActiveCustom(false);
        transitionCamera = null;
    }

    public void showCameraDeath() => vcPlayerDeath?.SceneObject.SetActiveCustom(true);

    /// <summary>The standard feedback shake, with a vibration.</summary>
    public void shake()
    {
        shake((ImpulseSource?)null);
        // Called outside the shake itself, so the vibration still comes when camera shake is
        // turned off in the settings.
        vibrate();
    }

    public void shake(ImpulseSource? source)
    {
        if (!Config.instance.isCameraShakeEnabled)
        {
            return;
        }
        ImpulseSource? s = source ?? impulseSource;
        s?.GenerateImpulse(-Vector3.UnitY * shakeVariation);
        // Counts the request even when there is no impulse source to play it.
        shakeCount++;
    }

    public void customShake(ImpulseSource? source, float shakeAmount, float duration)
    {
        if (!Config.instance.isCameraShakeEnabled)
        {
            return;
        }
        ImpulseSource? s = source ?? impulseSource;
        if (s is not null)
        {
            ImpulseEvent e = s.GenerateImpulse(-Vector3.UnitY * shakeAmount);
            // The duration goes into this one event's sustain time, while shakeAmount sets the
            // push.
            e.Envelope.SustainTime = duration;
        }
        shakeCount++;
    }

    /// <summary>A positional shake of the rig; a shorter shake does not cut a longer one that runs.</summary>
    public void shake(float shakeAmount, float duration)
    {
        if (!Config.instance.isCameraShakeEnabled)
        {
            return;
        }
        // The centre is taken only when no shake runs. Taken mid-shake, it would be a displaced
        // point, and the rig would settle there.
        if (shakeTimer <= 0f)
        {
            originalPosition = transform.Position;
        }
        // With 0.5 seconds left, a new shake of 0.3 changes neither time nor strength, while one
        // of 0.8 replaces both.
        if (duration > shakeTimer)
        {
            shakeTimer = duration;
            variation = shakeAmount;
        }
        vibrate();
    }

    public void vibrate()
    {
        InputData? input = inputData ?? MainManager.Instance?.inputData;
        // The timer is tested before tryVibrate, so the device is not asked during the gap; a
        // refused try starts no gap and is not counted.
        if (input is null || vibrateTimer > 0f || !input.tryVibrate())
        {
            return;
        }
        vibrateTimer = vibrationDelay;
        vibrationCount++;
    }

    /// <summary>A timed cut to a designer's camera and back; ignored while one runs.</summary>
    public void playCameraTransition(VirtualCameraParameters vc, bool freezeTimeScale, bool lockInterface, bool releaseEarly)
    {
        if (isTransitioning)
        {
            return;
        }
        // Set before the routine starts, so a second request is ignored during the show's opening
        // delay too.
        isTransitioning = true;
        killRoutines();
        startRoutine(cameraShow(vc, freezeTimeScale, lockInterface, releaseEarly), RoutineSegment.LateUpdate);
    }

    private IEnumerator cameraShow(VirtualCameraParameters vc, bool freezeTimeScale, bool lockInterfaceFlag, bool releaseEarly)
    {
        SceneObject? cam = vc.camera;
        CameraBlendDefinition defaultBlend = cameraTransition?.defaultBlend ?? CameraBlendDefinition.Default;
        CameraBlendDefinition blendIn = vc.useCustomBlendIn ? vc.customBlendIn : defaultBlend;
        CameraBlendDefinition blendOut = vc.useCustomBlendOut ? vc.customBlendOut : defaultBlend;
        if (vc.virtualCameraDelay > 0f)
        {
            // Waits here and below use unscaled time, so the show moves on while the time scale is
            // frozen.
            yield return Wait.UnscaledSeconds(vc.virtualCameraDelay);
        }
        if (freezeTimeScale)
        {
            TimeManager.Instance?.disableTimeScale(0.5f);
            _showFroze = true;
        }
        if (lockInterfaceFlag)
        {
            lockInterface = true;
            _showLocked = true;
        }
        setBlend(blendIn);
        transitionCamera = cam;
        cam.SetActiveCustom(true);
        // Gives the brain one frame to notice the switched camera; asked at once, IsBlending could
        // still be false and the wait would be skipped.
        yield return null;
        while (brain?.IsBlending ?? false)
        {
            yield return null;
        }
        eventCameraBlendedIn?.Invoke();
        if (vc.virtualCameraWait > 0f)
        {
            yield return Wait.UnscaledSeconds(vc.virtualCameraWait);
        }
        setBlend(blendOut);
        transitionCamera = null;
        cam.SetActiveCustom(false);
        if (releaseEarly)
        {
            // Returns control as the blend back begins; the same call at the end then finds both
            // flags cleared and does nothing.
            releaseShowHolds();
        }
        yield return null;
        while (brain?.IsBlending ?? false)
        {
            yield return null;
        }
        setBlend(defaultBlend);
        releaseShowHolds();
        isTransitioning = false;
    }

    /// <summary>Gives back what a show took: its time freeze and its interface lock, each once.</summary>
    private void releaseShowHolds()
    {
        if (_showFroze)
        {
            _showFroze = false;
            TimeManager.Instance?.enableTimeScale(0.5f);
        }
        if (_showLocked)
        {
            _showLocked = false;
            lockInterface = false;
        }
    }

    private void setBlend(CameraBlendDefinition blend)
    {
        if (brain is CameraBrain b)
        {
            b.DefaultBlend = blend;
        }
    }

    /// <summary>The respawn reset: any show ends (giving back its freeze and lock), the rig jumps to the target.</summary>
    public void reset()
    {
        // Must come first: a stopped show never reaches its own release, so reset does that work,
        // and the routine started below must not be stopped with the rest.
        killRoutines();
        clear();
        cameraTransition?.reset();
        releaseShowHolds();
        isTransitioning = false;
        transitionCamera.SetActiveCustom(false);
        transitionCamera = null;
        if (target is not null && target.SceneObject.ActiveInHierarchy)
        {
            transform.Position = target.Position;
        }
        if (gameplayPivot is not null)
        {
            gameplayPivot.Rotation = Quaternion.Identity;
        }
        // Spring, shake centre and timers all restart from the new position; an old targetPosition
        // would pull the rig back to where the hero died.
        targetPosition = transform.Position;
        originalPosition = transform.Position;
        shakeTimer = 0f;
        vibrateTimer = 0f;
        _velocity = Vector3.Zero;
        anchorProgress = 0f;
        startRoutine(resetCamera(), RoutineSegment.LateUpdate);
    }

    private IEnumerator resetCamera()
    {
        vcPlayerDeath?.SceneObject.SetActiveCustom(false);
        vcReset?.SceneObject.SetActiveCustom(true);
        yield return Wait.UnscaledSeconds(0.3);
        vcReset?.SceneObject.SetActiveCustom(false);
        if (gameplayPivot is not null)
        {
            // Set again because LateUpdate may have turned the pivot to the main camera's heading
            // while the reset camera was live.
            gameplayPivot.Rotation = Quaternion.Identity;
        }
    }

    protected override void Update()
    {
        float dt = World.Time.UnscaledDeltaTime;
        if (anchor is not null && !anchor.SceneObject.ActiveInHierarchy)
        {
            clear();
        }
        // A running shake replaces following, so the rig jitters around originalPosition and the
        // target's movement has no effect until the timer runs out.
        if (shakeTimer > 0f)
        {
            shakeTimer -= dt;
            Random random = World.Random;
            Vector3 v = randomOnSphere(random);
            // With variation 0.5, r lies between -0.5 and 0.5, so neither x nor z shifts by more
            // than 0.5; the height is left alone.
            float r = (float)((random.NextDouble() * 2) - 1) * variation;
            targetPosition = new Vector3(originalPosition.X + (v.X * r), transform.Position.Y, originalPosition.Z + (v.Z * r));
            if (shakeTimer <= 0f)
            {
                targetPosition = originalPosition;
            }
        }
        else if (target is not null && target.SceneObject.ActiveInHierarchy)
        {
            follow(dt);
        }
        if (vibrateTimer > 0f)
        {
            vibrateTimer -= dt;
        }
    }

    /// <summary>One follow step of <paramref name="dt"/> seconds toward the target, within the anchor.</summary>
    public void follow(float dt)
    {
        if (target is null)
        {
            return;
        }
        Vector3 p = target.Position;
        if (anchor is not null && anchor.useTarget && anchor.target is not null)
        {
            if (anchorProgress < 1f)
            {
                anchorProgress += AnchorBlendRate * dt;
            }
            // The goal is the midpoint between target and anchor point. With the target at x 4 and
            // the point at x 10, both on the x axis, the goal is 7, and at progress 0.5 the result
            // is 5.5.
            p = slerp(p, (p + anchor.target.Position) * 0.5f, anchorProgress);
            anchorPosition = p;
        }
        else if (anchor is not null)
        {
            Vector3 a = anchor.Transform.Position;
            Vector4 r = anchor.boundingRectangle;
            // An anchor at x 10 with r.X -5 and r.Z 10 keeps x within 5 to 15. Width and height
            // must not be negative, as Math.Clamp throws when the minimum exceeds the maximum.
            p.X = Math.Clamp(p.X, a.X + r.X, a.X + r.X + r.Z);
            p.Z = Math.Clamp(p.Z, a.Z + r.Y, a.Z + r.Y + r.W);
        }
        else if (anchorProgress > 0f)
        {
            // No anchor is left but a pull remains: it fades at the rate it grew, so the view does
            // not snap back.
            anchorProgress -= AnchorBlendRate * dt;
            p = slerp(p, anchorPosition, anchorProgress);
        }
        targetPosition = MathX.SmoothDamp(targetPosition, p, ref _velocity, MathF.Max(dampTime, MIN_DAMP_TIME), dt);
    }

    protected override void LateUpdate()
    {
        if (target is null || !target.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        // Keeps the rig at height 0 or above, and the spring goes on from the corrected value.
        if (targetPosition.Y < 0f)
        {
            targetPosition = new Vector3(targetPosition.X, 0f, targetPosition.Z);
        }
        transform.Position = targetPosition;
        Vector3 f = Vector3.UnitZ;
        if (MainManager.Instance?.mainCamera is Engine.Rendering.Camera main)
        {
            Vector3 forward = main.Transform.Forward;
            forward.Y = 0f;
            // A camera looking straight down has no heading; the zero vector marks that, and the
            // rotations below are skipped.
            f = forward.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(forward);
        }
        if (playerDeathPivot is not null && f != Vector3.Zero)
        {
            playerDeathPivot.Rotation = MathX.LookRotation(f, Vector3.UnitY);
        }
        if (brain?.ActiveVirtualCamera is VirtualCameraBase live && gameplayPivot is not null)
        {
            // While another camera is live, the pivot takes the main camera's heading; once the
            // gameplay camera is live, it eases back to identity.
            if (!ReferenceEquals(live, vcGameplay))
            {
                if (f != Vector3.Zero)
                {
                    gameplayPivot.Rotation = MathX.LookRotation(f, Vector3.UnitY);
                }
            }
            else if (!(lockRotation && (brain?.IsBlending ?? false)) && gameplayPivot.Forward != Vector3.UnitZ)
            {
                // Closes a share of the remaining turn each frame: at 60 frames per second 2 / 60,
                // about 3 percent.
                gameplayPivot.Rotation = Quaternion.Slerp(gameplayPivot.Rotation, Quaternion.Identity, 2f * World.Time.UnscaledDeltaTime);
            }
        }
        if (MainManager.Instance?.audioListener is Transform listener)
        {
            listener.Position = targetPosition;
        }
    }

    private static Vector3 randomOnSphere(Random random)
    {
        Vector3 v;
        do
        {
            v = new Vector3((float)((random.NextDouble() * 2) - 1), (float)((random.NextDouble() * 2) - 1), (float)((random.NextDouble() * 2) - 1));
        }
        while (v.LengthSquared() is > 1f or < 1e-6f);
        // Points outside the unit ball were redrawn because the cube's corners would favour the
        // diagonals, and points near zero because they give no reliable direction.
        return Vector3.Normalize(v);
    }

    /// <summary>Spherical interpolation of two points seen as vectors from the origin: direction by angle, length linearly.</summary>
    private static Vector3 slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length();
        float lb = b.Length();
        // A point at the origin has no direction to turn from, so plain linear interpolation takes
        // over.
        if (la < 1e-6f || lb < 1e-6f)
        {
            return Vector3.Lerp(a, b, t);
        }
        Vector3 da = a / la;
        Vector3 db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(dot) * t;
        // The part of db at right angles to da. It vanishes when the two directions are parallel,
        // and da is then kept, since normalizing it would fail.
        Vector3 rel = db - (da * dot);
        Vector3 dir = rel.LengthSquared() < 1e-12f ? da : (da * MathF.Cos(angle)) + (Vector3.Normalize(rel) * MathF.Sin(angle));
        // For a = (2, 0, 0), b = (0, 0, 4) and t = 0.5, the direction is turned 45 degrees and the
        // length is 3, giving about (2.12, 0, 2.12).
        return dir * (la + ((lb - la) * t));
    }
}
