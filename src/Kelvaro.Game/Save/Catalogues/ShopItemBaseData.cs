using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Catalogues;

/// <summary>
/// An entry of the shopkeeper's shop. It answers against the live save whether it can be bought and whether it is
/// owned, and grants itself once paid for; taking the coins is the shop window's business.
/// </summary>
[ContentType("ShopItemBaseData")]
public class ShopItemBaseData : DataAsset
{
    public string itemName = string.Empty;
    public string itemDescription = string.Empty;

    /// <summary>Coins (event coins for an event item).</summary>
    public int price;

    /// <summary>The seasonal event the item belongs to; none for an ordinary item.</summary>
    public SpecialEventType eventType = SpecialEventType.None;

    public ProgressionCondition? unlockCondition;

    public virtual bool isAvailable() => unlockCondition?.validate() ?? true;

    public virtual bool isPurchased() => false;

    public virtual bool isHidden() => false;

    public virtual void finalisePurchase()
    {
    }
}
