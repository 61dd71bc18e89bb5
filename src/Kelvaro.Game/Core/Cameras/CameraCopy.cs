using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Cameras;

/// <summary>At the end of every frame, gives one camera the pose and lens of another (an overlay camera over the main one).</summary>
[ContentType("CameraCopy")]
public sealed class CameraCopy : BaseBehavior
{
    public Camera? targetCamera;

    public Camera? localCamera;

    protected override void LateUpdate()
    {
        if (targetCamera is null || localCamera is null)
        {
            return;
        }
        localCamera.Transform.Position = targetCamera.Transform.Position;
        localCamera.Transform.Rotation = targetCamera.Transform.Rotation;
        localCamera.Orthographic = targetCamera.Orthographic;
        localCamera.OrthographicSize = targetCamera.OrthographicSize;
        localCamera.FieldOfView = targetCamera.FieldOfView;
        localCamera.NearClipPlane = targetCamera.NearClipPlane;
        localCamera.FarClipPlane = targetCamera.FarClipPlane;
    }
}
