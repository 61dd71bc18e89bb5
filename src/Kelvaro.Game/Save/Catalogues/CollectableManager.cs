using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Catalogues;

/// <summary>The collectable catalogue: finds the collectable of a type. A data asset held by the data manager.</summary>
[ContentType("CollectableManager")]
public sealed class CollectableManager : DataAsset
{
    public CollectableData?[] collectableList = [];

    public Dictionary<CollectableType, CollectableData> collectableDataList { get; private set; } = new(EnumComparer_CollectableData.Instance);

    protected override void OnLoaded() => initialize();

    /// <summary>A new lookup from the list, in list order; a type listed twice keeps its first entry.</summary>
    public void initialize() => collectableDataList = CatalogueMap.build("Collectables", collectableList, static c => c.type, EnumComparer_CollectableData.Instance);

    /// <summary>The collectable of that type, or null (also for <see cref="CollectableType.None"/>).</summary>
    public CollectableData? getCollectable(CollectableType type) => collectableDataList.GetValueOrDefault(type);
}
