/*
 * Puts the challenges window behind the shopkeeper's flow, but picks its own bubbles in
 * refreshActions, a choice HubDeliveryman inherits.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Hub;

/// <summary>The taskmaster: gives the challenges. Talk is always on offer once it is unlocked, even with nothing new to say.</summary>
[ContentType("HubTaskmaster")]
public class HubTaskmaster : HubShopkeeper
{
    public int totalAvailableChallenges { get; protected set; }

    public override void refreshActions()
    {
        if (!(DataManager.data?.isCharacterUnlocked(type) ?? false))
        {
            return;
        }
        // The first match wins: a pending tutorial is offered alone, and a quest takes the place
        // of Talk.
        if (tutorialData is not null && tutorialData.hasTutorial())
        {
            availableActions = [HubAction.Tutorial];
        }
        else if (getNextQuest() is not null)
        {
            availableActions = [HubAction.Quest, HubAction.Shop];
            talkActionHighlight();
        }
        else
        {
            availableActions = [HubAction.Talk, HubAction.Shop];
            // Talk is offered either way; only the highlight depends on there being a dialog.
            if (hasAnyDialog())
            {
                talkActionHighlight();
            }
        }
    }

    protected override bool openWindow() => hud?.showChallengesWindow() ?? false;

    /// <summary>
    /// Stores the count from the last alert check, since openShop calls this after the window has
    /// opened and HubUI reads a window's count only while it is closed.
    /// </summary>
    protected override void storeSeenCount(SaveState save) => save.setAvailableChallenges(totalAvailableChallenges);

    public override bool checkExtraAlertNotification()
    {
        totalAvailableChallenges = hud?.getAvailableChallengesCount() ?? 0;
        return (DataManager.data?.hubAvailableChallenges ?? 0) < totalAvailableChallenges;
    }

    public override void playTutorial()
    {
        TutorialManager.Instance?.playChallengestTutorial();
        selectionChanged(shopAction);
    }

    /// <summary>The taskmaster and the deliveryman are shown by the base rule alone.</summary>
    protected override bool showsByUnlockOnly => false;

    public void openSideQuest() => openShop();
}
