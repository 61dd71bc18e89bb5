using System.Collections;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Level.Triggers;

/// <summary>
/// A one-shot camera show of a destination: the game freezes while one or two designer cameras blend in, hold and
/// blend out, then play resumes. The hero's entry starts it when <see cref="ActivateByEnteringTheCollider"/>; a
/// challenge's start plays it from the quest panel. It plays once per scene load, or once per respawn with
/// <see cref="ResetEveryLoad"/>. A reset during a show ends it and gives back its freeze.
/// </summary>
[ContentType("TriggerCameraLookAtDestiny")]
public sealed class TriggerCameraLookAtDestiny : TriggerAction
{
    /// <summary>Unscaled seconds over which the show freezes and unfreezes the game.</summary>
    public const float freezeDuration = 0.5f;

    public bool ActivateByEnteringTheCollider;

    public bool ResetEveryLoad;

    public VirtualCameraParameters? virtualCamera;

    public VirtualCameraParameters? virtualCamera02;

    private bool _froze;

    public bool hasPlayed { get; private set; }

    /// <summary>A show is under way.</summary>
    public bool isPlaying { get; private set; }

    protected override IEnumerator? StartRoutine()
    {
        reset();
        return null;
    }

    protected override void OnEnable() => joinResets();

    protected override void OnDisable() => leaveResets();

    protected override void OnDestroy()
    {
        release();
        base.OnDestroy();
    }

    public override void reset()
    {
        if (isPlaying)
        {
            killRoutines();
            PlayerSpawner.Instance?.cameraManager?.disableCamera(defaultBlend());
            release();
        }
        virtualCamera?.camera.SetActiveCustom(false);
        if (ResetEveryLoad)
        {
            hasPlayed = false;
        }
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!ActivateByEnteringTheCollider || !target.CompareTag(StringHelper.player) || hasPlayed)
        {
            return;
        }
        hasPlayed = true;
        playVirtualCameraTransition();
    }

    /// <summary>Starts the show; nothing happens without a first camera, or while a show runs.</summary>
    public void playVirtualCameraTransition()
    {
        if (virtualCamera?.camera is null || isPlaying)
        {
            return;
        }
        isPlaying = true;
        startRoutine(show(virtualCamera, virtualCamera02), RoutineSegment.LateUpdate);
    }

    private IEnumerator show(VirtualCameraParameters first, VirtualCameraParameters? second)
    {
        if (first.virtualCameraDelay > 0f)
        {
            yield return Wait.UnscaledSeconds(first.virtualCameraDelay);
        }
        TimeManager.Instance?.disableTimeScale(freezeDuration);
        _froze = true;
        IEnumerator one = cut(first);
        while (one.MoveNext())
        {
            yield return one.Current;
        }
        if (second?.camera is not null)
        {
            IEnumerator two = cut(second);
            while (two.MoveNext())
            {
                yield return two.Current;
            }
        }
        while (isBlending())
        {
            yield return null;
        }
        release();
    }

    /// <summary>One camera: switched on with its blend-in, held while blending and for its wait, switched off with its blend-out.</summary>
    private IEnumerator cut(VirtualCameraParameters vc)
    {
        CameraManager? rig = PlayerSpawner.Instance?.cameraManager;
        CameraBlendDefinition fallback = defaultBlend();
        if (vc.camera is SceneObject cam)
        {
            if (rig is not null)
            {
                rig.enableCamera(cam, vc.useCustomBlendIn ? vc.customBlendIn : fallback);
            }
            else
            {
                cam.SetActiveCustom(true);
            }
        }
        yield return null;
        while (isBlending())
        {
            yield return null;
        }
        if (vc.virtualCameraWait > 0f)
        {
            yield return Wait.UnscaledSeconds(vc.virtualCameraWait);
        }
        if (rig is not null)
        {
            rig.disableCamera(vc.useCustomBlendOut ? vc.customBlendOut : fallback);
        }
        else
        {
            vc.camera.SetActiveCustom(false);
        }
        yield return null;
    }

    private void release()
    {
        isPlaying = false;
        if (_froze)
        {
            _froze = false;
            TimeManager.Instance?.enableTimeScale(freezeDuration);
        }
    }

    private static bool isBlending() => PlayerSpawner.Instance?.cameraManager?.cameraTransition?.cameraBrain?.IsBlending ?? false;

    private static CameraBlendDefinition defaultBlend() => PlayerSpawner.Instance?.cameraManager?.cameraTransition?.defaultBlend ?? CameraBlendDefinition.Default;
}
