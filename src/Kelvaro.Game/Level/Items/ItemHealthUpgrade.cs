using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Level.Items;

/// <summary>A heart piece: more maximum health, granted once per purchase id; the hero is healed to the new maximum.</summary>
[ContentType("ItemHealthUpgrade")]
public sealed class ItemHealthUpgrade : Item
{
    public string id = string.Empty;
    public int upgradeSize = 1;

    /// <summary>The pick-up: the heart is granted and the life bar shows its new heart.</summary>
    public override void useItem()
    {
        if (!isActive)
        {
            return;
        }
        useOnce();
        GameplayUI.Instance?.hud?.updateLifeBarNewHeart();
    }

    public override void useItemProgrammatically(bool showFeedback)
    {
        if (showFeedback)
        {
            GameplayUI.Instance?.showHealthUpgradeFeedback();
        }
        SaveState? save = DataManager.data;
        if (save is not null && !save.hasPurchase(id))
        {
            save.setPurchase(id);
            save.addHealthUpgrade(upgradeSize);
            PlayerSpawner.Instance?.player?.setHealthMax(true);
        }
    }

    public override void playSpawnSound() => AudioManager.Instance?.playCoinDrop(transform);
}
