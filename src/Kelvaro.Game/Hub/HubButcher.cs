using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Hub;

/// <summary>The butcher's host: his quest first records that the intruder's tutorial has been met.</summary>
[ContentType("HubButcher")]
public sealed class HubButcher : HubMiniGame
{
    public HUBTutorialData? tutorialIntruderData;

    protected override void beforeQuest() => DataManager.data?.setTutorial(tutorialIntruderData?.id);
}
