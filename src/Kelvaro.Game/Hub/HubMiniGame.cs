/*
 * Runs a minigame host from the offered bubble to the scene change. refreshActions offers the
 * minigame, and executeAction turns the chosen bubble into a quest, a talk or openMiniGame. That
 * method either plays the locked conversation or starts the _openMinigame routine, which asks,
 * checks the scene and only then clears the village's state. The alert marker gives way to the
 * bubbles and comes back through afterHideBubbles.
 */
using System.Collections;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Hub.Windows;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub;

/// <summary>
/// A character who hosts a minigame: its bubble asks to play and, once the player says yes, leaves the village for
/// the minigame's scene. Its alert shows until the minigame has a best score.
/// </summary>
[ContentType("HubMiniGame")]
public class HubMiniGame : HubCharacter
{
    public const string miniGameStartQuestion = "MINIGAME_START_QUESTION";

    public HubActionButton? miniGameAlert;

    public SceneName miniGame = SceneName.MG01_Butcher;

    public bool isMiniGameLocked;

    public string lockedMiniGameConversation = "";

    [NonSerialized]
    public TextAsset? miniGameLockedConversationDravel;

    /// <summary>Why the last minigame start did not leave the village, or empty.</summary>
    public string lastRefusal { get; private set; } = "";

    public override void refreshActions()
    {
        // Without a save, or while the character is locked, nothing is offered here.
        if (DataManager.data?.isCharacterUnlocked(type) ?? false)
        {
            offerAround(HubAction.MiniGame);
        }
    }

    public override void executeAction(HubAction action)
    {
        base.executeAction(action);
        if (windowOpen)
        {
            return;
        }
        switch (action)
        {
            // The guard looks the quest up again at the press; with none left, no case matches and
            // nothing more happens.
            case HubAction.Quest when getNextQuest() is { } quest:
                beforeQuest();
                playQuest(quest);
                break;
            case HubAction.MiniGame:
                openMiniGame();
                break;
            case HubAction.Talk:
                showDialog();
                deselectNPC();
                break;
        }
    }

    /// <summary>What a host records before its quest starts.</summary>
    protected virtual void beforeQuest()
    {
    }

    /// <summary>True while the minigame has no best score yet.</summary>
    public override bool checkExtraAlertNotification()
    {
        SaveState? s = DataManager.data;
        // The time trial is compared as a float, so a best of 0.5 already ends its alert, while
        // the others need at least 1. Other types, or no save, give false.
        return s is not null && type switch
        {
            CharacterType.Butcher => s.miniGameZidezozezuvBestScore < 1,
            CharacterType.Bobby => s.miniGameTimeTrialBestScore <= 0f,
            CharacterType.Gardener => s.miniGameGardenerBestScore < 1,
            CharacterType.Archer => s.miniGameBreakoutBestScore < 1,
            _ => false,
        };
    }

    public override void playTutorial()
    {
        TutorialManager.Instance?.playMinigameTutorial();
        selectionChanged(miniGameAction);
    }

    public override void reset()
    {
        base.reset();
        // With unlockOnHub set, the visibility stays as the base reset left it.
        if (DataManager.data is SaveState save && !unlockOnHub)
        {
            setVisible(save.isCharacterUnlocked(type));
        }
        miniGameAlert?.setDependency(this);
        // The marker needs alertAction to be assigned and inactive, so it is not shown on top of
        // an alert already up.
        if (miniGameAlert is not null && alertAction is not null && !miniGameAlert.SceneObject.ActiveSelf && !alertAction.ActiveSelf)
        {
            miniGameAlert.show();
        }
    }

    public virtual void openMiniGame()
    {
        if (BaseBehavior.lockInterface)
        {
            return;
        }
        if (!isMiniGameLocked)
        {
            AudioManager.Instance?.playButtonPress();
            startRoutine(_openMinigame(), RoutineSegment.LateUpdate);
            return;
        }
        // A locked minigame stays silent when the conversation name, the dialog manager or the
        // localized text is missing; the active animation starts only with a conversation.
        if (!string.IsNullOrEmpty(lockedMiniGameConversation) && DialogManager.Instance is DialogManager dialog)
        {
            miniGameLockedConversationDravel = LocalizationManager.Instance?.getDravelTextAsset(lockedMiniGameConversation);
            if (miniGameLockedConversationDravel is not null)
            {
                dialog.beginConversation(miniGameLockedConversationDravel);
                setBool(characterAnimator, StringHelper.isActive, true);
            }
        }
    }

    /// <summary>
    /// Asks, then leaves for the minigame. The village is torn down only once the scene change has been accepted:
    /// a change refused (a fade running, a minigame not built yet) leaves the hub as it was, with a logged reason.
    /// </summary>
    public virtual IEnumerator _openMinigame()
    {
        // Cleared at every start, so an answer of no ends with an empty reason, and text here
        // means the start was refused.
        lastRefusal = "";
        deselectNPC();
        yield return null;
        // The character's own window comes before the hud's. One that is already open is left
        // alone, because its answer belongs to another question.
        BaseConfirmWindow? confirm = confirmWindow ?? hud?.confirmWindow;
        if (confirm is null || confirm.isOpen)
        {
            lastRefusal = $"The minigame {miniGame} was not started: {(confirm is null ? "there is no confirmation window" : "the confirmation window is taken")}.";
            Log.Warning("Hub", lastRefusal);
            yield break;
        }
        confirm.open(warningTitle, miniGameStartQuestion);
        // Checked once a frame until answered; for the hud's window, cancel also counts, as
        // HubUI's routeCancel sets the result to false.
        while (confirm.result is null)
        {
            yield return null;
        }
        if (confirm.result != true)
        {
            yield break;
        }
        // Without a MainManager isBuilt returns true, so that case passes here and is refused by
        // the next check, with the "cannot be opened now" reason.
        if (!HubRefusalLine.isBuilt(miniGame))
        {
            lastRefusal = $"The minigame {miniGame} is not built yet; staying in the village.";
            HubTravelSubWindow.refuseUnbuilt(hud?.refusalLine, miniGame);
            yield break;
        }
        if (MainManager.Instance is not MainManager main || !main.openScene(miniGame, false))
        {
            lastRefusal = $"The minigame {miniGame} cannot be opened now; staying in the village.";
            Log.Warning("Hub", lastRefusal);
            yield break;
        }
        BehaviorManager.Instance?.clear();
        EnemyBase.clearStatics();
        DataManager.data?.reset();
    }

    protected override void onShowBubbles()
    {
        if (miniGameAlert is { isShown: true })
        {
            miniGameAlert.hide();
        }
    }

    protected override IEnumerator afterHideBubbles()
    {
        // An open window or an active alertAction keeps the marker away, and then there is no wait
        // either. The wait is unscaled, so it also runs out while the time scale is 0.
        if (!windowOpen && alertAction is not null && !alertAction.ActiveSelf && miniGameAlert is not null)
        {
            miniGameAlert.show();
            yield return Wait.UnscaledSeconds(bubbleStep);
        }
    }
}
