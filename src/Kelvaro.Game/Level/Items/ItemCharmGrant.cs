using Kelvaro.Game.Audio;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Level.Items;

/// <summary>
/// A found charm that grants itself: owned (equipped into a free place), listed among the run's finds, and shown
/// with its window and the hero's line for it. The kind of charm picks the save's operations here, in one place.
/// </summary>
public abstract class ItemCharmGrant : Item
{
    public override void useItem() => useOnce();

    public override void playSpawnSound() => AudioManager.Instance?.playCoinDrop(transform);

    protected static void grant(CharmData? charm, bool showFeedback)
    {
        if (charm is null)
        {
            return;
        }
        SaveState? save = DataManager.data;
        switch (charm)
        {
            case Players.CharmPassive passive:
                save?.unlockCharm(passive.charmType);
                break;
            case CharmTrail trail:
                save?.unlockCharm(trail.charmType);
                break;
        }
        save?.addCollectedCharm(charm);
        if (!showFeedback)
        {
            return;
        }
        GameplayUI.Instance?.showItemFeedback(charm);
        switch (charm)
        {
            case Players.CharmPassive passive:
                OneLinerManager.Instance?.playDialogCharm(passive.charmType, true);
                break;
            case CharmTrail trail:
                OneLinerManager.Instance?.playDialogCharm(trail.charmType, true);
                break;
        }
    }
}
