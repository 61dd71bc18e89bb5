using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Hub;

/// <summary>A gift model in the village, shown once the player's progress reaches its condition.</summary>
[ContentType("HubCollectableGift")]
public sealed class HubCollectableGift : BaseBehavior
{
    public ProgressionCondition? enableCondition;

    public SceneObject? model;

    public void initialize()
    {
        if (enableCondition is not null)
        {
            model?.SetActive(enableCondition.validate());
        }
    }
}
