using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Hub.Challenges;

/// <summary>Sits on the challenge carousel: the end of each turn of the carousel calls back the window.</summary>
[ContentType("HubChallengeGrid")]
public sealed class HubChallengeGrid : BaseBehavior
{
    public NewHubChallengesWindow? challengesWindow;

    public void OnAnimationEnd() => challengesWindow?.gridAnimationEnd();
}
