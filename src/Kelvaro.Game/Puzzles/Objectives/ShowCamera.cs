using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Cameras;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Puzzles.Objectives;

/// <summary>The camera cuts of the objectives' shows: to a designer's camera and back, each with its own blend or the rig's.</summary>
public static class ShowCamera
{
    private static CameraManager? cameras => PlayerSpawner.Instance?.cameraManager;

    private static CameraBlendDefinition defaultBlend => cameras?.cameraTransition?.defaultBlend ?? CameraBlendDefinition.Default;

    /// <summary>The rig is blending between two cameras.</summary>
    public static bool isBlending => cameras?.cameraTransition?.cameraBrain?.IsBlending ?? false;

    public static void cutTo(VirtualCameraParameters vc)
    {
        if (vc.camera is { } cam)
        {
            cameras?.enableCamera(cam, vc.useCustomBlendIn ? vc.customBlendIn : defaultBlend);
        }
    }

    public static void leave(VirtualCameraParameters vc) => cameras?.disableCamera(vc.useCustomBlendOut ? vc.customBlendOut : defaultBlend);

    /// <summary>The rig shows this camera as its cut.</summary>
    public static bool isCutTo(VirtualCameraParameters vc) => vc.camera is not null && cameras?.transitionCamera == vc.camera;

    /// <summary>Ends whatever cut the rig shows, with the default blend.</summary>
    public static void leaveAny() => cameras?.disableCamera(defaultBlend);

    /// <summary>
    /// A cut to <paramref name="vc"/> and back: the blend in waited for, <paramref name="blendedIn"/> told, the
    /// camera's own wait (when above 0) held, then the cut left (its blend out is not waited for).
    /// </summary>
    public static IEnumerator visit(VirtualCameraParameters vc, Action? blendedIn = null)
    {
        cutTo(vc);
        yield return waitForBlend();
        blendedIn?.Invoke();
        if (vc.virtualCameraWait > 0f)
        {
            yield return Wait.UnscaledSeconds(vc.virtualCameraWait);
        }
        leave(vc);
    }

    /// <summary>Waits frame by frame while the rig blends (one frame at least, so a blend just asked for has begun).</summary>
    public static IEnumerator waitForBlend()
    {
        yield return null;
        while (isBlending)
        {
            yield return null;
        }
    }
}
