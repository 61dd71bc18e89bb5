using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Save.Catalogues;

namespace Kelvaro.Game.Hub.Shop;

/// <summary>What the shopkeeper sells, by category, in the order the shop shows it.</summary>
[ContentType("HubShopCatalogue")]
public sealed class HubShopCatalogue : DataAsset
{
    public const string path = "Data/Hub/ShopCatalogue";

    public ShopItemBaseData[] heartsItemData = [];

    public ShopItemBaseData[] trailsItemData = [];

    public ShopItemBaseData[] skinsItemData = [];
}
