using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Catalogues;

/// <summary>A shop entry that sells a skin; it can be bought once its material has been found.</summary>
[ContentType("SkinShopData")]
public sealed class SkinShopData : ShopItemBaseData
{
    public SkinData? skinData;

    public override bool isAvailable()
        => base.isAvailable() && skinData is not null && (DataManager.data?.canPurchaseSkin(skinData.type) ?? false);

    public override bool isPurchased() => skinData is not null && (DataManager.data?.hasSkin(skinData.type) ?? false);

    public override void finalisePurchase()
    {
        if (skinData is not null)
        {
            DataManager.data?.unlockSkin(skinData.type);
        }
    }
}
