using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Level.Items;

namespace Kelvaro.Game.Save.Catalogues;

/// <summary>A shop entry that sells an item: a trail charm or a heart upgrade.</summary>
[ContentType("ItemShopData")]
public sealed class ItemShopData : ShopItemBaseData
{
    /// <summary>The item template sold (its <see cref="Item"/> grants itself).</summary>
    public Item? item;

    public string itemIcon = string.Empty;

    public override bool isPurchased() => DataManager.data is SaveState save && item switch
    {
        ItemCharmTrail { charmData: { } trail } => save.hasCharm(trail.charmType),
        ItemHealthUpgrade upgrade => save.hasPurchase(upgrade.id),
        _ => false,
    };

    public override void finalisePurchase() => item?.useItemProgrammatically(false);
}
