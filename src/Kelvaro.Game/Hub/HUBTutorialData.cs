using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Hub;

/// <summary>A tutorial a village character plays the first time it is selected once its condition holds.</summary>
[ContentType("HUBTutorialData")]
public sealed class HUBTutorialData : DataAsset
{
    /// <summary>The id kept among the save's completed tutorials.</summary>
    public string id = "";

    public ProgressionCondition? unlockCondition;

    public bool hasTutorial() => unlockCondition is not null && unlockCondition.validate() && !(DataManager.data?.isTutorialCompleted(id) ?? false);
}
