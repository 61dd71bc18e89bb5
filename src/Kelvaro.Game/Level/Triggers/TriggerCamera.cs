/*
 * The trigger callbacks only record whether the hero is inside; LateUpdate compares that flag with
 * the camera object's active state and opens the zone or blends it out when the two disagree. The
 * active state thus doubles as the record of whether the zone is open. The local pose read in
 * Awake is written back after every change of parent, so Awake must run before anything restores
 * it. Without a camera object the zone still tracks the hero but drives nothing.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Level.Triggers;

/// <summary>
/// A camera zone: while the hero is inside, its own virtual camera is blended in; when he leaves, blended out. With
/// <see cref="attachCameraManager"/> the camera rides under the camera rig while in use and goes back under the zone
/// once it has blended out. A reset closes the zone at once and puts its camera back.
/// </summary>
[ContentType("TriggerCamera")]
public sealed class TriggerCamera : TriggerAction
{
    public VirtualCameraParameters cameraParameters = new();

    public bool attachCameraManager;

    public bool shouldFollow;

    public bool shouldLookAt;

    public TargetGroup? targetGroup;

    public float weight = 1f;

    public float radius = 1f;


    public Vector3 localPosition { get; private set; }

    public Quaternion localRotation { get; private set; }

    public bool isPlayerInside { get; private set; }

    private SceneObject? cameraObject => cameraParameters?.camera;

    protected override void Awake()
    {
        base.Awake();
        if (cameraObject is SceneObject cam)
        {
            // This is the rest pose that restorePose writes back; read any later, it could be a
            // pose the camera had been moved to.
            localPosition = cam.Transform.LocalPosition;
            localRotation = cam.Transform.LocalRotation;
        }
    }

    protected override void OnEnable() => joinResets();

    protected override void OnDisable()
    {
        leaveResets();
        if (cameraObject is SceneObject cam && cam.ActiveSelf)
        {
            cameraTransition()?.blendOut(cameraParameters, 0f);
            if (attachCameraManager)
            {
                // The move is left to a routine because the camera may still be active here;
                // reparent waits for it to go inactive, so its parent does not change while it is
                // in use.
                startRoutine(reparent(transform, false), RoutineSegment.LateUpdate);
            }
        }
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player))
        {
            isPlayerInside = true;
        }
    }

    public override void triggerExit(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player))
        {
            isPlayerInside = false;
        }
    }

    public override void reset()
    {
        // Pending reparent routines go first, so none can move the camera again after this reset
        // has placed it.
        killRoutines();
        isPlayerInside = false;
        if (cameraObject is not SceneObject cam)
        {
            return;
        }
        cam.SetActiveCustom(false);
        if (attachCameraManager)
        {
            // Keeping the local values rather than the world position is what lets the stored pose
            // mean the same place under the zone again.
            cam.Transform.SetParent(transform, worldPositionStays: false);
        }
        restorePose(cam);
    }

    protected override void LateUpdate()
    {
        if (cameraObject is not SceneObject cam)
        {
            return;
        }
        if (isPlayerInside && !cam.ActiveSelf)
        {
            open(cam);
        }
        else if (!isPlayerInside && cam.ActiveSelf)
        {
            // The camera stays active after this call until something switches it off, so the
            // branch is taken again on later frames while the hero is outside. With no transition
            // available, the code below switches it off directly.
            cameraTransition()?.blendOut(cameraParameters, 0f);
            if (cameraTransition() is null)
            {
                cam.SetActiveCustom(false);
            }
        }
    }

    private void open(SceneObject cam)
    {
        restorePose(cam);
        if (attachCameraManager && PlayerSpawner.Instance?.cameraManager is CameraManager rig)
        {
            cam.Transform.SetParent(rig.transform, worldPositionStays: false);
            restorePose(cam);
        }
        Transform? hero = PlayerSpawner.Instance?.player?.transform;
        // A negative index means the hero is not a member yet; without the check, each new entry
        // would add him to the group again.
        if (targetGroup is not null && hero is not null && targetGroup.FindMember(hero) < 0)
        {
            targetGroup.AddMember(hero, weight, radius);
        }
        // The group wins over the hero as the aim, so with both present the camera frames the
        // group, which by now includes him. With neither, aim is null and is still assigned below.
        Transform? aim = targetGroup?.Transform ?? hero;
        if (cameraParameters.virtualCamera is VirtualCamera vc)
        {
            if (shouldFollow)
            {
                vc.Follow = aim;
            }
            if (shouldLookAt)
            {
                vc.LookAt = aim;
            }
        }
        if (cameraTransition() is CameraTransition t)
        {
            t.blendIn(cameraParameters);
        }
        else
        {
            cam.SetActiveCustom(true);
        }
    }

    /// <summary>Puts the camera under <paramref name="parent"/> once it is off (after its blend-out when going back to the zone).</summary>
    private IEnumerator reparent(Transform parent, bool instant)
    {
        if (!instant)
        {
            yield return null;
        }
        // Only a return to the zone waits for the camera to go inactive; any other parent is
        // applied straight after the optional one-frame delay.
        if (ReferenceEquals(parent, transform))
        {
            while (cameraObject is SceneObject c && c.ActiveSelf)
            {
                yield return null;
            }
        }
        if (cameraObject is SceneObject cam)
        {
            cam.Transform.SetParent(parent, worldPositionStays: false);
            restorePose(cam);
        }
    }

    private void restorePose(SceneObject cam)
    {
        cam.Transform.LocalPosition = localPosition;
        cam.Transform.LocalRotation = localRotation;
    }

    private static CameraTransition? cameraTransition() => PlayerSpawner.Instance?.cameraManager?.cameraTransition;
}
