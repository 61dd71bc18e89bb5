using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Core.Cameras;

/// <summary>
/// Gives a canvas its camera when that camera lives in another scene: once the referenced object is loaded, the
/// canvas draws through its camera. Checked when created and at the end of every frame until it is set.
/// </summary>
[ContentType("CanvasCamera")]
public sealed class CanvasCamera : Behaviour
{
    public SceneReference camera;

    public Canvas? canvas;

    protected override void Start() => setCamera();

    protected override void LateUpdate() => setCamera();

    public void setCamera()
    {
        if (canvas is null || canvas.WorldCamera is not null)
        {
            return;
        }
        if (camera.Resolve(World)?.GetComponent<Camera>() is { } found)
        {
            canvas.WorldCamera = found;
        }
    }
}
