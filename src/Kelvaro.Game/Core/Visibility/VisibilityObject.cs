using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Core.Visibility;

/// <summary>A plain object (scenery, props) hidden while its visibility area is paused.</summary>
[ContentType("VisibilityObject")]
public sealed class VisibilityObject : BaseBehavior, IPausable
{
    public void pause() => SceneObject.SetActiveCustom(false);

    public void resume() => SceneObject.SetActiveCustom(true);
}
