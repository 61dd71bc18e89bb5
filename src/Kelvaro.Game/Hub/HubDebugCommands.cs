/*
 * Gives debug rewards by writing them to the save and asking the interface to show them. The three
 * charm buttons unlock their charm's type, then pass the charm to the shared grant, which records
 * it and picks the screen; the taskmaster button picks its screen itself. An existing GameplayUI
 * instance means the level's screen, otherwise the hub's is used. Without a save the writes are
 * skipped, but the display is still asked for.
 */
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;
using CharmActive = Kelvaro.Game.Players.CharmActive;
using CharmPassive = Kelvaro.Game.Players.CharmPassive;

namespace Kelvaro.Game.Hub;

/// <summary>
/// Debug buttons of the hub: grant a trail, passive or active charm, or free the taskmaster, and show the reward as
/// the game would (in a level through the level interface, in the hub through the hub's).
/// </summary>
[ContentType("HubDebugCommands")]
public sealed class HubDebugCommands : BaseBehavior, IUpdatable
{
    public HubUI? hubUI;

    public CharmTrail? charmTrail;

    public CharmPassive? charmPassive;

    public CharmActive? charmActive;

    /// <summary>
    /// Paired with OnDisable, so the registration lasts no longer than the component is enabled.
    /// </summary>
    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public void inputGetCharmTrail()
    {
        Log.Debug(HubUI.logTag, "Debug - inputGetCharmTrail");
        if (charmTrail is not null)
        {
            DataManager.data?.unlockCharm(charmTrail.charmType);
            grant(charmTrail);
        }
    }

    public void inputGetCharmPassive()
    {
        Log.Debug(HubUI.logTag, "Debug - inputGetCharmPassive");
        if (charmPassive is not null)
        {
            DataManager.data?.unlockCharm(charmPassive.charmType);
            grant(charmPassive);
        }
    }

    public void inputGetCharmActive()
    {
        Log.Debug(HubUI.logTag, "Debug - inputGetCharmActive");
        if (charmActive is not null)
        {
            DataManager.data?.unlockCharm(charmActive.charmType);
            grant(charmActive);
        }
    }

    public void inputGetNPC()
    {
        if (GameplayUI.Instance is { } level)
        {
            level.showCharacterFeedback(CharacterType.Taskmaster);
        }
        else
        {
            hubUI?.showCharacterFeedback(CharacterType.Taskmaster);
        }
        // Runs whatever the display did: HubUI returns early without a reward window, and the
        // unlock still follows.
        DataManager.data?.unlockCharacter(CharacterType.Taskmaster);
    }

    private void grant(CharmData charm)
    {
        DataManager.data?.addCollectedCharm(charm);
        if (GameplayUI.Instance is { } level)
        {
            level.showItemFeedback(charm);
        }
        else
        {
            // HubUI ignores this call while the interface is locked or its reward window is open;
            // the charm has been recorded by then.
            hubUI?.showRewardTrailCharmFeedback(charm);
        }
    }
}
