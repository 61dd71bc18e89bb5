/*
 * Records its charm in the save twice, as an unlock by type and as a collected entry, then gives
 * feedback if asked.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Level.Items;

/// <summary>A passive charm: owned (and equipped into a free slot) and listed among the run's finds.</summary>
[ContentType("ItemCharmPassive")]
public sealed class ItemCharmPassive : Item
{
    public Players.CharmPassive? charmData;

    public override void useItem() => useOnce();

    /// <summary>
    /// Without charm data nothing happens at all. Without a loaded save both records are skipped,
    /// yet the feedback still plays when showFeedback is true.
    /// </summary>
    public override void useItemProgrammatically(bool showFeedback)
    {
        if (charmData is null)
        {
            return;
        }
        DataManager.data?.unlockCharm(charmData.charmType);
        DataManager.data?.addCollectedCharm(charmData);
        if (showFeedback)
        {
            GameplayUI.Instance?.showItemFeedback(charmData);
            OneLinerManager.Instance?.playDialogCharm(charmData.charmType, true);
        }
    }

    public override void playSpawnSound() => AudioManager.Instance?.playCoinDrop(transform);
}
