using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames;

/// <summary>What the hub shows of a minigame: its title and description keys and its picture.</summary>
[ContentType("BaseMiniGameData")]
public class BaseMiniGameData : DataAsset
{
    public string miniGameTitleKey = string.Empty;

    public string miniGameDescriptionKey = string.Empty;

    /// <summary>The picture's content path ("Pictures/…").</summary>
    public string miniGameImage = string.Empty;
}
