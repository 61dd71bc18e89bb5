using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core;

/// <summary>A plain object (scenery, props) hidden while its visibility area is paused.</summary>
[ContentType("VisibilityObject")]
public sealed class VisibilityObject : BaseBehavior, IPausable
{
    public void pause() => SceneObject.SetActiveCustom(false);

    public void resume() => SceneObject.SetActiveCustom(true);
}
