using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Save.Catalogues;

namespace Kelvaro.Game.Hub.Swordsmith;

/// <summary>The charm upgrades the swordsmith offers, active and passive charms, in the order the grid shows them.</summary>
[ContentType("HubSwordsmithCatalogue")]
public sealed class HubSwordsmithCatalogue : DataAsset
{
    public const string path = "Data/Hub/SwordsmithCatalogue";

    public CharmUpgradeData[] charmData = [];
}
