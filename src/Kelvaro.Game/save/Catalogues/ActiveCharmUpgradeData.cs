/*
 * Answers the upgrade queries from `charmData`, while ownership and level-ups go through the live
 * save. Without a charm it reads as locked, level 1 and with empty texts.
 */
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Catalogues;

/// <summary>The upgrade entry of an active charm.</summary>
[ContentType("ActiveCharmUpgradeData")]
public sealed class ActiveCharmUpgradeData : CharmUpgradeData
{
    public Players.CharmActive? charmData;

    public override bool isCharmUnlocked() => charmData is not null && (DataManager.data?.hasCharm(charmData.charmType) ?? false);

    public override bool canUpgradeCharm() => levelAllowsUpgrade();

    public override int charmLevel() => charmData?.currentLevel ?? 1;

    public override string charmName() => charmData?.charmName ?? string.Empty;

    public override string charmDescription() => charmData?.charmDescription ?? string.Empty;

    public override string charmIconDetailed() => charmData?.iconDetailed ?? string.Empty;

    /// <summary>
    /// Checks neither the level rule nor the price; true means only that the save was told to level
    /// up the charm.
    /// </summary>
    public override bool upgradeCharm()
    {
        if (DataManager.data is not SaveState save || charmData is null)
        {
            return false;
        }
        save.levelUpCharm(charmData.charmType);
        return true;
    }
}
