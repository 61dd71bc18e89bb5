using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.UI.Debug;

/// <summary>The saves the developers' loader offers, in order; the loader shows them <see cref="pageSize"/> to a page.</summary>
[ContentType("DebugSaveCatalogue")]
public sealed class DebugSaveCatalogue : DataAsset
{
    public const string path = "Data/Saves/Debug/DebugSaves";

    public int pageSize = 6;

    public List<SaveStateTemplate> saves = [];
}
