using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>Switches another object on or off from animation and scene events.</summary>
[ContentType("SceneObjectController")]
public sealed class SceneObjectController : Behaviour
{
    public SceneObject? target;

    public void activateTarget() => target?.SetActive(true);

    public void deactivateTarget() => target?.SetActive(false);
}
