using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Catalogues;

/// <summary>The skin catalogue: finds the skin of a type. A data asset held by the data manager.</summary>
[ContentType("SkinManager")]
public sealed class SkinManager : DataAsset
{
    public SkinData?[] skinList = [];

    public Dictionary<SkinType, SkinData> skinDataList { get; private set; } = new(EnumComparer_SkinData.Instance);

    protected override void OnLoaded() => initialize();

    /// <summary>A new lookup from the list, in list order; a type listed twice keeps its first entry.</summary>
    public void initialize() => skinDataList = CatalogueMap.build("Skins", skinList, static s => s.type, EnumComparer_SkinData.Instance);

    /// <summary>The skin of that type, or null (also for <see cref="SkinType.None"/>).</summary>
    public SkinData? getSkin(SkinType type) => skinDataList.GetValueOrDefault(type);
}
