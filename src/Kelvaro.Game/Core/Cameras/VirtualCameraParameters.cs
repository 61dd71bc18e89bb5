using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Cameras;

/// <summary>A designer's description of one camera cut: the camera, its blends in and out, the delay and the hold.</summary>
[ContentType("VirtualCameraParameters")]
public sealed class VirtualCameraParameters
{
    public SceneObject? camera;

    public bool useCustomBlendIn;

    public CameraBlendDefinition customBlendIn = CameraBlendDefinition.Default;

    public bool useCustomBlendOut;

    public CameraBlendDefinition customBlendOut = CameraBlendDefinition.Default;

    /// <summary>Seconds before the cut.</summary>
    public float virtualCameraDelay;

    /// <summary>Seconds the camera holds once blended in.</summary>
    public float virtualCameraWait;

    private VirtualCameraBase? _virtualCamera;

    /// <summary>The virtual camera on <see cref="camera"/>, found on first use.</summary>
    public VirtualCameraBase? virtualCamera => _virtualCamera ??= camera?.GetComponent<VirtualCameraBase>();
}
