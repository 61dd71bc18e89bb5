using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Level.Cutscenes;

/// <summary>One camera of a cutscene and how it frames the hero: through a target group or on him alone.</summary>
[ContentType("VirtualCameraObject")]
public sealed class VirtualCameraObject
{
    /// <summary>A label for the designer.</summary>
    public string id = string.Empty;

    public VirtualCamera? virtualCamera;

    public bool shouldFollow;

    public bool shouldLookAt;

    public TargetGroup? targetGroup;

    public float weight = 1f;

    public float radius = 1f;
}
