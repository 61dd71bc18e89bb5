/*
 * Supplies the charm, level and save hooks through which the base class's price, unlock and
 * upgrade methods work.
 */
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Catalogues;

/// <summary>The upgrade entry of a passive charm.</summary>
[ContentType("PassiveCharmUpgradeData")]
public sealed class PassiveCharmUpgradeData : CharmUpgradeData
{
    public Players.CharmPassive? charmData;

    protected override Players.CharmData? charm => charmData;

    protected override int ownedLevel => charmData?.currentLevel ?? 1;

    /// <summary>
    /// The base class calls this and levelUp only after finding charm non-null, so charmData is set
    /// here.
    /// </summary>
    protected override bool owns(SaveState save) => save.hasCharm(charmData!.charmType);

    protected override void levelUp(SaveState save) => save.levelUpCharm(charmData!.charmType);
}
