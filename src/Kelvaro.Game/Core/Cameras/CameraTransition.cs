using System.Collections;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Core.Cameras;

/// <summary>
/// The level's hold on the virtual-camera controller of the main camera and its default blend. When the main camera
/// has no controller yet, one is added to it, so the level's virtual cameras drive the view.
/// </summary>
[ContentType("CameraTransition")]
public sealed class CameraTransition : BaseBehavior
{
    public CameraBlendDefinition defaultBlend = CameraBlendDefinition.Default;

    public CameraBrain? cameraBrain { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        findBrain();
    }

    public CameraBrain? findBrain()
    {
        if (cameraBrain is not null && !cameraBrain.IsDestroyed)
        {
            return cameraBrain;
        }
        Engine.Rendering.Camera? main = MainManager.Instance?.mainCamera;
        if (main is null)
        {
            return null;
        }
        cameraBrain = main.GetComponent<CameraBrain>() ?? main.SceneObject.AddComponent<CameraBrain>();
        cameraBrain.DefaultBlend = defaultBlend;
        return cameraBrain;
    }

    public bool initialized => cameraBrain is not null;

    /// <summary>Switches the cut's camera on, with its blend-in; a camera below the live one's priority just goes on.</summary>
    public void blendIn(VirtualCameraParameters vc) => blend(vc, true, 0f);

    /// <summary>Switches the cut's camera off after <paramref name="delay"/> seconds, with its blend-out.</summary>
    public void blendOut(VirtualCameraParameters vc, float delay) => blend(vc, false, delay);

    private void blend(VirtualCameraParameters vc, bool on, float delay)
    {
        CameraBrain? brain = findBrain();
        VirtualCameraBase? live = brain?.ActiveVirtualCamera;
        VirtualCameraBase? own = vc.virtualCamera;
        if (brain is null || live is null || (!ReferenceEquals(live, own) && own is not null && own.Priority < live.Priority))
        {
            vc.camera.SetActiveCustom(on);
            return;
        }
        killRoutines();
        startRoutine(blendRoutine(brain, vc, on, delay), RoutineSegment.LateUpdate);
    }

    private IEnumerator blendRoutine(CameraBrain brain, VirtualCameraParameters vc, bool on, float delay)
    {
        if (delay > 0f)
        {
            yield return Wait.UnscaledSeconds(delay);
        }
        brain.DefaultBlend = on ? (vc.useCustomBlendIn ? vc.customBlendIn : defaultBlend) : (vc.useCustomBlendOut ? vc.customBlendOut : defaultBlend);
        vc.camera.SetActiveCustom(on);
        yield return null;
        while (brain.IsBlending)
        {
            yield return null;
        }
        brain.DefaultBlend = defaultBlend;
    }

    /// <summary>Ends any blend routine of its own and restores the default blend.</summary>
    public void reset()
    {
        killRoutines();
        if (findBrain() is CameraBrain brain)
        {
            brain.DefaultBlend = defaultBlend;
        }
    }
}
