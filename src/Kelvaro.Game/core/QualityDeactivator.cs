using Kelvaro.Engine.Scene;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core;

/// <summary>Switches its object off in low quality, once, when created (a change applies to scenes loaded later).</summary>
[ContentType("QualityDeactivator")]
public sealed class QualityDeactivator : Behaviour
{
    protected override void Awake()
    {
        if (Config.instance.qualityType == QualityType.Low)
        {
            SceneObject.SetActiveCustom(false);
        }
    }
}
