using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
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

    /// <summary>The shipped catalogue; a missing or broken file is logged and the shop stays empty.</summary>
    public static HubShopCatalogue? load(World world)
    {
        try
        {
            return world.Module<ContentManager>().LoadAsset<HubShopCatalogue>(path);
        }
        catch (ContentException e)
        {
            Log.Error(HubUI.logTag, $"The shop catalogue could not be read, the shop is empty: {e.Message}");
            return null;
        }
    }
}
