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

    /// <summary>The charm this entry upgrades; none for the empty entry.</summary>
    protected virtual Players.CharmData? charm => null;

    /// <summary>The owned level of the charm (1 without a save).</summary>
    protected virtual int ownedLevel => 1;

    protected virtual bool owns(SaveState save) => false;

    protected virtual void levelUp(SaveState save)
    {
    }

    public virtual bool isCharmUnlocked() => charm is not null && DataManager.data is SaveState save && owns(save);

    public virtual bool canUpgradeCharm() => charm is not null && levelAllowsUpgrade();

    public virtual string charmName() => charm?.charmName ?? string.Empty;

    public virtual string charmDescription() => charm?.charmDescription ?? string.Empty;

    public virtual int charmLevel() => ownedLevel;

    public virtual string charmIconDetailed() => charm?.iconDetailed ?? string.Empty;

    /// <summary>Raises the charm a level in the live save (at most 3); false without a save (or for the empty entry).</summary>
    public virtual bool upgradeCharm()
    {
        if (DataManager.data is not SaveState save || charm is null)
        {
            return false;
        }
        levelUp(save);
        return true;
    }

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
