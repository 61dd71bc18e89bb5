using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>A one-liner sequence: lines said in balloons over their speakers while play goes on.</summary>
[ContentType("OneLinerSequenceData")]
public sealed class OneLinerSequenceData : DataAsset
{
    /// <summary>Recorded in the save by callers that play it once per save.</summary>
    public string id = string.Empty;

    /// <summary>Story lines play whenever one-liners are not blocked: no cooldown, chance or busy test.</summary>
    public bool isStoryDialog;

    /// <summary>Each line waits for the player's action before the next.</summary>
    public bool isTutorial;

    public List<PlayerDialogElement> sequence = [];
}
