/*
 * Offers a single Map action that opens the travel window, and withholds it while an entry of the
 * tutorial list is pending. Both the frame update and the bubble's action read the lock afresh,
 * then either continue into the shared character behaviour or play a lock line. Reading the lock
 * also stores which entry caused it, and the lock line is chosen from that index, so the check has
 * to come first.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Hub;

/// <summary>
/// The character at the village's centre who keeps the travel board. While one of its tutorials is pending it stays
/// locked and answers with a line that sends the player to the character who teaches it.
/// </summary>
[ContentType("HubCentral")]
public sealed class HubCentral : HubCharacter
{
    public HUBTutorialData[] tutorialList = [];

    public int selectedIndex { get; private set; }

    /// <summary>
    /// Scans in list order and the first pending entry wins: with entry 0 done and entries 1 and 2
    /// pending, selectedIndex becomes 1. When nothing is pending, selectedIndex keeps its previous
    /// value.
    /// </summary>
    public bool isLocked
    {
        get
        {
            for (int i = 0; i < tutorialList.Length; i++)
            {
                if (tutorialList[i] is not null && tutorialList[i].hasTutorial())
                {
                    selectedIndex = i;
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The lock line of a pending tutorial id; other ids have none.</summary>
    public static OneLinerManagerHUB.LockMessages? lockMessageOf(string? id) => id switch
    {
        "TUTORIAL_SHOP" => OneLinerManagerHUB.LockMessages.Shopkeeper,
        "TUTORIAL_SWORDSMITH" => OneLinerManagerHUB.LockMessages.Swordsmith,
        "TUTORIAL_SIDEQUEST" => OneLinerManagerHUB.LockMessages.Taskmaster,
        "TUTORIAL_MINIGAME" => OneLinerManagerHUB.LockMessages.Butcher,
        "LOCK_BUTCHER" => OneLinerManagerHUB.LockMessages.Intruder,
        _ => null,
    };

    public override void refreshActions() => availableActions = [HubAction.Map];

    public override void managedUpdate()
    {
        if (TutorialManager.Instance is null)
        {
            return;
        }
        if (!isLocked)
        {
            base.managedUpdate();
            return;
        }
        // The base update is skipped while locked, so its timers stand still and a press cannot
        // select the character; input is therefore fetched and read here.
        inputData ??= MainManager.Instance?.inputData;
        if (inputData is not null && !windowOpen && !bubblesRunning && isPlayerNear && inputData.getSubmitDown())
        {
            playLockLine();
        }
    }

    public override void executeAction(HubAction action)
    {
        if (isLocked)
        {
            // Deselecting releases the avatar's movement before the line plays.
            deselectNPC();
            playLockLine();
            return;
        }
        // The base call selects the character if needed and sets the reopen delay; openMap then
        // drops that selection.
        base.executeAction(action);
        if (action == HubAction.Map && !windowOpen)
        {
            openMap();
        }
    }

    public void openMap()
    {
        if (BaseBehavior.lockInterface)
        {
            return;
        }
        deselectNPC();
        AudioManager.Instance?.playButtonPress();
        hud?.showTravelWindow();
    }

    private void playLockLine()
    {
        // The bounds test covers an empty list, where index 0 has no entry; an id without a
        // message plays nothing.
        string? id = selectedIndex < tutorialList.Length ? tutorialList[selectedIndex]?.id : null;
        if (lockMessageOf(id) is OneLinerManagerHUB.LockMessages message && OneLinerManager.Instance is OneLinerManager lines)
        {
            lines.playDialog(this, [message]);
        }
    }
}
