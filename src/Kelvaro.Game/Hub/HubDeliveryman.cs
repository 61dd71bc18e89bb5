/*
 * Swaps the window, the count and the stored number in the flow inherited from the shopkeeper, and
 * keeps the taskmaster's choice of bubbles.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Hub;

/// <summary>The deliveryman: offers the extra levels on his board; no tutorial and no closing line.</summary>
[ContentType("HubDeliveryman")]
public sealed class HubDeliveryman : HubTaskmaster
{
    public int totalAvailableLevels { get; private set; }

    protected override bool openWindow() => hud?.showDeliverymanWindow() ?? false;

    protected override void storeSeenCount(SaveState save) => save.setAvailableDeliverymanLevels(totalAvailableLevels);

    public override bool checkExtraAlertNotification()
    {
        totalAvailableLevels = hud?.getAvailableDeliverymanLevelsCount() ?? 0;
        // With 2 seen and 3 on offer the alert shows; opening the board stores 3, and 3 < 3 ends
        // it.
        return (DataManager.data?.hubAvailableDeliverymanLevels ?? 0) < totalAvailableLevels;
    }

    public override void playTutorial()
    {
    }

    protected override bool hasClosingLine => false;
}
