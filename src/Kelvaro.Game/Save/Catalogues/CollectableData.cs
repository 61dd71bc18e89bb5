using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Catalogues;

/// <summary>One collectable of the hub's house: its texts (localization keys) and picture.</summary>
[ContentType("CollectableData")]
public sealed class CollectableData : DataAsset
{
    public CollectableType type = CollectableType.None;
    public string collectableName = string.Empty;
    public string collectableDescription = string.Empty;
    public string iconDetailed = string.Empty;
}
