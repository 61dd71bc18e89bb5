using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Hub;

/// <summary>The shopkeeper: talks, gives quests and opens the shop; its alert shows while the shop has more than the player saw last time.</summary>
[ContentType("HubShopkeeper")]
public class HubShopkeeper : HubCharacter
{
    /// <summary>The shop was opened during this stay at the stall.</summary>
    public bool openedShop { get; protected set; }

    /// <summary>The count found by the last alert check.</summary>
    public int totalAvailableShopItems { get; protected set; }

    public override void refreshActions() => offerAround(HubAction.Shop);

    public override void executeAction(HubAction action)
    {
        base.executeAction(action);
        if (windowOpen)
        {
            return;
        }
        switch (action)
        {
            case HubAction.Quest when getNextQuest() is { } quest:
                playQuest(quest);
                break;
            case HubAction.Shop:
                openShop();
                break;
            case HubAction.Talk:
                showDialog();
                break;
        }
    }

    /// <summary>Opens the kind's window; true when it opened.</summary>
    protected virtual bool openWindow() => hud?.showShopkeeperWindow() ?? false;

    /// <summary>Stores the count the player has now seen.</summary>
    protected virtual void storeSeenCount(SaveState save) => save.setAvailableShopItems(totalAvailableShopItems);

    public void openShop()
    {
        if (!openWindow())
        {
            return;
        }
        openedShop = true;
        setBool(characterAnimator, StringHelper.isActive, true);
        if (DataManager.data is SaveState save)
        {
            storeSeenCount(save);
        }
    }

    public override bool checkExtraAlertNotification() => checkForNewAvaiableShopItems();

    public bool checkForNewAvaiableShopItems()
    {
        totalAvailableShopItems = hud?.getAvailableShopItemsCount() ?? 0;
        return (DataManager.data?.hubAvailableShopItems ?? 0) < totalAvailableShopItems;
    }

    public override void playTutorial()
    {
        TutorialManager.Instance?.playShopTutorial();
        selectionChanged(shopAction);
    }

    /// <summary>The shop's kinds show exactly while the save has them unlocked, after the base rule.</summary>
    protected virtual bool showsByUnlockOnly => true;

    public override void reset()
    {
        base.reset();
        if (showsByUnlockOnly && DataManager.data is SaveState save)
        {
            setVisible(save.isCharacterUnlocked(type));
        }
    }

    /// <summary>Whether leaving after using the window says the closing line.</summary>
    protected virtual bool hasClosingLine => true;

    public override void triggerExit(Collider? other, SceneObject target)
    {
        base.triggerExit(other, target);
        if (openedShop && hasClosingLine && target.CompareTag(StringHelper.player))
        {
            OneLinerManager.Instance?.playDialog(this, []);
        }
        openedShop = false;
    }
}
