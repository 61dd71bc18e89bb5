/*
 * Adds a health flask to the save under a purchase id and notifies the hero and the HUD.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Level.Items;

/// <summary>One more health flask, granted once per purchase id.</summary>
[ContentType("ItemFlaskUpgrade")]
public sealed class ItemFlaskUpgrade : Item
{
    public string id = string.Empty;

    public override void useItem() => useOnce();

    public override void useItemProgrammatically(bool showFeedback)
    {
        SaveState? save = DataManager.data;
        // The id is stored along with the upgrade, so a second item with the same id adds nothing:
        // two pick-ups sharing one id raise the count by 1, not 2.
        if (save is not null && !save.hasPurchase(id))
        {
            save.setPurchase(id);
            save.addHealthFlaskUpgrade(1);
        }
        // Runs even when the id was already bought or no save is loaded.
        PlayerSpawner.Instance?.player?.pickupHealthFlask();
        if (showFeedback)
        {
            GameplayUI.Instance?.showFlaskFeedback();
            GameplayUI.Instance?.hud?.updateHealthItem();
        }
    }

    public override void playSpawnSound() => AudioManager.Instance?.playCoinDrop(transform);
}
