using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Core.Quality;

/// <summary>Switches its object off in low quality, once, when created (a change applies to scenes loaded later).</summary>
[ContentType("QualityDeactivator")]
public sealed class QualityDeactivator : Behaviour
{
    protected override void Awake()
    {
        if (QualityLevels.isLow())
        {
            SceneObject.SetActiveCustom(false);
        }
    }
}
