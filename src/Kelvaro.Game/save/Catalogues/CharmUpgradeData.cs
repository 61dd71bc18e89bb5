using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Catalogues;

/// <summary>
/// An entry of the swordsmith's charm upgrades. On its own it answers as an empty entry; the active and passive
/// entries answer for their charm against the live save.
/// </summary>
[ContentType("CharmUpgradeData")]
public class CharmUpgradeData : DataAsset
{
    public string upgradeDescription = string.Empty;

    /// <summary>The cost of the upgrade from level 1 and from level 2.</summary>
    public int[] price = [];

    /// <summary>Gates the last upgrade (from level 2 to 3).</summary>
    public ProgressionCondition? finalUpgradeCondition;

    /// <summary>The price at the charm's level: 100 without prices and beyond level 2. A list of one price also
    /// serves level 2 with its last entry rather than reading past its end.</summary>
    public virtual int upgradePrice()
    {
        if (price is null || price.Length == 0)
        {
            return 100;
        }
        return charmLevel() switch
        {
            1 => price[0],
            2 => price[Math.Min(1, price.Length - 1)],
            _ => 100,
        };
    }

    public virtual bool isCharmUnlocked() => false;

    public virtual bool canUpgradeCharm() => false;

    public virtual string charmName() => string.Empty;

    public virtual string charmDescription() => string.Empty;

    public virtual int charmLevel() => 1;

    public virtual string charmIconDetailed() => string.Empty;

    /// <summary>Raises the charm a level in the live save; false without a save (or for the empty entry).</summary>
    public virtual bool upgradeCharm() => false;

    /// <summary>The rule of the charm entries: below level 2 always; at level 2 once the final condition holds (an
    /// entry without one is not held back); never from level 3.</summary>
    protected bool levelAllowsUpgrade()
    {
        int level = charmLevel();
        return level < 2 || (level == 2 && (finalUpgradeCondition?.validate() ?? true));
    }

    public bool isActiveCharm() => this is ActiveCharmUpgradeData;

    public bool isPassiveCharm() => this is PassiveCharmUpgradeData;
}
