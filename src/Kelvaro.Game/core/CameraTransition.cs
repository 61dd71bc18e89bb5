using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core;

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
