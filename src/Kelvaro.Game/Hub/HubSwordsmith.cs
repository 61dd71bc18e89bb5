/*
 * Runs the shopkeeper's flow with the charm upgrade window and a count of its own, and keeps the
 * counter that HubSwordsmithController advances to drive the idle animation.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Hub;

/// <summary>The swordsmith: upgrades the charms; its alert shows while more upgrades are within reach than the player saw.</summary>
[ContentType("HubSwordsmith")]
public sealed class HubSwordsmith : HubShopkeeper
{
    /// <summary>The idle animation counts 1 to 7 and starts over.</summary>
    public const int idleCycleLimit = 6;

    public int totalAvailableCharmUpgrades { get; private set; }

    public int idleCycles { get; private set; }

    protected override bool openWindow() => hud?.showSwordsmithWindow() ?? false;

    protected override void storeSeenCount(SaveState save) => save.setAvailableCharmUpgrades(totalAvailableCharmUpgrades);

    public override bool checkExtraAlertNotification() => checkForNewAvaiableCharmUpgrades();

    public bool checkForNewAvaiableCharmUpgrades()
    {
        totalAvailableCharmUpgrades = hud?.getAvailableCharmUpgradesCount() ?? 0;
        // With 4 seen and 5 in reach the alert shows; opening the window stores 5, and 5 < 5 ends
        // it.
        return (DataManager.data?.hubAvailableCharmUpgrades ?? 0) < totalAvailableCharmUpgrades;
    }

    public override void playTutorial()
    {
        TutorialManager.Instance?.playSwordsmithTutorial();
        selectionChanged(shopAction);
    }

    public override void reset()
    {
        base.reset();
        idleCycles = 0;
    }

    public void addIdleCycle()
    {
        idleCycles++;
        // Sent before the wrap: the seventh call sends 7 and then clears the field, so the eighth
        // sends 1.
        setInt(characterAnimator, StringHelper.offSet, idleCycles);
        if (idleCycles > idleCycleLimit)
        {
            idleCycles = 0;
        }
    }
}
